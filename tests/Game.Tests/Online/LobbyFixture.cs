using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Online;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Tests.Online;

/// <summary>Clients in one room of the in-process server, each showing the real "Character Select" scene.</summary>
public sealed class LobbyFixture : IDisposable
{
    public const string RoomName = "LOBBYX";
    // Painted once; each client's runtime gets its own catalogues from it.
    private static readonly Lazy<ContentCatalogue> Content = new(ContentCatalogue.Load);

    public LobbyFixture(int serverClockOffsetMs = 0)
    {
        Net = new OnlineFixture(serverClockOffsetMs);
        QXCountdownTimer.ClearSubscribers();
        var record = new PlayerData { IsDoneTutorial = true, PlayerName = "Tester", UserId = "u-test", SelectedCostumeList = new List<SelectedCostume>() };
        foreach (var character in Content.Value.Cosmetics.characters)
            record.SelectedCostumeList.Add(new SelectedCostume { CharName = character.charName, CostumeId = character.costumes[0].costumeId });
        DataManager.SetPlayerData(record);
    }

    public OnlineFixture Net { get; }

    public List<OnlineFixture.Peer> Members { get; } = new();

    public void Dispose()
    {
        GameManagerRemake.SelectedConnection = GameMode.Connection.Local;
        if (WithAllScenes) Nettlerun.Game.Startup.Transition.Network = null;
        QXCountdownTimer.ClearSubscribers();
        DataManager.SetPlayerData(null);
    }

    /// <summary>Connects, creates (the first) or joins the room, and opens the lobby scene.</summary>
    public OnlineFixture.Peer Join(string name, string roomType = NettlerunManager.QUICKMATCH_ROOM)
    {
        var peer = Net.Connect(name);
        if (Members.Count == 0)
        {
            bool quick = roomType == NettlerunManager.QUICKMATCH_ROOM;
            peer.Client.CreateRoom(RoomName, new RoomOptions
            {
                MaxPlayers = quick ? 4 : 8,
                CustomRoomProperties = new PropertyTable
                {
                    [NettlerunManager.ROOM_TYPE] = roomType,
                    [NettlerunManager.ROOM_VISIBILITY] = quick ? NettlerunManager.PUBLIC_ROOM : NettlerunManager.PRIVATE_ROOM,
                },
                CustomRoomPropertiesForLobby = new[] { NettlerunManager.ROOM_TYPE, NettlerunManager.ROOM_VISIBILITY },
            });
        }
        else peer.Client.JoinRoom(RoomName);
        Net.Require(() => peer.Client.InRoom, name + " joins");
        OpenLobby(peer, WithAllScenes);
        Members.Add(peer);
        Net.Pump(3);
        return peer;
    }

    /// <summary>Every scene of the game, so a lobby can carry its room into an arena and the results; the menu and loading scenes stay empty.</summary>
    public bool WithAllScenes
    {
        get => withAllScenes;
        init
        {
            withAllScenes = value;
            // The curtains and the modes reach the room through this; it follows whichever client's frame runs.
            if (value) Nettlerun.Game.Startup.Transition.Network = RoomTransitionNetwork.OfCurrentRuntime();
        }
    }

    private readonly bool withAllScenes;

    public static void OpenLobby(OnlineFixture.Peer peer, bool allScenes = false)
    {
        var scenes = peer.Runtime.Scenes;
        if (allScenes && !scenes.Catalogue.Contains(GameRankScene.Name))
        {
            peer.Runtime.MakeCurrent();
            ContentScenes.Register(scenes.Catalogue);
            // The loading scene goes straight on to its target.
            scenes.Catalogue.Register("VT Loading Screen", _ => EngineRuntime.Current.Scenes.LoadScene(GameManagerRemake.SceneName ?? "Main Menu"));
            scenes.Catalogue.Register("Main Menu", _ => { });
        }
        if (!scenes.Catalogue.Contains(CharacterSelectScene.Name)) scenes.Catalogue.Register(CharacterSelectScene.Name, CharacterSelectScene.Build);
        if (!scenes.Catalogue.Contains("VT Loading Screen")) scenes.Catalogue.Register("VT Loading Screen", _ => { });
        peer.Runtime.MakeCurrent();
        Content.Value.InstallCosmetics();
        scenes.LoadScene(CharacterSelectScene.Name);
    }

    /// <summary>The packaged cosmetics in this client's runtime.</summary>
    public static void InstallCosmetics(OnlineFixture.Peer peer)
    {
        peer.Runtime.MakeCurrent();
        Content.Value.InstallCosmetics();
    }

    public static OnlineLobbyManager Lobby(OnlineFixture.Peer peer) => Find<OnlineLobbyManager>(peer)!;

    public static CharSelectManagerUI Screen(OnlineFixture.Peer peer) => Find<CharSelectManagerUI>(peer)!;

    public static T? Find<T>(OnlineFixture.Peer peer, bool includeInactive = false) where T : class
    {
        peer.Runtime.MakeCurrent();
        return Objects.FindObjectOfType<T>(includeInactive);
    }

    /// <summary>The local member picks the character by pressing its button.</summary>
    public static void Pick(OnlineFixture.Peer peer, string character) => Screen(peer).FindButton(character)!.SelectCharacter();

    /// <summary>What a client shows of the bots: id, name and pick, in table order.</summary>
    public static List<(int Id, string Name, string Pick)> Bots(OnlineFixture.Peer peer)
    {
        var list = new List<(int, string, string)>();
        var lobby = Lobby(peer);
        if (lobby.aiListEntries is null) return list;
        foreach (var (id, box) in lobby.aiListEntries)
        {
            string pick = string.Empty;
            if (box.IsReady && lobby._aiSelectedCharacterName is { } picks)
                foreach (var (character, bot) in picks)
                    if (bot == box.playerName) pick = character;
            list.Add((id, box.playerName, pick));
        }
        return list;
    }

    /// <summary>Player box owners on a client, in table order.</summary>
    public static List<int> Boxes(OnlineFixture.Peer peer)
    {
        var lobby = Lobby(peer);
        return lobby.playerListEntries is null ? new List<int>() : new List<int>(lobby.playerListEntries.Keys);
    }

    public static string PickOf(OnlineFixture.Peer peer)
        => peer.Client.LocalPlayer.CustomProperties.Get(NettlerunManager.SELECTED_CHARACTER_NAME, string.Empty);

    /// <summary>Every bot on the master has a pick that reached every client.</summary>
    public bool BotsSettled(int bots)
    {
        var first = Bots(Members[0]);
        if (first.Count != bots) return false;
        foreach (var b in first)
            if (b.Pick.Length == 0) return false;
        foreach (var m in Members)
            if (!Bots(m).SequenceEqual(first)) return false;
        return true;
    }
}
