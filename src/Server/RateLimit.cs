namespace Nettlerun.Server;

/// <summary>A token bucket: Burst at once, then PerMinute a minute.</summary>
public sealed record RateLimit(int Burst, int PerMinute);
