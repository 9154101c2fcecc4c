using Nettlerun.Engine;
using Nettlerun.Protocol;

namespace Nettlerun.Net;

// Matchmaking, room membership, properties and room state.
public sealed partial class NetworkClient
{
    private string? rejoinRoom;
    private int rejoinActor;
    private string rejoinToken = string.Empty;
    private OpCode joinOp;

    private bool CanJoin(string what)
    {
        if (State is ClientState.ConnectedToMaster or ClientState.JoinedLobby) return true;
        Log.Warning($"{what} ignored: client is {State}.");
        return false;
    }

    private JoinProfile Profile => new(LocalPlayer.NickName, LocalPlayer.CustomProperties);

    public bool JoinLobby()
    {
        if (State != ClientState.ConnectedToMaster) return false;
        Send(new JoinLobbyOp());
        return true;
    }

    public bool LeaveLobby()
    {
        if (State != ClientState.JoinedLobby) return false;
        Send(new LeaveLobbyOp());
        return true;
    }

    /// <summary>Creates a room and joins it; the local player's properties go with it. Null or empty name: the server picks one.</summary>
    public bool CreateRoom(string? roomName, RoomOptions? options = null)
    {
        if (!CanJoin("CreateRoom")) return false;
        return StartJoin(new CreateRoomOp(roomName ?? string.Empty, options ?? new RoomOptions(), Profile));
    }

    public bool JoinRoom(string roomName)
    {
        if (!CanJoin("JoinRoom")) return false;
        movedForThisJoin = false;
        SendJoinRoom(roomName, 0, string.Empty);
        return true;
    }

    /// <summary>Takes back this client's seat in a room it left as inactive (or lost).</summary>
    public bool RejoinRoom(string roomName)
    {
        if (!CanJoin("RejoinRoom")) return false;
        if (rejoinRoom != roomName) return false;
        SendJoinRoom(roomName, rejoinActor, rejoinToken);
        return true;
    }

    private void SendJoinRoom(string roomName, int actor, string token)
    {
        joiningByName = actor > 0 ? null : roomName;
        StartJoin(new JoinRoomOp(roomName, actor, token, Profile));
    }

    /// <summary>Joins an open, visible room whose properties match <paramref name="expectedProperties"/> (0 seats: any).</summary>
    public bool JoinRandomRoom(PropertyTable? expectedProperties = null, int expectedMaxPlayers = 0, MatchmakingMode mode = MatchmakingMode.FillRoom)
    {
        if (!CanJoin("JoinRandomRoom")) return false;
        return StartJoin(new JoinRandomRoomOp(expectedProperties, expectedMaxPlayers, mode, Profile));
    }

    public bool JoinOrCreateRoom(string roomName, RoomOptions? options = null)
    {
        if (!CanJoin("JoinOrCreateRoom")) return false;
        return StartJoin(new JoinOrCreateRoomOp(roomName, options ?? new RoomOptions(), Profile));
    }

    private bool StartJoin<T>(in T request) where T : IWireMessage<T>
    {
        joinOp = request switch
        {
            CreateRoomOp => OpCode.CreateRoom,
            JoinRoomOp => OpCode.JoinRoom,
            JoinRandomRoomOp => OpCode.JoinRandomRoom,
            _ => OpCode.JoinOrCreateRoom,
        };
        joinStartedAt = clock();
        if (request is not JoinRoomOp) joiningByName = null;
        wasInLobby = State == ClientState.JoinedLobby;
        State = ClientState.Joining;
        Send(request);
        return true;
    }

    private bool wasInLobby;
    private long joinStartedAt;

    // Set when this client gave up on a join: a seat the server grants later is handed straight back.
    private bool joinAbandoned;

    private PropertyTable? propertiesWhileJoining;

    // Set after handing back such a seat: that room's messages are dropped until the server confirms the leave.
    private bool discardingRoom;

