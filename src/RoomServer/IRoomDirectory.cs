namespace Nettlerun.RoomServer;

/// <summary>
/// Where the private rooms of several room servers live, so that a code given to one server finds a room made on
/// another. The core calls it on its own thread: the calls must not block.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>This server now holds the room.</summary>
    void RoomOpened(string name);

    /// <summary>This server no longer holds the room.</summary>
    void RoomClosed(string name);

    /// <summary>The "host:port" of another server that holds the room; none when no live server does.</summary>
    Task<string?> FindElsewhereAsync(string name);
}
