namespace Nettlerun.RoomServer;

/// <summary>A rate with bursts: refills at a steady rate up to a cap, each action takes one token.</summary>
internal struct TokenBucket
{
    private double tokens;
    private long lastRefill;

    public TokenBucket(long now, int burst)
    {
        tokens = burst;
        lastRefill = now;
    }

    /// <summary>True when one more action fits the rate, and takes it.</summary>
    public bool Take(long now, double perMinute, int burst)
    {
        Refill(now, perMinute, burst);
        if (tokens < 1) return false;
        tokens -= 1;
        return true;
    }

    /// <summary>True once the bucket is back to its cap, so forgetting it gives nothing away.</summary>
    public bool IsFull(long now, double perMinute, int burst)
    {
        Refill(now, perMinute, burst);
        return tokens >= burst;
    }

    private void Refill(long now, double perMinute, int burst)
    {
        if (now <= lastRefill) return;
        tokens = Math.Min(burst, tokens + (now - lastRefill) * perMinute / 60_000.0);
        lastRefill = now;
    }
}
