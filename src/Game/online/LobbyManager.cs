/*
 * Runs a simple panel lobby from login to the loading of the arena. Button handlers send requests
 * to the network client, and the callbacks that answer switch panels and rebuild the room and
 * player rows. Ready marks are player properties, and they decide whether the master sees the
 * start button. On start the master sends one character name per player as a room property; every
 * client collects the names as they come back, and the master loads the level once there are as
 * many as players.
 */
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Online;

/// <summary>
/// The panel lobby for development: a nickname, the public room list, create or join a room, ready marks, and
/// the master's start, which loads one fixed arena for the room. No scene of the game's own flow opens it.
/// </summary>
public sealed class LobbyManager : NetworkBehaviour
{
    public const string DefaultDestinationScene = NettlerunManager.HAUNTED_HOUSE_ARENA;

    public GameObject? LoginPanel;
    public InputField? PlayerNameInput;
    public GameObject? SelectionPanel;
    public GameObject? CreateRoomPanel;
    public InputField? RoomNameInputField;
    public InputField? MaxPlayersInputField;
    public GameObject? JoinRandomRoomPanel;
    public GameObject? RoomListPanel;
    public Transform? RoomListContent;
    public Func<Transform, RoomListEntry>? RoomListEntryPrefab;
    public GameObject? InsideRoomPanel;

    /// <summary>Where the player rows go inside the inside-room panel; the panel itself when unset.</summary>
    public Transform? PlayerListContent;
    public GameObject? StartGameButton;
    public Func<Transform, PlayerEntry>? PlayerListEntryPrefab;

    /// <summary>The characters of the match, one per player: objects named after their character.</summary>
    public List<GameObject> multiStoredCharacter = new();
    /// <summary>
    /// Has to hold as many entries as multiStoredCharacter, or SetReadyCharacter returns without
    /// starting.
    /// </summary>
    public List<string> playersID = new();
    public string DestinationScene = string.Empty;

    /// <summary>
    /// Carries the known rooms from one list update to the next; the rows on the screen are rebuilt
    /// from it.
    /// </summary>
    private readonly Dictionary<string, RoomInfo> cachedRoomList = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RoomListEntry> roomListEntries = new(StringComparer.Ordinal);
    /// <summary>
    /// Null while not in a room; OnJoinedRoom creates it and ClearPlayerRows drops it.
    /// </summary>
    private Dictionary<int, PlayerEntry>? playerListEntries;

    private const int MinPlayers = 2;
    private const int MaxPlayers = 8;
    private const int RoomPlayerTtlMs = 10000;

    public IReadOnlyDictionary<string, RoomListEntry> RoomRows => roomListEntries;

    public IReadOnlyDictionary<int, PlayerEntry>? PlayerRows => playerListEntries;

    private string Destination => string.IsNullOrEmpty(DestinationScene) ? DefaultDestinationScene : DestinationScene;

    protected override void Awake()
    {
        // Lets the other clients in the room follow when the master loads the arena with
        // LoadLevel.
        if (Client is { } client) client.AutomaticallySyncScene = true;
        cachedRoomList.Clear();
        roomListEntries.Clear();
    }

    // The scene sets the panels after creating this component.
    protected override void Start()
    {
        // Only an empty field is filled, so a name that is already there stays.
        if (PlayerNameInput is { Text.Length: 0 }) PlayerNameInput.Text = "Player " + Runtime.Random.Range(1000, 10000).ToString(CultureInfo.InvariantCulture);
    }

    // Buttons ----------------------------------------------------------------------------------

    public void OnLoginButtonClicked()
    {
        string playerName = PlayerNameInput?.Text ?? string.Empty;
        if (playerName.Length == 0)
        {
            Log.Error("Player Name is invalid.");
            return;
        }
        GameManagerRemake.InstanceRemake.SetConnectionMode(GameMode.Connection.Online, GameMode.Modes.Steal);
        if (Client is not { } client) return;
        client.NickName = playerName;
        // A client that is already connected gets no new connection callback, so the handler is
        // called directly to move on to the selection panel.
        if (client.IsConnectedAndReady) OnConnectedToMaster();
        else client.ConnectUsingSettings();
    }

    public void OnCreateRoomButtonClicked()
    {
        string roomName = RoomNameInputField?.Text ?? string.Empty;
        if (roomName.Length == 0) roomName = RandomRoomName();
        Client?.CreateRoom(roomName, new RoomOptions { MaxPlayers = ParseMaxPlayers(MaxPlayersInputField?.Text), PlayerTtl = RoomPlayerTtlMs });
    }

    /// <summary>The typed maximum as a byte (0 when it is not one), kept between 2 and 8.</summary>
    public static int ParseMaxPlayers(string? text)
    {
        // "4" gives 4, "1" is raised to 2 and "12" is lowered to 8. "300" does not fit a byte and
        // "abc" is no number, so both become 0 and then 2.
        byte value = byte.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : (byte)0;
        return Math.Clamp((int)value, MinPlayers, MaxPlayers);
    }

