namespace Nettlerun.Bench.Net;

/// <summary>A histogram of delivery delays in 50 us bins up to 2 s; one per pumping thread, merged at the end.</summary>
public sealed class LatencyRecorder
{
    private const double BinMs = 0.05;
    private const int Bins = 40_000;
    private readonly long[] bins = new long[Bins + 1];

    public long Count { get; private set; }

    public double MaxMs { get; private set; }

    public void Add(double ms)
    {
        int bin = ms <= 0 ? 0 : (int)Math.Min(Bins, ms / BinMs);
        bins[bin]++;
        Count++;
        if (ms > MaxMs) MaxMs = ms;
    }

    public void Merge(LatencyRecorder other)
    {
        for (int i = 0; i < bins.Length; i++) bins[i] += other.bins[i];
        Count += other.Count;
        MaxMs = Math.Max(MaxMs, other.MaxMs);
    }

    /// <summary>The upper edge of the bin holding the p-th delay, in milliseconds.</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return double.NaN;
        long rank = Math.Max(1, (long)Math.Ceiling(p * Count));
        long seen = 0;
        for (int i = 0; i < bins.Length; i++)
        {
            seen += bins[i];
            if (seen >= rank) return (i + 1) * BinMs;
        }
        return MaxMs;
    }
}
