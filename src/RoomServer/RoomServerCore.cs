using System.Diagnostics;
using System.Security.Cryptography;
using Nettlerun.Protocol;
using Nettlerun.Protocol.Transport;

namespace Nettlerun.RoomServer;

/// <summary>
/// The room server's logic, independent of transports and threads: call <see cref="Service"/> from one thread.
/// Every message is checked; a malformed one drops its sender and nothing else.
/// </summary>
public sealed partial class RoomServerCore : IServerTransportHandler, IDisposable
{
    private const int MaxMethodNameLength = 64;
    private const int MaxPathLength = 128;
    private const int MaxLobbyKeys = 32;
    private const int MaxPropertyEntries = 256;

    // Room lists go out in parts of about this size, so no list outgrows what a client reads.
    private const int RoomListPartBytes = 32 * 1024;

    private readonly RoomServerOptions options;
    private readonly Func<long> clock;
    private readonly List<IServerTransport> transports = new();
    private readonly List<ServerPeer> peers = new();
    private readonly Dictionary<string, ServerRoom> rooms = new(StringComparer.Ordinal);
    private readonly RoomIndex index = new();
    private readonly HashSet<ServerRoom> lobbyDirty = new();

    // Rooms with a seat waiting for its rejoin or no seats at all, by when the next of them is due.
    private readonly PriorityQueue<ServerRoom, long> timers = new();
    private readonly Dictionary<ServerRoom, long> timerDue = new();
    private readonly WireWriter writer = new(1024);
    private readonly WireWriter scratch = new(1024);
    private readonly Random random = new();
    private long createdCounter;
    private readonly IRoomDirectory? directory;
    private long lastLobbyFlush;

    public RoomServerCore(RoomServerOptions? options = null, Func<long>? clockMs = null, ServerLog? log = null, IRoomDirectory? directory = null)
    {
        this.options = options ?? new RoomServerOptions();
        this.directory = directory;
        Log = log ?? ServerLog.Console;
        long joinAnswer = JoinedRoomBound(this.options);
        if (joinAnswer > WireLimits.MaxServerMessageBytes)
            throw new ArgumentException($"Room server options allow a join answer of {joinAnswer} bytes; clients read at most {WireLimits.MaxServerMessageBytes}.", nameof(options));
        if (clockMs is null)
        {
            var watch = Stopwatch.StartNew();
            clockMs = () => watch.ElapsedMilliseconds;
        }
        clock = clockMs;
    }

    public RoomServerOptions Options => options;

    public ServerLog Log { get; }

    /// <summary>The largest join answer these options allow: the room, its lobby keys and every seat at its property bound.</summary>
    public static long JoinedRoomBound(RoomServerOptions o)
    {
        long name = 2 + 3L * o.MaxNameLength;   // a character is at most three UTF-8 bytes
        long room = 3 + name + 4 + 2 + 32 + 4 + 2 + o.MaxRoomPropertyBytes + 3 + MaxLobbyKeys * name + 4 + 4 + name + 4 + 2;
        long seat = 4 + name + 1 + o.MaxPlayerPropertyBytes;
        return room + (long)o.MaxPlayersPerRoom * seat;
    }

    public int PeerCount => peers.Count;

    public int RoomCount => rooms.Count;

    /// <summary>Messages handled since start, for throughput figures.</summary>
    public long MessagesHandled { get; private set; }

    /// <summary>The server clock: milliseconds as a wrapping 32-bit integer.</summary>
    public int ServerTimestamp => unchecked((int)(clock() + options.ClockOffsetMs));

    public void AddTransport(IServerTransport transport)
    {
        transport.Start();
        transports.Add(transport);
    }

    /// <summary>Closes every endpoint (sockets included).</summary>
    public void Dispose()
    {
        foreach (var t in transports) t.Dispose();
        transports.Clear();
    }

    /// <summary>Polls every transport, runs timers, then pushes out what was written.</summary>
    public void Service()
    {
        for (int i = 0; i < transports.Count; i++) transports[i].Poll(this);
        Tick();
        for (int i = 0; i < transports.Count; i++) transports[i].Flush();
    }

    // Transport events -------------------------------------------------------

    void IServerTransportHandler.OnConnected(TransportConnection connection)
    {
        long now = clock();
        var peer = new ServerPeer(connection, now, options.RateBurst, QuotaFor(connection, now));
        connection.Tag = peer;
        peers.Add(peer);
        AdmitConnection(peer);
    }

    void IServerTransportHandler.OnDisconnected(TransportConnection connection)
    {
        if (connection.Tag is not ServerPeer peer) return;
        connection.Tag = null;
        peers.Remove(peer);
        ReleaseConnection(peer);
        if (peer.Dropped) return;
        peer.Dropped = true;
        peer.InLobby = false;
        if (peer.Room is { } room) RemoveFromRoom(peer, room.PlayerTtlMs != 0, LeaveReason.Left, notifyPeer: false);
    }

