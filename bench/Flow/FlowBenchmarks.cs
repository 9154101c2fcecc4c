using BenchmarkDotNet.Attributes;

namespace Nettlerun.Bench.Flow;

[MemoryDiagnoser]
[MedianColumn]
public class FlowBenchmarks
{
    private FlowArenaFrame arena = null!;

    [GlobalSetup]
    public void Setup() => arena = new FlowArenaFrame();

    /// <summary>One whole headless engine frame of a started match: four game characters, every prop and decoration (the 0.15 ms bar).</summary>
    [Benchmark]
    public void MatchFrame() => arena.Frame();
}
