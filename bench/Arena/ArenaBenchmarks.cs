using BenchmarkDotNet.Attributes;

namespace Nettlerun.Bench.Arena;

[MemoryDiagnoser]
[MedianColumn]
public class ArenaBenchmarks
{
    private ArenaMatchFrame arena = null!;

    [GlobalSetup]
    public void Setup() => arena = new ArenaMatchFrame();

    /// <summary>One whole headless engine frame of the arena with all its props and decorations at work (the 0.15 ms bar).</summary>
    [Benchmark]
    public void Frame() => arena.Frame();
}
