namespace Nettlerun.Net.Protocol;

/// <summary>Bounds every decoder enforces, so a hostile peer cannot make a reader allocate or recurse without end.</summary>
public static class WireLimits
{
    public const int MaxMessageBytes = 64 * 1024;
    public const int MaxStringBytes = 8 * 1024;
    public const int MaxCollectionCount = 1024;
    public const int MaxDepth = 8;
}
