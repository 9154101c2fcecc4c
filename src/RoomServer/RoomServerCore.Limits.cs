using Nettlerun.Net;
using Nettlerun.Net.Protocol;
using Nettlerun.Net.Transport;

namespace Nettlerun.RoomServer;

// Limits per remote address, the server-wide ledger, and the refusal log.
public sealed partial class RoomServerCore
{
    private const int LimitSweepIntervalMs = 1000;

    // Values in one property table, nested ones included. A tiny value costs a few bytes on the wire but tens in
    // memory once decoded (a box, a slot, a key), so a byte bound alone does not bound what a table holds.
    private const int MaxPropertyValues = 256;

    private readonly Dictionary<string, AddressQuota> quotas = new(StringComparer.Ordinal);
    private readonly RoomLedger ledger = new();
    private readonly List<string> idleAddresses = new();
    private readonly List<ServerPeer> silentPeers = new();
    private long lastLimitSweep;

    /// <summary>Seats in all rooms, active or kept for a rejoin.</summary>
    public int SeatCount => ledger.Seats;

    /// <summary>Network views the server tracks in all rooms.</summary>
    public int ViewCount => ledger.Views;

    /// <summary>Bytes of every room's buffered entries, with their bookkeeping overhead.</summary>
    public long BufferedBytes => ledger.BufferedBytes;

    /// <summary>Remote addresses the server remembers (connected, or still holding rooms, seats or spent rates).</summary>
    public int AddressCount => quotas.Count;

    private AddressQuota QuotaFor(TransportConnection connection, long now)
    {
        string address = ClientAddress.Of(connection);
        if (!quotas.TryGetValue(address, out var quota)) quotas.Add(address, quota = new AddressQuota(address, now, options));
        return quota;
    }

    /// <summary>Counts a new connection; false (and the link closed) when its address or the server has too many.</summary>
    private bool AdmitConnection(ServerPeer peer)
    {
        peer.Quota.Peers++;
        if (peers.Count > options.MaxPeers) Drop(peer, "the server holds its most connections");
        else if (peer.Quota.Peers > options.MaxPeersPerAddress) Drop(peer, "its address holds its most connections");
        return !peer.Dropped;
    }

    private static void ReleaseConnection(ServerPeer peer) => peer.Quota.Peers--;

    private static bool IsJoin(OpCode op) => op is OpCode.CreateRoom or OpCode.JoinRoom or OpCode.JoinRandomRoom or OpCode.JoinOrCreateRoom;

    /// <summary>Requests that look through the rooms rather than at one.</summary>
    private static bool IsSearch(OpCode op) => op is OpCode.JoinRandomRoom or OpCode.JoinLobby;

    /// <summary>The address's join and search rates; false after answering a request over them.</summary>
    private bool AdmitRequest(ServerPeer peer, OpCode op, long now)
    {
        if (!peer.Welcomed) return true;
        string? over = null;
        if (IsSearch(op) && !peer.Quota.TakeSearch(now, options)) over = "room searches";
        else if (IsJoin(op) && !peer.Quota.TakeJoin(now, options)) over = "joins";
        if (over is null) return true;
        NoteRefusal(peer, $"Room server: refused {op} from {peer.Connection.Label}: its address is over its rate of {over}.");
        Fail(peer, op, ErrorCode.LimitExceeded, "Too many requests from this address; try again shortly.");
        return false;
    }

    /// <summary>Checks a new seat against the address's and the server's bounds; false after answering.</summary>
    private bool TakeSeat(ServerPeer peer, OpCode op)
    {
        if (ledger.Seats >= options.MaxSeats)
        {
            Fail(peer, op, ErrorCode.ServerFull, "The server holds too many players.");
            return false;
        }
        if (peer.Quota.Seats >= options.MaxSeatsPerAddress)
        {
            NoteRefusal(peer, $"Room server: refused {op} from {peer.Connection.Label}: its address holds {peer.Quota.Seats} seats.");
            Fail(peer, op, ErrorCode.LimitExceeded, "Too many seats are held from this address.");
            return false;
        }
        return true;
    }

    /// <summary>Room for <paramref name="count"/> more views in the room and on the server.</summary>
    private bool ViewsFit(ServerRoom room, int count)
        => room.Views.Count + count <= options.MaxViewsPerRoom && ledger.Views + count <= options.MaxViews;

    /// <summary>A refusal line, written through the address's summary so a flood costs one line per interval.</summary>
    private void NoteRefusal(ServerPeer peer, string line) => peer.Quota.Refusals.Note(clock(), options.RefusalLogIntervalMs, line);

    /// <summary>Once a second: due refusal summaries, silent connections closed, idle addresses forgotten.</summary>
    private void SweepLimits(long now)
    {
        if (now - lastLimitSweep < LimitSweepIntervalMs) return;
        lastLimitSweep = now;
        foreach (var peer in peers)
            if (!peer.Welcomed && !peer.Dropped && now - peer.ConnectedAt >= options.HelloTimeoutMs) silentPeers.Add(peer);
        foreach (var peer in silentPeers) Drop(peer, "no hello in time");
        silentPeers.Clear();
        foreach (var (address, quota) in quotas)
        {
            quota.Refusals.FlushIfDue(now, options.RefusalLogIntervalMs, address);
            if (quota.IsIdle(now, options)) idleAddresses.Add(address);
        }
        foreach (var address in idleAddresses) quotas.Remove(address);
        idleAddresses.Clear();
    }

    /// <summary>Every value in the table, nested tables' and object arrays' items included, and string array items.</summary>
    private static int ValueCount(PropertyTable table)
    {
        int count = 0;
        foreach (var value in table.Values) count += ValueCount(value);
        return count;
    }

    private static int ValueCount(object? value) => value switch
    {
        PropertyTable t => 1 + ValueCount(t),
        string[] strings => 1 + strings.Length,
        object?[] items => 1 + ItemCount(items),
        _ => 1,
    };

    private static int ItemCount(object?[] items)
    {
        int count = 0;
        foreach (var item in items) count += ValueCount(item);
        return count;
    }
}
