using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Online;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Menu;

/// <summary>The room requests of the menu: quick match, new private room, join by code, cancel.</summary>
public partial class MainMenuManager
{
    /// <summary>Room creations tried for one request before it is given up.</summary>
    public const int MaxCreateAttempts = 5;

    /// <summary>The service's code for a room that does not exist.</summary>
    public const short RoomNotFoundCode = 32758;

    public const int QuickMatchSeats = 4;
    public const int PrivateRoomSeats = 8;

    private bool _loadedFromAnotherScene;
    private int createAttempts;
    private bool requestSent;
    private bool _reconnecting;

    public bool IsMatchmaking { get; set; }

    public bool IsCreateRoom { get; set; }

    public bool IsJoinRoom { get; set; }

    public bool IsCancelJoin { get; set; }

    public string JoinRoomName { get; set; } = string.Empty;

    public string? RoomName { get; private set; }

    /// <summary>A reconnect the player started from the retry panel is under way.</summary>
    public bool IsReconnecting => _reconnecting;

    /// <summary>Whether a request waits for the service.</summary>
    public bool HasPendingRequest => IsMatchmaking || IsCreateRoom || IsJoinRoom;

    /// <summary>Raised when a request ends without a room; the text is what the player is told.</summary>
    public event Action<string>? MatchmakingFailed;

    /// <summary>Opens the lobby once a room is joined; the screen closes its curtain first.</summary>
    public Action<string>? LoadLobby { get; set; }

    private void ClearRequest()
    {
        IsMatchmaking = IsCreateRoom = IsJoinRoom = IsCancelJoin = false;
        JoinRoomName = string.Empty;
        RoomName = null;
        createAttempts = 0;
        requestSent = false;
    }

    public void RequestQuickMatch()
    {
        ClearRequest();
        IsMatchmaking = true;
        Submit();
    }

    public void RequestCreateRoom()
    {
        ClearRequest();
        IsCreateRoom = true;
        Submit();
    }

    /// <summary>Codes are upper-case room names; an empty code asks for nothing.</summary>
    public bool RequestJoinRoom(string? code)
    {
        string name = (code ?? string.Empty).Trim().ToUpperInvariant();
        if (name.Length == 0) return false;
        ClearRequest();
        IsJoinRoom = true;
        JoinRoomName = name;
        Submit();
        return true;
    }

    /// <summary>The player cancelled: no creation starts, and a room still reached is left again.</summary>
    public void CancelRequest()
    {
        bool sent = requestSent;
        ClearRequest();
        IsCancelJoin = sent;
        CancelJoinRoom();
    }

    private void Submit()
    {
        var client = Client;
        if (client is null)
        {
            EndRequest("Online play is not available.");
            return;
        }
        if (client.State is ClientState.PeerCreated or ClientState.Disconnected) InitializeConnection();
        else OnMatchmaking();
    }

    /// <summary>Carries out the pending request when the client is at the master server; nothing without one.</summary>
    public void OnMatchmaking()
    {
        var client = Client;
        if (client is null || !HasPendingRequest || requestSent) return;
        if (client.State is not (ClientState.ConnectedToMaster or ClientState.JoinedLobby)) return;
        requestSent = true;
        if (EnterTutorialRoom()) return;
        Log.Info("Matchmaking start");
        if (IsCreateRoom)
        {
            RoomName = RandomRoomName.GetRoomName();
            CreateNewRoom();
        }
        else if (IsJoinRoom)
        {
            GameAnalytics.LogEvent("EVENT_JOIN_ROOM");
            client.JoinRoom(JoinRoomName);
        }
        else
        {
            Log.Info("Join Random Room");
            GameAnalytics.LogEvent("EVENT_QUICK_MATCH");
            client.JoinRandomRoom(QuickMatchProperties(), 0, MatchmakingMode.FillRoom);
        }
        Log.Info("Matchmaking end");
    }

    public void InitializeConnection()
    {
        Log.Info("> Initialize Connection");
        var client = Client;
        if (client is null || client.ConnectUsingSettings() || client.State is not (ClientState.PeerCreated or ClientState.Disconnected)) return;
        if (HasPendingRequest) EndRequest("No connection to the game server.");
    }

    public static PropertyTable QuickMatchProperties() => new()
    {
        [NettlerunManager.ROOM_VISIBILITY] = NettlerunManager.PUBLIC_ROOM,
        [NettlerunManager.ROOM_TYPE] = NettlerunManager.QUICKMATCH_ROOM,
    };

    /// <summary>The room's options: a private room is not listed, so only its code finds it.</summary>
    public static RoomOptions RoomOptionsFor(bool privateRoom) => new()
    {
        MaxPlayers = privateRoom ? PrivateRoomSeats : QuickMatchSeats,
        IsOpen = true,
        IsVisible = !privateRoom,
        CustomRoomProperties = privateRoom
            ? new PropertyTable { [NettlerunManager.ROOM_VISIBILITY] = NettlerunManager.PRIVATE_ROOM, [NettlerunManager.ROOM_TYPE] = NettlerunManager.CUSTOM_ROOM }
            : QuickMatchProperties(),
        CustomRoomPropertiesForLobby = new[] { NettlerunManager.ROOM_VISIBILITY, NettlerunManager.ROOM_TYPE },
    };