    private void ExpireJoin()
    {
        if (State != ClientState.Joining || clock() - joinStartedAt < Settings.JoinTimeoutMs) return;
        if (movingToRoom is not null)
        {
            // The room's server never welcomed this client: that is a lost connection, not a refused join.
            movingToRoom = null;
            pendingCause = DisconnectCause.Timeout;
            transport?.Close();
            return;
        }
        Log.Warning($"{joinOp} got no answer in {Settings.JoinTimeoutMs} ms; failing it.");
        joinAbandoned = true;
        FailJoin(joinOp, ErrorCode.OperationTimedOut, "The server did not answer in time.");
    }

    private void LeaveAbandonedSeat()
    {
        joinAbandoned = false;
        discardingRoom = true;
        Send(new LeaveRoomOp(BecomeInactive: false));
    }

    /// <summary>True for a message that belongs to a join this client already gave up on.</summary>
    private bool IgnoredAfterAbandonedJoin(EventCode code, ref WireReader r)
    {
        if (discardingRoom)
        {
            if (code == EventCode.LeftRoom) discardingRoom = false;
            return code is >= EventCode.JoinedRoom and <= EventCode.LoadScene;
        }
        if (!joinAbandoned || State == ClientState.Joining) return false;
        if (code == EventCode.JoinedRoom)
        {
            Log.Warning("A room answered a join that had already timed out; leaving it.");
            LeaveAbandonedSeat();
            return true;
        }
        var peek = r;
        if (code == EventCode.OperationFailed && IsJoinOp((OpCode)peek.ReadByte()))
        {
            // The late refusal of the join that timed out: already reported.
            joinAbandoned = false;
            return true;
        }
        return false;
    }

    private static bool IsJoinOp(OpCode op) => op is OpCode.CreateRoom or OpCode.JoinRoom or OpCode.JoinRandomRoom or OpCode.JoinOrCreateRoom;

    /// <summary>Leaves the room; with <paramref name="becomeInactive"/> the seat waits for a rejoin within the room's time-to-live.</summary>
    public bool LeaveRoom(bool becomeInactive = true)
    {
        if (!InRoom) return false;
        if (!becomeInactive) rejoinRoom = null;
        State = ClientState.Leaving;
        Send(new LeaveRoomOp(becomeInactive));
        return true;
    }

    private void OnOperationFailed(OpCode op, short code, string message)
    {
        bool joinFailure = State == ClientState.Joining && IsJoinOp(op);
        if (!joinFailure)
        {
            // A leave the server turned away (over its rate) leaves this client in the room.
            if (op == OpCode.LeaveRoom && State == ClientState.Leaving && CurrentRoom is not null) State = ClientState.Joined;
            // A refused room-state change was shown here at once; show the server's state again.
            if (op == OpCode.SetRoomState) CurrentRoom?.RevertToConfirmedState();
            Log.Warning($"Server refused {op} ({code}): {message}");
            Raise(static (t, a) => t.OnOperationFailed(a.op, a.code, a.message), (op, code, message));
            return;
        }
        if (TryMoveForJoin(op, code, message)) return;
        // Sent on to a server that does not hold it either: the room is gone.
        if (code == ErrorCode.RoomOnAnotherServer) code = ErrorCode.RoomDoesNotExist;
        FailJoin(op, code, message);
    }

    private void FailJoin(OpCode op, short code, string message)
    {
        // Already merged locally: they travel with the next join.
        propertiesWhileJoining = null;
        // After a seat handed back the server has taken this client out of the lobby too.
        State = wasInLobby && !discardingRoom ? ClientState.JoinedLobby : ClientState.ConnectedToMaster;
        var args = (op, code, message);
        switch (op)
        {
            case OpCode.CreateRoom:
                Raise(static (t, a) => t.OnCreateRoomFailed(a.code, a.message), args);
                break;
            case OpCode.JoinRandomRoom:
                Raise(static (t, a) => t.OnJoinRandomFailed(a.code, a.message), args);
                break;
            case OpCode.JoinOrCreateRoom when code is ErrorCode.RoomNameAlreadyExists or ErrorCode.ServerFull or ErrorCode.LimitExceeded:
                Raise(static (t, a) => t.OnCreateRoomFailed(a.code, a.message), args);
                break;
            default:
                if (code == ErrorCode.JoinFailedWithRejoinerNotFound) rejoinRoom = null;
                Raise(static (t, a) => t.OnJoinRoomFailed(a.code, a.message), args);
                break;
        }
    }