    public void OnJoinRandomRoomButtonClicked()
    {
        SetActivePanel(JoinRandomRoomPanel?.Name);
        Client?.JoinRandomRoom();
    }

    public void OnRoomListButtonClicked()
    {
        if (Client is { InLobby: false } client) client.JoinLobby();
        SetActivePanel(RoomListPanel?.Name);
    }

    public void OnBackButtonClicked()
    {
        if (Client is { InLobby: true } client) client.LeaveLobby();
        SetActivePanel(SelectionPanel?.Name);
    }

    public void OnLeaveGameButtonClicked() => Client?.LeaveRoom();

    public void OnStartGameButtonClicked()
    {
        if (Client is not { CurrentRoom: { } room }) return;
        // Closed and hidden before the characters are dealt, so that no newcomer changes the
        // player count that the start is measured against.
        room.IsOpen = false;
        room.IsVisible = false;
        SetReadyCharacter();
    }

    public void LocalPlayerPropertiesUpdated() => RefreshStartButton();

    /// <summary>
    /// Shows the panel whose name matches and hides the others, so panel names must differ. An
    /// unset target gives a null name, which matches no named panel, and all of them are hidden.
    /// </summary>
    public void SetActivePanel(string? activePanel)
    {
        foreach (var panel in new[] { LoginPanel, SelectionPanel, CreateRoomPanel, JoinRandomRoomPanel, RoomListPanel, InsideRoomPanel })
            panel?.SetActive(panel.Name == activePanel);
    }

    /// <summary>False on a client that is not the master; otherwise every player has "IsPlayerReady" true.</summary>
    public bool CheckPlayersReady()
    {
        if (Client is not { IsMasterClient: true, CurrentRoom: { } room }) return false;
        // A player who has not set the property yet counts as not ready, so a newcomer hides the
        // start button until marked ready.
        foreach (var p in room.PlayerList)
            if (!p.CustomProperties.TryGet<bool>(NettlerunManager.PLAYER_READY, out var ready) || !ready) return false;
        return true;
    }

    private void RefreshStartButton() => StartGameButton?.SetActive(CheckPlayersReady());

    /// <summary>Master: one "PlayerCharacterSet" per player from the scene's characters.</summary>
    public void SetReadyCharacter()
    {
        if (Client is not { IsMasterClient: true, CurrentRoom: { } room } || playersID.Count != multiStoredCharacter.Count) return;
        // More players than characters would read past the list: the match is not started.
        if (multiStoredCharacter.Count < room.PlayerCount)
        {
            Log.Warning("Start refused: " + room.PlayerCount + " players but only " + multiStoredCharacter.Count + " characters.");
            return;
        }
        var game = GameManagerRemake.InstanceRemake;
        // Names left from an earlier match would count towards the total in
        // OnRoomPropertiesUpdate, so they are cleared before the first new one is sent.
        game.ResetStoredAndIdCharacter();
        // Each name goes out in its own call under the same key, and receivers gather them one by
        // one. With 3 players, the characters at 0, 1 and 2 are sent. The names must differ,
        // because a repeated name is not stored and the count would not be reached.
        for (int i = 0; i < room.PlayerCount; i++)
            room.SetCustomProperties(new PropertyTable { [NettlerunManager.PLAYER_CHARACTER_SET] = multiStoredCharacter[i].Name });
    }

    private string RandomRoomName() => "Room " + Runtime.Random.Range(1000, 10000).ToString(CultureInfo.InvariantCulture);

    // Room list --------------------------------------------------------------------------------

    public override void OnConnectedToMaster() => SetActivePanel(SelectionPanel?.Name);

    public override void OnRoomListUpdate(List<RoomInfo> roomList)
    {
        ClearRoomListView();
        foreach (var info in roomList)
        {
            // The update is merged into the cache: rooms that are closed, hidden or removed are
            // dropped, the others are added or replaced, and rooms it does not mention stay as
            // they were.
            if (!info.IsOpen || !info.IsVisible || info.RemovedFromList) cachedRoomList.Remove(info.Name);
            else cachedRoomList[info.Name] = info;
        }
        // The cache is already up to date here, so without a template or a parent only the drawing
        // is left out.
        if (RoomListEntryPrefab is null || RoomListContent is null) return;
        foreach (var info in cachedRoomList.Values)
        {
            var row = RoomListEntryPrefab(RoomListContent);
            row.Transform.LocalScale = System.Numerics.Vector3.One;
            row.Initialize(info.Name, info.PlayerCount, info.MaxPlayers);
            roomListEntries[info.Name] = row;
        }
    }

    public override void OnLeftLobby()
    {
        // Cached rooms are forgotten on leaving, so old entries do not reappear at the next
        // update.
        cachedRoomList.Clear();
        ClearRoomListView();
    }

    private void ClearRoomListView()
    {
        // A row that has already been destroyed elsewhere is skipped.
        foreach (var row in roomListEntries.Values)
            if (row.IsAlive()) Objects.Destroy(row.GameObject);
        roomListEntries.Clear();
    }

