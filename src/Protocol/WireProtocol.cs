namespace Nettlerun.Protocol;

/// <summary>Fixed facts of the protocol shared by client and server.</summary>
public static class WireProtocol
{
    /// <summary>Raised whenever a message layout changes, so old and new peers refuse each other cleanly.</summary>
    public const int Version = 3;

    /// <summary>Actor numbers own blocks of view ids: actor a allocates a * ViewIdsPerActor + 1 ... + ViewIdsPerActor - 1.</summary>
    public const int ViewIdsPerActor = 1000;

    /// <summary>What the server's relay of a stream batch adds to the client's: the sender's actor number.</summary>
    public const int StreamStampBytes = 4;

    /// <summary>The UDP handshake key; the real admission check is the app id in the hello.</summary>
    public const string UdpConnectionKey = "Nettlerun/1";

    public static int ActorOfViewId(int viewId) => viewId / ViewIdsPerActor;
}
