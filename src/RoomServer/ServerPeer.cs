using Nettlerun.Protocol.Transport;

namespace Nettlerun.RoomServer;

/// <summary>One connected client.</summary>
internal sealed class ServerPeer
{
    private TokenBucket messages;

    public ServerPeer(TransportConnection connection, long now, int burst, AddressQuota quota)
    {
        Connection = connection;
        Quota = quota;
        ConnectedAt = now;
        messages = new TokenBucket(now, burst);
    }

    public TransportConnection Connection { get; }

    /// <summary>What its remote address holds and may do, shared with the address's other connections.</summary>
    public AddressQuota Quota { get; }

    public long ConnectedAt { get; }

    public bool Welcomed { get; set; }

    public bool Dropped { get; set; }

    public bool InLobby { get; set; }

    public ServerRoom? Room { get; set; }

    public ServerActor? Actor { get; set; }

    /// <summary>Rooms created from this peer's address that still exist.</summary>
    public int LiveRoomsCreated
    {
        get => Quota.LiveRooms;
        set => Quota.LiveRooms = value;
    }

    public string NickName { get; set; } = string.Empty;

    public long DroppedByRate { get; set; }

    /// <summary>Token bucket: true when this message fits the peer's rate.</summary>
    public bool TakeToken(long now, int perSecond, int burst) => messages.Take(now, perSecond * 60.0, burst);
}