    void IServerTransportHandler.OnData(TransportConnection connection, ReadOnlySpan<byte> data, DeliveryMode mode)
    {
        if (connection.Tag is not ServerPeer peer || peer.Dropped) return;
        if (data.Length > options.MaxMessageBytes)
        {
            Drop(peer, $"message of {data.Length} bytes is over the limit");
            return;
        }
        long now = clock();
        if (!peer.TakeToken(now, options.MessagesPerSecond, options.RateBurst))
        {
            peer.DroppedByRate++;
            // A request the client waits on gets its answer, so it never waits for ever.
            if (peer.Welcomed && data.Length > 0 && AwaitsAnswer((OpCode)data[0]))
                Fail(peer, (OpCode)data[0], ErrorCode.LimitExceeded, "Too many requests; try again shortly.");
            NoteRefusal(peer, $"Room server: {connection.Label} is over its message rate; {peer.DroppedByRate} messages dropped so far.");
            return;
        }
        if (data.Length > 0 && !AdmitRequest(peer, (OpCode)data[0], now)) return;
        MessagesHandled++;
        try
        {
            var reader = new WireReader(data);
            Handle(peer, ref reader);
        }
        catch (ProtocolException ex)
        {
            Drop(peer, ex.Message);
        }
        catch (ArgumentException ex)
        {
            Drop(peer, ex.Message);
        }
        catch (Exception ex)
        {
            // A fault of ours must not take the server down for everyone else.
            Log.Exception(ex);
            Drop(peer, "internal error while handling its message");
        }
    }

    private static bool AwaitsAnswer(OpCode op) => op is OpCode.CreateRoom or OpCode.JoinRoom or OpCode.JoinRandomRoom
        or OpCode.JoinOrCreateRoom or OpCode.LeaveRoom or OpCode.JoinLobby or OpCode.LeaveLobby;

    private void Drop(ServerPeer peer, string reason)
    {
        if (peer.Dropped) return;
        NoteRefusal(peer, $"Room server: dropping {peer.Connection.Label}: {LogGuard.Untrusted(reason)}.");
        peer.Dropped = true;
        peer.InLobby = false;
        if (peer.Room is not null) RemoveFromRoom(peer, inactive: false, LeaveReason.Left, notifyPeer: false);
        peer.Connection.Close();
    }

    // Timers -----------------------------------------------------------------

    private readonly List<ServerActor> expired = new();

    private void Tick()
    {
        long now = clock();
        // Only rooms that are due: the timers never walk the room table.
        while (timers.TryPeek(out var room, out long due) && due <= now)
        {
            timers.Dequeue();
            // A room is queued once, at its earliest time; entries superseded by an earlier one are skipped.
            if (!timerDue.TryGetValue(room, out long at) || at != due) continue;
            timerDue.Remove(room);
            if (!room.Removed) ExpireSeats(room, now);
        }
        if (lobbyDirty.Count > 0 && now - lastLobbyFlush >= options.LobbyUpdateIntervalMs) FlushLobby(now);
        AnswerLookups();
        SweepLimits(now);
    }

    private void ExpireSeats(ServerRoom room, long now)
    {
        expired.Clear();
        foreach (var actor in room.Actors.Values)
            if (!actor.IsActive && actor.InactiveUntil <= now) expired.Add(actor);
        foreach (var actor in expired) RemoveActor(room, actor);
        expired.Clear();
        if (room.Actors.Count == 0 && (room.EmptySince < 0 || now - room.EmptySince >= room.EmptyRoomTtlMs))
        {
            RemoveRoom(room);
            return;
        }
        ScheduleTimers(room);
    }

    /// <summary>Queues the room for its next due time: an inactive seat's end or the end of its empty time-to-live.</summary>
    private void ScheduleTimers(ServerRoom room)
    {
        long due = long.MaxValue;
        foreach (var actor in room.Actors.Values)
            if (!actor.IsActive) due = Math.Min(due, actor.InactiveUntil);
        if (room.Actors.Count == 0) due = Math.Min(due, room.EmptySince < 0 ? clock() : room.EmptySince + room.EmptyRoomTtlMs);
        if (due == long.MaxValue || (timerDue.TryGetValue(room, out long queued) && queued <= due)) return;
        timerDue[room] = due;
        timers.Enqueue(room, due);
    }

    // Sending ----------------------------------------------------------------

    /// <summary>Writes a message into the shared writer; send it before encoding the next.</summary>
    private WireWriter Encode<T>(in T message) where T : IWireMessage<T>
    {
        writer.Reset();
        message.Write(writer);
        return writer;
    }

    private void Send(ServerPeer peer, WireWriter w, DeliveryMode mode = DeliveryMode.ReliableOrdered)
    {
        if (!peer.Dropped && Fits(w)) Deliver(peer, w.Written, mode);
    }

    private void SendToRoom(ServerRoom room, WireWriter w, ServerPeer? except, DeliveryMode mode = DeliveryMode.ReliableOrdered)
    {
        if (!Fits(w)) return;
        foreach (var actor in room.Actors.Values)
        {
            var p = actor.Peer;
            if (p is null || p == except || p.Dropped) continue;
            Deliver(p, w.Written, mode);
        }
    }

