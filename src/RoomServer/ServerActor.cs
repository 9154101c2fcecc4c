using Nettlerun.Protocol;

namespace Nettlerun.RoomServer;

/// <summary>One seat of a room: a member, active or waiting for its rejoin.</summary>
internal sealed class ServerActor
{
    private ServerPeer? peer;

    public ServerActor(int number, string rejoinToken)
    {
        Number = number;
        RejoinToken = rejoinToken;
    }

    public int Number { get; }

    /// <summary>A secret handed only to this member, so no one else can take its seat on rejoin.</summary>
    public string RejoinToken { get; }

    public string NickName { get; set; } = string.Empty;

    public PropertyTable Properties { get; } = new();

    /// <summary>Null while inactive. The first peer to sit here charges the seat to its address.</summary>
    public ServerPeer? Peer
    {
        get => peer;
        set
        {
            peer = value;
            if (Quota is not null || value is null) return;
            Quota = value.Quota;
            Quota.Seats++;
        }
    }

    /// <summary>
    /// The member's identity for the limits: the address that took the seat. Every seat taken from one address,
    /// rejoined or new, counts against the same buffer share.
    /// </summary>
    public AddressQuota? Quota { get; private set; }

    public long InactiveUntil { get; set; }

    public bool IsActive => Peer is not null;
}