    private void OnJoinedRoom(JoinedRoomEvent joined)
    {
        var (_, created, name, actor, token, maxPlayers, open, visible, props, lobbyKeys, ttl, master, scene, _, players) = joined;

        // Objects of an earlier stay come back with the room's replay; drop the stale copies first.
        DestroyInstantiatedObjects();
        ownerOverrides.Clear();
        destroyedSceneViews.Clear();
        pendingCalls.Clear();
        Views.ResetOwnIds();

        var room = new Room(this, name, maxPlayers, open, visible, lobbyKeys, ttl) { MasterClientId = master };
        room.ConfirmState(open, visible, maxPlayers);
        if (props is not null) room.CustomProperties.Merge(props);
        foreach (var (number, nick, inactive, playerProps) in players)
        {
            var player = number == actor ? LocalPlayer : new Player(this, number, nick, isLocal: false);
            player.ActorNumber = number;
            player.NickName = nick;
            player.IsInactive = inactive;
            player.CustomProperties.Clear();
            if (playerProps is not null) player.CustomProperties.Merge(playerProps);
            room.AddPlayer(player);
        }
        CurrentRoom = room;
        rejoinRoom = name;
        rejoinActor = actor;
        rejoinToken = token;
        State = ClientState.Joined;
        Log.Info($"Joined room '{name}' as actor {actor}.");
        if (propertiesWhileJoining is { } late)
        {
            propertiesWhileJoining = null;
            LocalPlayer.CustomProperties.Merge(late);
            SetPlayerProperties(LocalPlayer, late, null);
        }
        if (created) Raise(static (t, _) => t.OnCreatedRoom(), 0);
        Raise(static (t, _) => t.OnJoinedRoom(), 0);
        if (AutomaticallySyncScene && scene.Length > 0 && runtime is not null && runtime.Scenes.ActiveScene.Name != scene)
            LoadLocal(scene);
    }

    private void OnLeftRoom(LeaveReason reason)
    {
        LastLeaveReason = reason;
        if (reason != LeaveReason.Left) rejoinRoom = null;
        ClearRoom(destroyObjects: true);
        State = ClientState.ConnectedToMaster;
        Raise(static (t, _) => t.OnLeftRoom(), 0);
        Raise(static (t, _) => t.OnConnectedToMaster(), 0);
    }

    private void ClearRoom(bool destroyObjects)
    {
        if (destroyObjects) DestroyInstantiatedObjects();
        CurrentRoom = null;
        LocalPlayer.ActorNumber = offlineMode ? 1 : -1;
        LocalPlayer.IsInactive = false;
        ownerOverrides.Clear();
        destroyedSceneViews.Clear();
        pendingCalls.Clear();
    }

    private void OnPlayerJoined(PlayerEntry entry)
    {
        var (number, nick, inactive, props) = entry;
        if (CurrentRoom is not { } room) return;
        var player = room.GetPlayer(number);
        if (player is null)
        {
            player = new Player(this, number, nick, isLocal: false);
            room.AddPlayer(player);
        }
        player.NickName = nick;
        player.IsInactive = inactive;
        player.CustomProperties.Clear();
        if (props is not null) player.CustomProperties.Merge(props);
        Raise(static (t, p) => t.OnPlayerEnteredRoom(p), player);
    }

    private void OnPlayerLeft(int number, bool inactive)
    {
        if (CurrentRoom is not { } room || room.GetPlayer(number) is not { } player) return;
        if (player.IsLocal) return;
        player.IsInactive = inactive;
        if (!inactive) room.RemovePlayer(number);
        Raise(static (t, p) => t.OnPlayerLeftRoom(p), player);
        // After the callback, so handlers can still find what the leaver owned.
        if (!inactive) DestroyObjectsCreatedBy(number);
    }

    private void OnMasterChanged(int number)
    {
        if (CurrentRoom is not { } room) return;
        room.MasterClientId = number;
        if (room.GetPlayer(number) is { } master) Raise(static (t, p) => t.OnMasterClientSwitched(p), master);
    }