    private bool Fits(WireWriter w)
    {
        if (w.Length <= WireLimits.MaxServerMessageBytes) return true;
        // The options check makes this unreachable; a client would refuse it, so it is not sent.
        Log.Error($"Room server: a message of {w.Length} bytes is over what clients read; not sent.");
        return false;
    }

    /// <summary>One recipient; a failure to relay is ours and the recipient's, never the sender's.</summary>
    private void Deliver(ServerPeer peer, ReadOnlySpan<byte> data, DeliveryMode mode)
    {
        try
        {
            peer.Connection.Send(data, mode);
        }
        catch (Exception ex)
        {
            Log.Warning($"Room server: could not send {data.Length} bytes to {peer.Connection.Label}: {ex.Message}");
        }
    }

    private void Fail(ServerPeer peer, OpCode op, short code, string message)
    {
        // Its own writer: a failure can be answered while another message is half built.
        var w = new WireWriter(64);
        new OperationFailedEvent(op, code, message).Write(w);
        Send(peer, w);
    }

    private void Refuse(ServerPeer peer, OpCode op, string what)
    {
        NoteRefusal(peer, $"Room server: refused {op} from {peer.Connection.Label}: {what}.");
        Fail(peer, op, ErrorCode.NotAllowed, what);
    }

    // Dispatch ---------------------------------------------------------------

    private void Handle(ServerPeer peer, ref WireReader r)
    {
        var op = (OpCode)r.ReadByte();
        if (!peer.Welcomed && op != OpCode.Hello) throw new ProtocolException($"{op} before hello");
        switch (op)
        {
            case OpCode.Hello: OnHello(peer, ref r); break;
            case OpCode.Ping: OnPing(peer, ref r); break;
            case OpCode.JoinLobby: JoinLobbyOp.Read(ref r); OnJoinLobby(peer); break;
            case OpCode.LeaveLobby: LeaveLobbyOp.Read(ref r); OnLeaveLobby(peer); break;
            case OpCode.RoomListPage: OnRoomListPage(peer, RoomListPageOp.Read(ref r)); break;
            case OpCode.CreateRoom: OnCreateRoom(peer, ref r); break;
            case OpCode.JoinRoom: OnJoinRoom(peer, ref r); break;
            case OpCode.JoinRandomRoom: OnJoinRandomRoom(peer, ref r); break;
            case OpCode.JoinOrCreateRoom: OnJoinOrCreateRoom(peer, ref r); break;
            case OpCode.LeaveRoom: OnLeaveRoom(peer, ref r); break;
            case OpCode.SetRoomProperties: OnSetRoomProperties(peer, ref r); break;
            case OpCode.SetPlayerProperties: OnSetPlayerProperties(peer, ref r); break;
            case OpCode.SetNickName: OnSetNickName(peer, ref r); break;
            case OpCode.SetRoomState: OnSetRoomState(peer, ref r); break;
            case OpCode.SetMaster: OnSetMaster(peer, ref r); break;
            case OpCode.Kick: OnKick(peer, ref r); break;
            case OpCode.Rpc: OnRpc(peer, ref r); break;
            case OpCode.Instantiate: OnInstantiate(peer, ref r); break;
            case OpCode.Destroy: OnDestroy(peer, ref r); break;
            case OpCode.TransferOwnership: OnTransferOwnership(peer, ref r); break;
            case OpCode.ViewStates: OnViewStates(peer, ref r); break;
            case OpCode.LoadScene: OnLoadScene(peer, ref r); break;
            default: throw new ProtocolException($"unknown message kind {(byte)op}");
        }
    }

    private void OnHello(ServerPeer peer, ref WireReader r)
    {
        var hello = HelloOp.Read(ref r);
        if (peer.Welcomed) throw new ProtocolException("second hello");
        string? refusal = null;
        if (hello.Protocol != WireProtocol.Version) refusal = $"Protocol version {hello.Protocol} is not supported.";
        else if (!FixedTimeEquals(hello.AppId, options.AppId)) refusal = "Unknown app id.";
        else if (options.AppVersion is { } v && hello.AppVersion != v) refusal = $"App version {hello.AppVersion} is not served here.";
        if (refusal is not null)
        {
            Send(peer, Encode(new RejectedEvent(ErrorCode.InvalidAuthentication, refusal)));
            peer.Dropped = true;
            peer.Connection.Close();
            return;
        }
        peer.Welcomed = true;
        Send(peer, Encode(new WelcomeEvent(ServerTimestamp)));
    }

    private static bool FixedTimeEquals(string a, string b)
        => CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(a), System.Text.Encoding.UTF8.GetBytes(b));

    private void OnPing(ServerPeer peer, ref WireReader r)
    {
        var ping = PingOp.Read(ref r);
        Send(peer, Encode(new PongEvent(ping.ClientTime, ServerTimestamp)));
    }
}
