using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Online;
using Nettlerun.Game.Tests.Online;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Tests.Flow;

/// <summary>
/// An online match of one arena: members join one room of the in-process server (the first is the master),
/// pick their characters, and every client loads the arena; bots come from the roster when asked for.
/// </summary>
internal sealed class ArenaRoom : IDisposable
{
    private readonly FlowScope scope = new(GameMode.Connection.Online);

    public ArenaRoom(int players, int spectators = 0, string[]? bots = null, bool playWithAI = true)
    {
        MultiplayerOnlineManager.ClearSubscribers();
        QXCountdownTimer.ClearSubscribers();
        var roster = new Dictionary<string, string>(StringComparer.Ordinal);
        int n = 0;
        foreach (var b in bots ?? Array.Empty<string>()) roster[b] = "Bot" + ++n;
        Nettlerun.Game.Ai.AICharacterDataManager.SetAiSpawnableCharacter(roster);
        var roster4 = Roster;
        for (int i = 0; i < players + spectators; i++)
        {
            var peer = Fixture.Connect("M" + (i + 1));
            peer.Runtime.MakeCurrent();
            var content = ContentScenes.InstallContent();
            ContentScenes.Register(peer.Runtime.Scenes.Catalogue);
            CharacterTemplates.RegisterNetwork(peer.Client, peer.Runtime, content.Cosmetics);
            if (i == 0) peer.Client.CreateRoom("ARENA", new RoomOptions { MaxPlayers = 4 });
            else peer.Client.JoinRoom("ARENA");
            Fixture.Require(() => peer.Client.InRoom, peer.Name + " joins");
            bool spectator = i >= players;
            peer.Client.LocalPlayer.SetCustomProperties(new PropertyTable
            {
                [NettlerunManager.PLAYER_TYPE] = spectator ? NettlerunManager.SPECTATOR : NettlerunManager.PLAYER,
                [NettlerunManager.SELECTED_CHARACTER_NAME] = spectator ? string.Empty : roster4[i],
            });
        }
        Master.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { [NettlerunManager.PLAY_WITH_AI] = playWithAI });
        Fixture.Pump(5);
    }

    /// <summary>The roster's characters from the last, so bots (named from the first) never take a member's.</summary>
    public static string[] Roster => Characters.AsEnumerable().Reverse().ToArray();

    public static string[] BotCharacters(int count) => Characters.Take(count).ToArray();

    private static string[] Characters => Match.MatchArena.Cosmetics.characters.Select(c => c.charName).ToArray();

    public OnlineFixture Fixture { get; } = new();

    public OnlineFixture.Peer Master => Fixture.Peers[0];

    public void LoadArena(string scene)
    {
        foreach (var p in Fixture.Peers)
        {
            p.Runtime.MakeCurrent();
            p.Runtime.Scenes.LoadScene(scene);
        }
        Fixture.Pump(2);
    }

    public MultiplayerLevelManagerRemake Level(OnlineFixture.Peer peer)
    {
        peer.Runtime.MakeCurrent();
        return Objects.FindObjectOfType<MultiplayerLevelManagerRemake>()!;
    }

    public T Find<T>(OnlineFixture.Peer peer) where T : class
    {
        peer.Runtime.MakeCurrent();
        return Objects.FindObjectOfType<T>()!;
    }

    /// <summary>Stops the bots on every client, for tests that decide every move themselves.</summary>
    public void HoldBots()
    {
        // The master's switch-on calls follow the intro; let them land first.
        Fixture.Pump(10);
        foreach (var p in Fixture.Peers)
        {
            foreach (var bot in Level(p).GetAICharacters())
                if (bot.navAgent is { } agent) agent.SetActive(false);
        }
    }

    /// <summary>Each client's participants as view ids, in its own order.</summary>
    public List<int> Participants(OnlineFixture.Peer peer)
        => Level(peer).Players.Select(c => c.GetComponent<NetworkView>()!.ViewId).ToList();

    public void Dispose()
    {
        foreach (var p in Fixture.Peers) p.Client.Disconnect();
        MultiplayerOnlineManager.ClearSubscribers();
        QXCountdownTimer.ClearSubscribers();
        scope.Dispose();
    }
}
