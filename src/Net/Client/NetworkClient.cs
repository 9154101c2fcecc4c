using System.Diagnostics;
using Nettlerun.Engine;
using Nettlerun.Protocol;
using Nettlerun.Protocol.Transport;

namespace Nettlerun.Net;

/// <summary>
/// The game's connection to the room server: state, rooms, properties, remote calls and networked objects.
/// Nothing happens on other threads: <see cref="Service"/> (pumped each frame by <see cref="NetworkSystem"/>)
/// receives and dispatches every callback on the engine's loop.
/// </summary>
public sealed partial class NetworkClient : IClientTransportHandler
{
    private readonly Func<long> clock;
    private readonly WireWriter writer = new(512);
    private INetworkCallbacks[] targets = Array.Empty<INetworkCallbacks>();
    private IClientTransport? transport;
    private DisconnectCause? pendingCause;
    private bool rejoinAfterWelcome;
    private int clockOffset;
    private int bestRtt = int.MaxValue;
    private long lastPing = long.MinValue / 2;
    private bool queuePaused;
    private readonly Queue<byte[]> heldMessages = new();
    private EngineRuntime? runtime;

    public NetworkClient(NetworkSettings? settings = null)
    {
        Settings = settings ?? new NetworkSettings();
        if (Settings.Clock is { } c) clock = c;
        else
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.ElapsedMilliseconds;
        }
        LocalPlayer = new Player(this, -1, string.Empty, isLocal: true);
    }

    public NetworkSettings Settings { get; }

    public ClientState State { get; private set; } = ClientState.PeerCreated;

    public DisconnectCause LastDisconnectCause { get; private set; }

    /// <summary>Why the last room was left (the member's own leave, a kick, or a rejoin elsewhere).</summary>
    public LeaveReason LastLeaveReason { get; private set; }

    public bool IsConnected => State is not (ClientState.PeerCreated or ClientState.Disconnected or ClientState.Connecting);

    /// <summary>Connected and able to run room operations now.</summary>
    public bool IsConnectedAndReady => State is ClientState.ConnectedToMaster or ClientState.JoinedLobby or ClientState.Joined;

    public bool InRoom => State == ClientState.Joined && CurrentRoom is not null;

    public bool InLobby => State == ClientState.JoinedLobby;

    /// <summary>Plays without a server: views are all "mine", remote calls run locally and the local player is actor 1.</summary>
    public bool OfflineMode
    {
        get => offlineMode;
        set
        {
            offlineMode = value;
            if (!InRoom) LocalPlayer.ActorNumber = value ? 1 : -1;
        }
    }

    private bool offlineMode;

    public Room? CurrentRoom { get; private set; }

    public Player LocalPlayer { get; }

    public int LocalActorNumber => LocalPlayer.ActorNumber;

    public bool IsMasterClient => InRoom ? CurrentRoom!.MasterClientId == LocalActorNumber : OfflineMode;

    public Player? MasterClient => CurrentRoom?.GetPlayer(CurrentRoom.MasterClientId);

    /// <summary>Members follow the master's scene loads (and load the room's scene when they join).</summary>
    public bool AutomaticallySyncScene { get; set; }

    public NetworkPrefabCatalogue Prefabs { get; } = new();

    public string NickName
    {
        get => LocalPlayer.NickName;
        set
        {
            value ??= string.Empty;
            if (LocalPlayer.NickName == value) return;
            LocalPlayer.NickName = value;
            if (!IsConnectedAndReady) return;
            Send(new SetNickNameOp(value));
        }
    }

    /// <summary>Last measured round trip to the server in milliseconds.</summary>
    public int RoundTripTime { get; private set; }

    /// <summary>The server clock in milliseconds, a 32-bit value that wraps; compare by subtraction.</summary>
    public int ServerTimestamp => unchecked(LocalTime32 + clockOffset);

    public double ServerTime => (uint)ServerTimestamp / 1000.0;

    private int LocalTime32 => unchecked((int)clock());

    internal ViewRegistry Views { get; } = new();

    /// <summary>Adds the client to an engine runtime: it is pumped every frame and its views and scene loads live there.</summary>
    public NetworkSystem Attach(EngineRuntime engine)
    {
        runtime = engine;
        return engine.AddSystem(new NetworkSystem(this));
    }

    public static NetworkClient? Of(EngineRuntime engine) => engine.GetSystem<NetworkSystem>()?.Client;

    // Callbacks ------------------------------------------------------------------

    public void AddCallbackTarget(INetworkCallbacks target)
    {
        if (Array.IndexOf(targets, target) >= 0) return;
        var copy = new INetworkCallbacks[targets.Length + 1];
        targets.CopyTo(copy, 0);
        copy[^1] = target;
        targets = copy;
    }

    public void RemoveCallbackTarget(INetworkCallbacks target)
    {
        int i = Array.IndexOf(targets, target);
        if (i < 0) return;
        var copy = new INetworkCallbacks[targets.Length - 1];
        Array.Copy(targets, 0, copy, 0, i);
        Array.Copy(targets, i + 1, copy, i, targets.Length - i - 1);
        targets = copy;
    }

    /// <summary>Runs one callback on every target; a target's exception is logged and the others still run.</summary>
    private void Raise<TArg>(Action<INetworkCallbacks, TArg> call, TArg arg)
    {
        var snapshot = targets;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try
            {
                call(snapshot[i], arg);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    // Connection -----------------------------------------------------------------

    /// <summary>Connects to the configured server (or the embedded one); false when already connected.</summary>
    public bool ConnectUsingSettings()
    {
        if (State is not (ClientState.PeerCreated or ClientState.Disconnected))
        {
            Log.Warning($"Connect ignored: client is {State}.");
            return false;
        }
        movedTo = null;
        return Connect();
    }

    // To the configured server, or to the room's server after a move.
    private bool Connect()
    {
        if (State is not (ClientState.PeerCreated or ClientState.Disconnected)) return false;
        try
        {
            transport = CreateTransport();
        }
        catch (Exception ex)
        {
            Log.Error($"Cannot connect: {ex.Message}");
            return false;
        }
        pendingCause = null;
        clockOffset = 0;
        bestRtt = int.MaxValue;
        State = ClientState.Connecting;
        transport.Connect();
        return true;
    }

    /// <summary>Connects again after a loss, to the same server.</summary>
    public bool Reconnect()
    {
        if (State != ClientState.Disconnected) return false;
        rejoinAfterWelcome = false;
        return ConnectUsingSettings();
    }

    /// <summary>Connects again and takes back the seat in the room that was lost, within its player time-to-live.</summary>
    public bool ReconnectAndRejoin()
    {
        if (State != ClientState.Disconnected || rejoinRoom is null) return false;
        rejoinAfterWelcome = true;
        // The seat is on the server the room lives on, wherever a move took this client.
        return Connect();
    }

    public void Disconnect()
    {
        if (transport is null || State is ClientState.Disconnected or ClientState.Disconnecting) return;
        // A move under way ends here too: the game asked to be offline.
        closingToMove = false;
        movingToRoom = null;
        pendingCause = DisconnectCause.DisconnectByClientLogic;
        State = ClientState.Disconnecting;
        transport.Close();
    }

    /// <summary>Receives and dispatches everything that has arrived. Call once per frame on the loop thread.</summary>
    public void Service()
    {
        if (queuePaused)
        {
            // A scene load paused the queue last frame; it is built now, so its views can take their calls.
            queuePaused = false;
            while (!queuePaused && heldMessages.TryDequeue(out var held)) Dispatch(held);
        }
        transport?.Poll(this);
        if (Views.Appeared && !queuePaused) RetryPendingCalls();
        ExpirePendingCalls();
        ExpireJoin();
        if (IsConnectedAndReady && clock() - lastPing >= Settings.PingIntervalMs) SendPing();
    }

    /// <summary>Streams owned views when due and pushes queued data out.</summary>
    public void SendOutgoing()
    {
        if (InRoom) StreamViews();
        transport?.Flush();
    }

    /// <summary>Sends everything queued at once (before the app is paused, for example).</summary>
    public void SendAllOutgoingCommands() => transport?.Flush();

    void IClientTransportHandler.OnTransportConnected()
    {
        Send(new HelloOp(WireProtocol.Version, Settings.AppId, Settings.AppVersion));
    }

    void IClientTransportHandler.OnTransportData(ReadOnlySpan<byte> data)
    {
        if (queuePaused)
        {
            heldMessages.Enqueue(data.ToArray());
            return;
        }
        Dispatch(data);
    }

    void IClientTransportHandler.OnTransportClosed(TransportCloseReason reason)
    {
        if (ContinueMove()) return;
        movingToRoom = null;
        var cause = pendingCause ?? reason switch
        {
            TransportCloseReason.ClosedLocally => DisconnectCause.DisconnectByClientLogic,
            TransportCloseReason.Timeout => DisconnectCause.Timeout,
            TransportCloseReason.ConnectFailed => DisconnectCause.ExceptionOnConnect,
            _ => DisconnectCause.DisconnectByServer,
        };
        pendingCause = null;
        transport?.Dispose();
        transport = null;
        heldMessages.Clear();
        queuePaused = false;
        joinAbandoned = false;
        discardingRoom = false;
        propertiesWhileJoining = null;
        roomListNext = 0;
        // No left-room callback on a loss: the seat may still be waiting for a rejoin.
        ClearRoom(destroyObjects: false);
        State = ClientState.Disconnected;
        LastDisconnectCause = cause;
        Log.Info($"Network client disconnected: {cause}.");
        Raise(static (t, c) => t.OnDisconnected(c), cause);
    }

    private void SendPing()
    {
        lastPing = clock();
        Send(new PingOp(LocalTime32));
    }

    private void OnPong(int sentLocal, int serverTime)
    {
        int now = LocalTime32;
        int rtt = Math.Max(0, unchecked(now - sentLocal));
        RoundTripTime = rtt;
        // Trust the quickest trips most: their half-way estimate has the least error.
        if (rtt > bestRtt + 5) return;
        bestRtt = Math.Min(bestRtt, rtt);
        clockOffset = unchecked(serverTime + rtt / 2 - now);
    }

    // Sending ----------------------------------------------------------------------

    private void Send<T>(in T message) where T : IWireMessage<T>
    {
        writer.Reset();
        message.Write(writer);
        transport?.Send(writer.Written, DeliveryMode.ReliableOrdered);
    }

    // Receiving --------------------------------------------------------------------

    private void Dispatch(ReadOnlySpan<byte> data)
    {
        try
        {
            var r = new WireReader(data, WireLimits.MaxServerMessageBytes);
            var code = (EventCode)r.ReadByte();
            Handle(code, ref r);
        }
        catch (ProtocolException ex)
        {
            Log.Error($"Network client: undecodable message of {data.Length} bytes from the server ({ex.Message}); ignored.");
            // A join whose answer cannot be read must not stay Joining: give the seat back and say so.
            if (data.Length > 0 && data[0] == (byte)EventCode.JoinedRoom && State == ClientState.Joining)
            {
                LeaveAbandonedSeat();
                FailJoin(joinOp, ErrorCode.InternalServerError, "The room's answer could not be read.");
            }
        }
    }

    private void Handle(EventCode code, ref WireReader r)
    {
        if (IgnoredAfterAbandonedJoin(code, ref r)) return;
        switch (code)
        {
            case EventCode.Welcome: OnWelcome(WelcomeEvent.Read(ref r).ServerTime); break;
            case EventCode.Rejected:
                {
                    var m = RejectedEvent.Read(ref r);
                    OnRejected(m.Code, m.Message);
                    break;
                }
            case EventCode.Pong:
                {
                    var m = PongEvent.Read(ref r);
                    OnPong(m.ClientTime, m.ServerTime);
                    break;
                }
            case EventCode.LobbyJoined:
                LobbyJoinedEvent.Read(ref r);
                State = ClientState.JoinedLobby;
                Raise(static (t, _) => t.OnJoinedLobby(), 0);
                break;
            case EventCode.LobbyLeft:
                LobbyLeftEvent.Read(ref r);
                if (State == ClientState.JoinedLobby) State = ClientState.ConnectedToMaster;
                Raise(static (t, _) => t.OnLeftLobby(), 0);
                break;
            case EventCode.RoomList: OnRoomList(RoomListEvent.Read(ref r, isUpdate: false)); break;
            case EventCode.RoomListUpdate: OnRoomList(RoomListEvent.Read(ref r, isUpdate: true)); break;
            case EventCode.OperationFailed:
                {
                    var m = OperationFailedEvent.Read(ref r);
                    OnOperationFailed(m.Op, m.Code, m.Message);
                    break;
                }
            case EventCode.JoinedRoom: OnJoinedRoom(JoinedRoomEvent.Read(ref r)); break;
            case EventCode.LeftRoom: OnLeftRoom(LeftRoomEvent.Read(ref r).Reason); break;
            case EventCode.PlayerJoined: OnPlayerJoined(PlayerJoinedEvent.Read(ref r).Player); break;
            case EventCode.PlayerLeft:
                {
                    var m = PlayerLeftEvent.Read(ref r);
                    OnPlayerLeft(m.Actor, m.IsInactive);
                    break;
                }
            case EventCode.MasterChanged: OnMasterChanged(MasterChangedEvent.Read(ref r).MasterActor); break;
            case EventCode.RoomPropertiesChanged:
                {
                    var m = RoomPropertiesChangedEvent.Read(ref r);
                    OnRoomPropertiesChanged(m.Sender, m.Change);
                    break;
                }
            case EventCode.PlayerPropertiesChanged:
                {
                    var m = PlayerPropertiesChangedEvent.Read(ref r);
                    OnPlayerPropertiesChanged(m.Sender, m.Target, m.Change);
                    break;
                }
            case EventCode.NickNameChanged:
                {
                    var m = NickNameChangedEvent.Read(ref r);
                    OnNickNameChanged(m.Actor, m.NickName);
                    break;
                }
            case EventCode.RoomStateChanged:
                {
                    var m = RoomStateChangedEvent.Read(ref r);
                    CurrentRoom?.ConfirmState(m.IsOpen, m.IsVisible, m.MaxPlayers);
                    break;
                }
            case EventCode.Rpc: OnRpc(RpcEvent.Read(ref r)); break;
            case EventCode.Instantiated: OnInstantiated(InstantiatedEvent.Read(ref r)); break;
            case EventCode.Destroyed:
                {
                    var m = DestroyedEvent.Read(ref r);
                    OnDestroyed(m.Actor, m.ViewId);
                    break;
                }
            case EventCode.OwnershipChanged:
                {
                    var m = OwnershipChangedEvent.Read(ref r);
                    OnOwnershipChanged(m.ViewId, m.Owner);
                    break;
                }
            case EventCode.ViewStates: OnViewStates(ref r); break;
            case EventCode.LoadScene: OnLoadScene(LoadSceneEvent.Read(ref r).SceneName); break;
            default: throw new ProtocolException($"unknown event {(byte)code}");
        }
    }

    private void OnWelcome(int serverTime)
    {
        clockOffset = unchecked(serverTime - LocalTime32);
        State = ClientState.ConnectedToMaster;
        if (movingToRoom is null) Raise(static (t, _) => t.OnConnected(), 0);
        SendPing();
        if (LocalPlayer.NickName.Length > 0)
        {
            Send(new SetNickNameOp(LocalPlayer.NickName));
        }
        if (JoinAfterMove()) return;
        if (rejoinAfterWelcome && rejoinRoom is not null)
        {
            rejoinAfterWelcome = false;
            SendJoinRoom(rejoinRoom, rejoinActor, rejoinToken);
            return;
        }
        Raise(static (t, _) => t.OnConnectedToMaster(), 0);
    }

    private void OnRejected(short code, string message)
    {
        Log.Error($"Room server refused the connection ({code}): {message}");
        pendingCause = DisconnectCause.InvalidAuthentication;
        transport?.Close();
    }

    // Where the lobby's next page of rooms starts; 0 when the last page has come.
    private long roomListNext;

    /// <summary>The lobby lists rooms a page at a time (see <see cref="RequestMoreRooms"/>); each page and each change comes as one callback.</summary>
    private void OnRoomList(RoomListEvent page)
    {
        if (!page.IsUpdate) roomListNext = page.Next;
        var list = new List<RoomInfo>(page.Rooms);
        Raise(static (t, l) => t.OnRoomListUpdate(l), list);
    }

    /// <summary>True in the lobby while the room list has pages not yet asked for.</summary>
    public bool HasMoreRooms => InLobby && roomListNext > 0;

    /// <summary>Asks the lobby for its next page of rooms; false when there is none or the client is not in the lobby.</summary>
    public bool RequestMoreRooms()
    {
        if (!HasMoreRooms) return false;
        Send(new RoomListPageOp(roomListNext));
        roomListNext = 0;
        return true;
    }
}
