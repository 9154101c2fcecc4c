/*
 * Limits how often each key may act, with one token bucket per key, made when the key is first
 * seen. A request that finds its bucket empty is refused at once, not queued.
 */
using System.Threading.RateLimiting;

namespace Nettlerun.Server;

/// <summary>Token buckets by key (an account, or an address before sign-in), one set per kind of request.</summary>
internal sealed class CallerRateLimits : IDisposable
{
    private readonly PartitionedRateLimiter<string> limiter;

    public CallerRateLimits(RateLimit limit)
    {
        // The limiter rejects zero, hence the floor of 1. With a burst of 5, five requests pass in
        // a row and a sixth waits for new tokens.
        limiter = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, limit.Burst),
            TokensPerPeriod = Math.Max(1, limit.PerMinute),
            ReplenishmentPeriod = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
    }

    public bool TryTake(string key)
    {
        using var lease = limiter.AttemptAcquire(key);
        return lease.IsAcquired;
    }

    public void Dispose() => limiter.Dispose();
}
