using Nettlerun.Protocol;
using Nettlerun.Protocol.Transport;

namespace Nettlerun.RoomServer;

// Limits per remote address, the server-wide ledger, and the refusal log.
public sealed partial class RoomServerCore
{
    private const int LimitSweepIntervalMs = 1000;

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

    /// <summary>Values in every stored room and player property table.</summary>
    public long PropertyValueCount => ledger.PropertyValues;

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

    /// <summary>
    /// Checks a new seat, and the properties it comes with, against the address's and the server's bounds;
    /// false after answering. The properties' values are charged to the ledger here, the seat when it is taken.
    /// </summary>
    private bool TakeSeat(ServerPeer peer, OpCode op, PropertyTable? properties)
    {
        int values = properties is null ? 0 : PropertyCost.Values(properties);
        if (ledger.Seats >= options.MaxSeats || ledger.PropertyValues + values > options.MaxPropertyValues)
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
        ledger.PropertyValues += values;
        return true;
    }

    /// <summary>
    /// Room on the server for a table that replaces <paramref name="current"/> with <paramref name="values"/>
    /// values; answers ServerFull when there is none.
    /// </summary>
    private bool PropertyValuesFit(ServerPeer peer, OpCode op, PropertyTable current, int values)
    {
        if (ledger.PropertyValues - PropertyCost.Values(current) + values <= options.MaxPropertyValues) return true;
        Fail(peer, op, ErrorCode.ServerFull, "The server holds too many properties.");
        return false;
    }

    /// <summary>Re-counts a table after a change that <see cref="PropertyValuesFit"/> allowed.</summary>
    private void Recount(int before, PropertyTable after) => ledger.PropertyValues += PropertyCost.Values(after) - before;

    /// <summary>Room for <paramref name="count"/> more views in the room and on the server.</summary>
    private bool ViewsFit(ServerRoom room, int count)
        => room.Views.Count + count <= options.MaxViewsPerRoom && ledger.Views + count <= options.MaxViews;

    /// <summary>A refusal line, written through the address's summary so a flood costs one line per interval.</summary>
    private void NoteRefusal(ServerPeer peer, string line) => peer.Quota.Refusals.Note(clock(), options.RefusalLogIntervalMs, line, Log);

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
            quota.Refusals.FlushIfDue(now, options.RefusalLogIntervalMs, address, Log);
            if (quota.IsIdle(now, options)) idleAddresses.Add(address);
        }
        foreach (var address in idleAddresses) quotas.Remove(address);
        idleAddresses.Clear();
    }
}