    public override void OnCreateRoomFailed(short returnCode, string message) => SetActivePanel(SelectionPanel?.Name);

    public override void OnJoinRoomFailed(short returnCode, string message) => SetActivePanel(SelectionPanel?.Name);

    /// <summary>
    /// With no room to join, the client opens one itself under a random name; OnJoinedRoom then
    /// shows the inside panel.
    /// </summary>
    public override void OnJoinRandomFailed(short returnCode, string message)
        => Client?.CreateRoom(RandomRoomName(), new RoomOptions { MaxPlayers = MaxPlayers });

    // Inside a room ----------------------------------------------------------------------------

    public override void OnJoinedRoom()
    {
        if (Client is not { CurrentRoom: { } room } client) return;
        SetActivePanel(InsideRoomPanel?.Name);
        // Old rows must go before the new dictionary replaces the old one, or nothing would refer
        // to them any more and they would stay on the screen.
        ClearPlayerRows();
        playerListEntries = new Dictionary<int, PlayerEntry>();
        foreach (var p in room.PlayerList)
        {
            var row = AddPlayerRow(p);
            if (row is not null && p.CustomProperties.TryGet<bool>(NettlerunManager.PLAYER_READY, out var ready)) row.SetPlayerReady(ready);
        }
        RefreshStartButton();
        // Clears the loaded mark for the coming match, so a true left from an earlier one does not
        // count.
        client.LocalPlayer.SetCustomProperties(new PropertyTable { [NettlerunManager.PLAYER_LOADED_GAMEPLAY_LEVEL] = false });
    }

    /// <summary>
    /// Returns null when there is no template or parent; otherwise the row is stored under the
    /// actor number, which later updates and departures use to find it.
    /// </summary>
    private PlayerEntry? AddPlayerRow(Player player)
    {
        var parent = PlayerListContent ?? InsideRoomPanel?.Transform;
        if (PlayerListEntryPrefab is null || parent is null) return null;
        var row = PlayerListEntryPrefab(parent);
        row.Transform.LocalScale = System.Numerics.Vector3.One;
        row.Initialize(player.ActorNumber, player.NickName);
        playerListEntries ??= new Dictionary<int, PlayerEntry>();
        playerListEntries[player.ActorNumber] = row;
        RenumberRows();
        return row;
    }

    // Numbers follow the join order of the members still in the room.
    private void RenumberRows()
    {
        if (playerListEntries is null || Client?.CurrentRoom is not { } room) return;
        // Numbers run from 0 without gaps: members with actor numbers 1, 3 and 4 get 0, 1 and 2. A
        // member without a row uses up no number.
        int number = 0;
        foreach (var p in room.PlayerList)
            if (playerListEntries.TryGetValue(p.ActorNumber, out var row)) row.SetPlayerNumber(number++);
    }

    private void ClearPlayerRows()
    {
        if (playerListEntries is null) return;
        foreach (var row in playerListEntries.Values)
            if (row.IsAlive()) Objects.Destroy(row.GameObject);
        playerListEntries = null;
    }

    public override void OnLeftRoom()
    {
        SetActivePanel(SelectionPanel?.Name);
        ClearPlayerRows();
    }

    public override void OnPlayerEnteredRoom(Player newPlayer)
    {
        AddPlayerRow(newPlayer);
        RefreshStartButton();
    }

    public override void OnPlayerLeftRoom(Player otherPlayer)
    {
        if (playerListEntries is not null && playerListEntries.Remove(otherPlayer.ActorNumber, out var row) && row.IsAlive()) Objects.Destroy(row.GameObject);
        // The rows behind the one that left move up, so 0, 1, 2 becomes 0, 1.
        RenumberRows();
        RefreshStartButton();
    }

    public override void OnMasterClientSwitched(Player newMasterClient)
    {
        // The start button depends on being master, so the new master has to check again here even
        // though no ready mark has changed.
        if (newMasterClient.IsLocal) RefreshStartButton();
    }

    public override void OnPlayerPropertiesUpdate(Player targetPlayer, PropertyTable changedProps)
    {
        // The table holds only what changed, so a change to another property leaves the ready mark
        // on the row alone.
        if (playerListEntries is not null && playerListEntries.TryGetValue(targetPlayer.ActorNumber, out var row)
            && changedProps.TryGet<bool>(NettlerunManager.PLAYER_READY, out var ready))
            row.SetPlayerReady(ready);
        RefreshStartButton();
    }

    public override void OnRoomPropertiesUpdate(PropertyTable propertiesThatChanged)
    {
        if (!propertiesThatChanged.TryGet<string>(NettlerunManager.PLAYER_CHARACTER_SET, out var character) || Client is not { CurrentRoom: { } room } client) return;
        var stored = GameManagerRemake.InstanceRemake.storedCharName;
        // With 3 players, the first two names are only stored; the third makes the count equal to
        // the players, and the master alone then loads the arena.
        if (stored.Count < room.PlayerCount && !stored.Contains(character)) stored.Add(character);
        if (stored.Count == room.PlayerCount && client.IsMasterClient) client.LoadLevel(Destination);
    }
}
