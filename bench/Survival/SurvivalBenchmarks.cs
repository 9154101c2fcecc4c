using BenchmarkDotNet.Attributes;

namespace Nettlerun.Bench.Survival;

[MemoryDiagnoser]
[MedianColumn]
public class SurvivalBenchmarks
{
    private SurvivalBenchArena arena = null!;

    [GlobalSetup]
    public void Setup()
    {
        arena = new SurvivalBenchArena();
        // 5 arrows, 4 meteors, 3 lasers and the missile: measure nothing less than the full volley.
        if (arena.InFlight() < 13) throw new InvalidOperationException("only " + arena.InFlight() + " challenge objects in flight");
    }

    /// <summary>A whole frame with four characters and a full volley in flight (the 0.2 ms bar).</summary>
    [Benchmark]
    public void FullVolleyFrame() => arena.Frame();
}
