namespace Nettlerun.Protocol;

/// <summary>Bounds every decoder enforces, so a hostile peer cannot make a reader allocate or recurse without end.</summary>
public static class WireLimits
{
    public const int MaxMessageBytes = 64 * 1024;

    /// <summary>
    /// What a client accepts from the server: a room's answer to a join carries every member's properties.
    /// The server refuses options whose answers could exceed it, and splits room lists to stay under it.
    /// </summary>
    public const int MaxServerMessageBytes = 512 * 1024;

    /// <summary>A client's batch of streamed view states never exceeds this, whatever its link allows.</summary>
    public const int MaxStreamMessageBytes = 8 * 1024;
    public const int MaxStringBytes = 8 * 1024;
    public const int MaxCollectionCount = 1024;
    public const int MaxDepth = 8;
}