    public void CreateNewRoom()
    {
        Log.Info("Creating Room...");
        GameAnalytics.LogEvent("EVENT_CREATE_ROOM");
        if (IsCancelJoin || !HasPendingRequest)
        {
            CancelJoinRoom();
            return;
        }
        createAttempts++;
        Client?.CreateRoom(RoomName, RoomOptionsFor(IsCreateRoom));
    }

    // Before the tutorial is done every request, and every retry of it, goes to the player's own tutorial room.
    private bool EnterTutorialRoom()
    {
        if (!Tutorial.TutorialMatchMakingRoom.EnterIfTutorialNotDone()) return false;
        createAttempts++;
        return true;
    }

    public void CancelJoinRoom()
    {
        if (Client is { InRoom: true } client)
        {
            Log.Info("Leave Room, because we cancel join room!");
            client.LeaveRoom();
        }
        Log.Info("Cancel Join Room");
    }

    private void EndRequest(string message)
    {
        ClearRequest();
        Handlers.Raise(MatchmakingFailed, message);
    }

    /// <summary>The retry panel's action: connect again; a client that is already back only closes the panel.</summary>
    public void ReconnectToMaster()
    {
        var client = Client;
        if (client is null || client.IsConnectedAndReady)
        {
            _reconnecting = false;
            _mainMenuManagerUI?.PlayRetryLayoutBackwardsAnim();
            return;
        }
        _reconnecting = true;
        if (_loadedFromAnotherScene || client.State == ClientState.PeerCreated) InitializeConnection();
        else if (client.State == ClientState.Disconnected) client.Reconnect();
        // A connect that could not even start brings no callback: the player is told at once.
        if (client.State is ClientState.PeerCreated or ClientState.Disconnected) ReconnectFailed();
    }

    private void ReconnectFailed()
    {
        _reconnecting = false;
        _mainMenuManagerUI?.EnableRetryLayout(false);
        _mainMenuManagerUI?.PlayConnectionLostLayoutAnim();
    }

    public override void OnConnectedToMaster()
    {
        if (_reconnecting)
        {
            _mainMenuManagerUI?.PlayRetryLayoutBackwardsAnim();
            _loadedFromAnotherScene = false;
        }
        _reconnecting = false;
        // Also heard after leaving a cancelled room: only a request still waiting goes on.
        OnMatchmaking();
    }

    public override void OnJoinRandomFailed(short returnCode, string message)
    {
        if (!requestSent || !IsMatchmaking) return;
        RoomName = RandomRoomName.GetRoomName();
        CreateNewRoom();
    }

    public override void OnCreateRoomFailed(short returnCode, string message)
    {
        if (!requestSent || !(IsMatchmaking || IsCreateRoom)) return;
        if (createAttempts >= MaxCreateAttempts)
        {
            EndRequest("The room could not be created. Please try again.");
            return;
        }
        if (EnterTutorialRoom()) return;
        string previous = RoomName ?? string.Empty;
        // Bounded: six random letters repeat the failed name rarely, and never more than a few times running.
        for (int i = 0; i < 8 && RoomName == previous; i++) RoomName = RandomRoomName.GetRoomName();
        CreateNewRoom();
    }

    public override void OnJoinRoomFailed(short returnCode, string message)
    {
        if (!requestSent || !IsJoinRoom) return;
        Log.Info("Failed code : " + returnCode + ", " + message);
        if (returnCode == RoomNotFoundCode && _mainMenuManagerUI is { } ui)
        {
            ClearRequest();
            ui.OnMatchmakingCancel();
            ui.PlayJoinRoomFailedAnim(true);
            return;
        }
        EndRequest(returnCode == RoomNotFoundCode ? MainMenuManagerUI.JoinRoomFailedText : "That room cannot be joined.");
    }

    public override void OnJoinedRoom()
    {
        var client = Client;
        if (client is null) return;
        if (IsCancelJoin || !requestSent)
        {
            CancelJoinRoom();
            return;
        }
        var room = client.CurrentRoom!;
        string mode = room.CustomProperties.TryGet<string>(NettlerunManager.SELECTED_GAME_MODE, out var m) ? m ?? string.Empty : string.Empty;
        Log.Info(room.Name + " Option : " + mode);
        requestSent = false;
        IsMatchmaking = IsCreateRoom = IsJoinRoom = false;
        if (LoadLobby is { } load) load(NettlerunManager.CHARACTER_SELECT_SCENE);
        else client.LoadLevel(NettlerunManager.CHARACTER_SELECT_SCENE);
    }

    public override void OnDisconnected(DisconnectCause cause)
    {
        Log.Info("Disconnected: " + cause);
        if (HasPendingRequest) EndRequest("The connection was lost.");
        if (_reconnecting) ReconnectFailed();
    }
}
