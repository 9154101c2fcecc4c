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
            var w = Begin(OpCode.SetNickName);
            w.WriteString(value);
            Send(w);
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
        try
        {
            transport = Settings.CreateTransport();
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
        return ConnectUsingSettings();
    }

    public void Disconnect()
    {
        if (transport is null || State is ClientState.Disconnected or ClientState.Disconnecting) return;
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
        var w = Begin(OpCode.Hello);
        w.WriteInt(WireProtocol.Version);
        w.WriteString(Settings.AppId);
        w.WriteString(Settings.AppVersion);
        Send(w);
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
        roomListParts = null;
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
        var w = Begin(OpCode.Ping);
        w.WriteInt(LocalTime32);
        Send(w);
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

    private WireWriter Begin(OpCode op)
    {
        writer.Reset();
        writer.WriteByte((byte)op);
        return writer;
    }

    private void Send(WireWriter w, DeliveryMode mode = DeliveryMode.ReliableOrdered) => transport?.Send(w.Written, mode);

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
            case EventCode.Welcome: OnWelcome(r.ReadInt()); break;
            case EventCode.Rejected: OnRejected(r.ReadShort(), r.ReadString()); break;
            case EventCode.Pong: OnPong(r.ReadInt(), r.ReadInt()); break;
            case EventCode.LobbyJoined:
                State = ClientState.JoinedLobby;
                Raise(static (t, _) => t.OnJoinedLobby(), 0);
                break;
            case EventCode.LobbyLeft:
                if (State == ClientState.JoinedLobby) State = ClientState.ConnectedToMaster;
                Raise(static (t, _) => t.OnLeftLobby(), 0);
                break;
            case EventCode.RoomList:
            case EventCode.RoomListUpdate: OnRoomList(ref r); break;
            case EventCode.OperationFailed: OnOperationFailed((OpCode)r.ReadByte(), r.ReadShort(), r.ReadString()); break;
            case EventCode.JoinedRoom: OnJoinedRoom(ref r); break;
            case EventCode.LeftRoom: OnLeftRoom((LeaveReason)r.ReadByte()); break;
            case EventCode.PlayerJoined: OnPlayerJoined(ref r); break;
            case EventCode.PlayerLeft: OnPlayerLeft(r.ReadInt(), r.ReadBool()); break;
            case EventCode.MasterChanged: OnMasterChanged(r.ReadInt()); break;
            case EventCode.RoomPropertiesChanged: OnRoomPropertiesChanged(r.ReadInt(), r.ReadTable()); break;
            case EventCode.PlayerPropertiesChanged: OnPlayerPropertiesChanged(r.ReadInt(), r.ReadInt(), r.ReadTable()); break;
            case EventCode.NickNameChanged: OnNickNameChanged(r.ReadInt(), r.ReadString()); break;
            case EventCode.RoomStateChanged: CurrentRoom?.ConfirmState(r.ReadBool(), r.ReadBool(), r.ReadInt()); break;
            case EventCode.Rpc: OnRpc(ref r); break;
            case EventCode.Instantiated: OnInstantiated(ref r); break;
            case EventCode.Destroyed: OnDestroyed(r.ReadInt(), r.ReadInt()); break;
            case EventCode.OwnershipChanged: OnOwnershipChanged(r.ReadInt(), r.ReadInt()); break;
            case EventCode.ViewStates: OnViewStates(ref r); break;
            case EventCode.LoadScene: OnLoadScene(r.ReadString()); break;
            default: throw new ProtocolException($"unknown event {(byte)code}");
        }
    }

    private void OnWelcome(int serverTime)
    {
        clockOffset = unchecked(serverTime - LocalTime32);
        State = ClientState.ConnectedToMaster;
        Raise(static (t, _) => t.OnConnected(), 0);
        SendPing();
        if (LocalPlayer.NickName.Length > 0)
        {
            var w = Begin(OpCode.SetNickName);
            w.WriteString(LocalPlayer.NickName);
            Send(w);
        }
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

    private List<RoomInfo>? roomListParts;

    /// <summary>A list comes in parts that each fit a message; the callback gets it whole.</summary>
    private void OnRoomList(ref WireReader r)
    {
        bool more = r.ReadBool();
        int count = r.ReadUShort();
        var list = roomListParts ?? new List<RoomInfo>(count);
        for (int i = 0; i < count; i++) list.Add(RoomInfoCodec.Read(ref r));
        roomListParts = more ? list : null;
        if (more) return;
        Raise(static (t, l) => t.OnRoomListUpdate(l), list);
    }
}
