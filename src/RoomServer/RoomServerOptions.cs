namespace Nettlerun.RoomServer;

/// <summary>Admission and the bounds that keep one peer from hurting the others.</summary>
public sealed class RoomServerOptions
{
    /// <summary>Clients must present this app id.</summary>
    public string AppId { get; set; } = "Nettlerun";

    /// <summary>When set, clients of any other version are refused at connect.</summary>
    public string? AppVersion { get; set; }

    public int MaxMessageBytes { get; set; } = 16 * 1024;

    public int MaxRooms { get; set; } = 10_000;

    /// <summary>Rooms one peer created that still exist; so no one peer fills the room table.</summary>
    public int MaxRoomsPerPeer { get; set; } = 8;

    /// <summary>Seat cap for any room, and the seats of a room created with 0.</summary>
    public int MaxPlayersPerRoom { get; set; } = 32;

    public int MaxNameLength { get; set; } = 64;

    public int MaxRoomPropertyBytes { get; set; } = 16 * 1024;

    public int MaxPlayerPropertyBytes { get; set; } = 8 * 1024;

    public int MaxCachedEventsPerRoom { get; set; } = 2000;

    public int MaxCachedEventsPerActor { get; set; } = 500;

    /// <summary>Bytes of buffered calls and instantiations a room keeps for joiners, room objects included.</summary>
    public int MaxCachedBytesPerRoom { get; set; } = 1024 * 1024;

    /// <summary>Bytes of a room's buffer one member's entries may take.</summary>
    public int MaxCachedBytesPerActor { get; set; } = 256 * 1024;

    public int MaxViewsPerInstantiate { get; set; } = 16;

    public int MaxPlayerTtlMs { get; set; } = 5 * 60 * 1000;

    public int MaxEmptyRoomTtlMs { get; set; } = 5 * 60 * 1000;

    /// <summary>Sustained messages per second per peer; bursts up to <see cref="RateBurst"/> pass.</summary>
    public int MessagesPerSecond { get; set; } = 400;

    public int RateBurst { get; set; } = 800;

    /// <summary>Milliseconds between room-list pushes to lobby members.</summary>
    public int LobbyUpdateIntervalMs { get; set; } = 100;

    /// <summary>Added to the clock; tests use it to start near the 32-bit wrap.</summary>
    public long ClockOffsetMs { get; set; }
}
