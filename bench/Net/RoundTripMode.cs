namespace Nettlerun.Bench.Net;

/// <summary>Console mode: times single round trips and prints their percentiles (BenchmarkDotNet reports means of batches).</summary>
public static class RoundTripMode
{
    public static int Run(string[] args)
    {
        int trips = ArgInt(args, "--trips", 3000);
        int gapMs = ArgInt(args, "--gap-ms", 4);
        using var trip = new UdpRoundTrip();
        // Paced under the server's default per-peer rate (400 a second), as a game's calls are.
        for (int i = 0; i < 200; i++) Paced(trip, gapMs);
        var samples = new double[trips];
        for (int i = 0; i < trips; i++) samples[i] = Paced(trip, gapMs);
        Array.Sort(samples);
        Console.WriteLine($"UDP loopback call round trip, {trips} trips {gapMs} ms apart: p50 {Percentile(samples, 0.50):F3} ms, p90 {Percentile(samples, 0.90):F3} ms, p99 {Percentile(samples, 0.99):F3} ms, max {samples[^1]:F3} ms");
        return 0;
    }

    private static double Paced(UdpRoundTrip trip, int gapMs)
    {
        double ms = trip.Trip();
        Thread.Sleep(gapMs);
        return ms;
    }

    public static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    public static int ArgInt(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
