namespace Nettlerun.Server;

/// <summary>A request over its caller's rate: answered 429, and to the game an Unavailable to try again later.</summary>
internal sealed class RateLimitedException : Exception
{
    public RateLimitedException(string message)
        : base(message)
    {
    }
}
