using Nettlerun.Protocol;

namespace Nettlerun.RoomServer;

/// <summary>One seat of a room: a member, active or waiting for its rejoin.</summary>
internal sealed class ServerActor
{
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

    /// <summary>Null while inactive.</summary>
    public ServerPeer? Peer { get; set; }

    public long InactiveUntil { get; set; }

    public int CachedEventCount { get; set; }

    public long CachedBytes { get; set; }

    public bool IsActive => Peer is not null;
}
