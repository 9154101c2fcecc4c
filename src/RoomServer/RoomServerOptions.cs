namespace Nettlerun.RoomServer;

/// <summary>
/// Admission and the bounds that keep one client from hurting the others. Limits on what a client may hold or
/// do count per remote address (all its connections together), so reconnecting resets nothing. The defaults keep
/// one server's worst case under 1 GB (README.md, "Room server limits").
/// </summary>
public sealed class RoomServerOptions
{
    /// <summary>Clients must present this app id.</summary>
    public string AppId { get; set; } = "Nettlerun";

    /// <summary>When set, clients of any other version are refused at connect.</summary>
    public string? AppVersion { get; set; }

    public int MaxMessageBytes { get; set; } = 16 * 1024;

    /// <summary>Connections at once, counting those that have not said hello yet.</summary>
    public int MaxPeers { get; set; } = 4096;

    public int MaxPeersPerAddress { get; set; } = 32;

    /// <summary>A connection that has not said hello by then is closed, so idle links cannot hold the slots.</summary>
    public int HelloTimeoutMs { get; set; } = 10_000;

    public int MaxRooms { get; set; } = 10_000;

    /// <summary>Rooms created from one address that still exist; so no one client fills the room table.</summary>
    public int MaxRoomsPerAddress { get; set; } = 8;

    /// <summary>Seats in all rooms together, active or kept for a rejoin.</summary>
    public int MaxSeats { get; set; } = 20_000;

    /// <summary>Seats one address holds in all rooms, active or kept for a rejoin.</summary>
    public int MaxSeatsPerAddress { get; set; } = 64;

    /// <summary>Creates and joins of any kind from one address: a burst, then a steady rate.</summary>
    public int JoinBurstPerAddress { get; set; } = 20;

    public int JoinsPerMinutePerAddress { get; set; } = 60;

    /// <summary>Requests that look through the rooms (random joins, lobby lists) from one address: a burst, then a steady rate.</summary>
    public int SearchBurstPerAddress { get; set; } = 10;

    public int SearchesPerMinutePerAddress { get; set; } = 60;

    /// <summary>Seat cap for any room, and the seats of a room created with 0.</summary>
    public int MaxPlayersPerRoom { get; set; } = 32;

    public int MaxNameLength { get; set; } = 64;

    public int MaxRoomPropertyBytes { get; set; } = 4 * 1024;

    public int MaxPlayerPropertyBytes { get; set; } = 2 * 1024;

    /// <summary>Values one property table may hold, nested tables' and arrays' items included.</summary>
    public int MaxValuesPerPropertyTable { get; set; } = 256;

    /// <summary>
    /// Values in all stored room and player property tables together, nested ones included: what a table costs
    /// in memory once decoded follows its values more than its bytes.
    /// </summary>
    public int MaxPropertyValues { get; set; } = 1_500_000;

    public int MaxCachedEventsPerRoom { get; set; } = 1000;

    /// <summary>Buffered entries one member identity (its address, over all its seats and rejoins) keeps in a room.</summary>
    public int MaxCachedEventsPerMember { get; set; } = 250;

    /// <summary>Bytes of buffered calls and instantiations a room keeps for joiners, room objects included.</summary>
    public int MaxCachedBytesPerRoom { get; set; } = 256 * 1024;

    /// <summary>
    /// Bytes of a room's buffer one member identity's entries may take. The master's entries may always use the
    /// last share: the others stop one share short of the room's bound.
    /// </summary>
    public int MaxCachedBytesPerMember { get; set; } = 64 * 1024;

    /// <summary>Bytes of buffered entries in all rooms together, each counted with a fixed overhead for its bookkeeping.</summary>
    public long MaxBufferedBytes { get; set; } = 192L * 1024 * 1024;

    public int MaxViewsPerInstantiate { get; set; } = 16;

    /// <summary>Network views the server tracks for one room (instantiated ones and scene views handed over).</summary>
    public int MaxViewsPerRoom { get; set; } = 2000;

    /// <summary>Network views tracked in all rooms together.</summary>
    public int MaxViews { get; set; } = 500_000;

    public int MaxPlayerTtlMs { get; set; } = 5 * 60 * 1000;

    public int MaxEmptyRoomTtlMs { get; set; } = 5 * 60 * 1000;

    /// <summary>Sustained messages per second per peer; bursts up to <see cref="RateBurst"/> pass.</summary>
    public int MessagesPerSecond { get; set; } = 400;

    public int RateBurst { get; set; } = 800;

    /// <summary>Milliseconds between room-list pushes to lobby members.</summary>
    public int LobbyUpdateIntervalMs { get; set; } = 100;

    /// <summary>Refusals from one address are written once per interval: the first at once, then a count.</summary>
    public int RefusalLogIntervalMs { get; set; } = 10_000;

    /// <summary>
    /// LiteNetLib's own messages reach the log at most this many times per <see cref="TransportLogIntervalMs"/>,
    /// then as a count. Its log is one per process: the first host to listen on UDP sets it.
    /// </summary>
    public int TransportLogLinesPerInterval { get; set; } = 10;

    public int TransportLogIntervalMs { get; set; } = 10_000;

    /// <summary>Added to the clock; tests use it to start near the 32-bit wrap.</summary>
    public long ClockOffsetMs { get; set; }
}
