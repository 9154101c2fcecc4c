using Nettlerun.Protocol.Transport;

namespace Nettlerun.RoomServer;

/// <summary>One connected client.</summary>
internal sealed class ServerPeer
{
    private double tokens;
    private long lastRefill;

    public ServerPeer(TransportConnection connection, long now, int burst)
    {
        Connection = connection;
        tokens = burst;
        lastRefill = now;
    }

    public TransportConnection Connection { get; }

    public bool Welcomed { get; set; }

    public bool Dropped { get; set; }

    public bool InLobby { get; set; }

    public ServerRoom? Room { get; set; }

    public ServerActor? Actor { get; set; }

    /// <summary>Rooms this peer created that still exist.</summary>
    public int LiveRoomsCreated { get; set; }

    public string NickName { get; set; } = string.Empty;

    public long DroppedByRate { get; set; }

    public long LastRateLog { get; set; } = long.MinValue;

    /// <summary>Token bucket: true when this message fits the peer's rate.</summary>
    public bool TakeToken(long now, int perSecond, int burst)
    {
        if (now > lastRefill)
        {
            tokens = Math.Min(burst, tokens + (now - lastRefill) * perSecond / 1000.0);
            lastRefill = now;
        }
        if (tokens < 1) return false;
        tokens -= 1;
        return true;
    }
}
