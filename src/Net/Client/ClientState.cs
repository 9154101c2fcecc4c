namespace Nettlerun.Net;

/// <summary>Where a client is in its life with the server; the names show in logs.</summary>
public enum ClientState
{
    PeerCreated,
    Connecting,
    ConnectedToMaster,
    JoinedLobby,
    Joining,
    Joined,
    Leaving,
    Disconnecting,
    Disconnected,
}