    /// <summary>
    /// While a property change is being reported: the actor number of the member who wrote it, as the server
    /// stamped it (so a handler can tell whether the room master wrote it); 0 otherwise.
    /// </summary>
    public int PropertiesChangedBy { get; private set; }

    private void OnRoomPropertiesChanged(int sender, PropertyTable change)
    {
        if (CurrentRoom is not { } room) return;
        room.CustomProperties.Merge(change);
        PropertiesChangedBy = sender;
        Raise(static (t, c) => t.OnRoomPropertiesUpdate(c), change);
        PropertiesChangedBy = 0;
    }

    private void OnPlayerPropertiesChanged(int sender, int target, PropertyTable change)
    {
        if (CurrentRoom?.GetPlayer(target) is not { } player) return;
        player.CustomProperties.Merge(change);
        PropertiesChangedBy = sender;
        Raise(static (t, a) => t.OnPlayerPropertiesUpdate(a.player, a.change), (player, change));
        PropertiesChangedBy = 0;
    }

    private void OnNickNameChanged(int number, string nick)
    {
        if (CurrentRoom?.GetPlayer(number) is { } player) player.NickName = nick;
    }

    // Writes -------------------------------------------------------------------------

    internal bool SetPlayerProperties(Player player, PropertyTable change, PropertyTable? expected)
    {
        if (!player.IsLocal)
        {
            Log.Warning($"Properties of {player} not set: a client writes only its own player's properties.");
            return false;
        }
        if (!InRoom)
        {
            // Before joining the change stays local and travels with the join; one made while a join is
            // already on its way is sent once the room is joined.
            player.CustomProperties.Merge(change);
            if (State == ClientState.Joining)
            {
                // Kept as a change, deletions (null values) included.
                var pending = propertiesWhileJoining ??= new PropertyTable();
                foreach (var (key, value) in change) pending[key] = value;
            }
            return true;
        }
        Send(new SetPlayerPropertiesOp(player.ActorNumber, change, expected));
        return true;
    }

    internal bool SetRoomProperties(PropertyTable change, PropertyTable? expected)
    {
        if (!InRoom) return false;
        Send(new SetRoomPropertiesOp(change, expected));
        return true;
    }

    internal bool SetRoomState(bool open, bool visible, int maxPlayers)
    {
        if (!InRoom || !IsMasterClient)
        {
            Log.Warning("Room settings not changed: only the master client may open, close, hide or resize the room.");
            return false;
        }
        // Applied at once so several changes in one frame build on each other.
        CurrentRoom!.ApplyState(open, visible, maxPlayers);
        Send(new SetRoomStateOp(open, visible, maxPlayers));
        return true;
    }

    internal bool SetMasterClient(Player newMaster)
    {
        if (!InRoom || !IsMasterClient) return false;
        Send(new SetMasterOp(newMaster.ActorNumber));
        return true;
    }

    /// <summary>Master only: removes a member from the room.</summary>
    public bool KickPlayer(Player player)
    {
        if (!InRoom || !IsMasterClient || player.IsLocal) return false;
        Send(new KickOp(player.ActorNumber));
        return true;
    }

    // Scenes ---------------------------------------------------------------------------

    /// <summary>Loads a scene; the master's load carries every member that syncs scenes automatically.</summary>
    public void LoadLevel(string sceneName)
    {
        if (InRoom && IsMasterClient)
        {
            Send(new LoadSceneOp(sceneName));
        }
        LoadLocal(sceneName);
    }

    private void OnLoadScene(string sceneName)
    {
        // A member that has already loaded the scene itself keeps it: loading it again would throw away what it holds.
        if (AutomaticallySyncScene && runtime?.Scenes.ActiveScene.Name != sceneName) LoadLocal(sceneName);
    }

    private void LoadLocal(string sceneName)
    {
        if (runtime is null)
        {
            Log.Error($"Cannot load scene \"{sceneName}\": the network client is not attached to an engine.");
            return;
        }
        runtime.MakeCurrent();
        destroyedSceneViews.Clear();
        runtime.Scenes.LoadScene(sceneName);
        // Hold what arrives next until the scene exists, so its views are there for their calls.
        queuePaused = true;
    }
}
