using BenchmarkDotNet.Attributes;

namespace Nettlerun.Bench.Platformer;

[MemoryDiagnoser]
[MedianColumn]
public class PlatformerBenchmarks
{
    private PlatformerArena arena = null!;

    [GlobalSetup]
    public void Setup() => arena = new PlatformerArena();

    /// <summary>Abilities and controller moves of all eight characters for one step (the 0.3 ms bar).</summary>
    [Benchmark]
    public void CharactersStep() => arena.CharactersStep();

    /// <summary>A whole scripted frame: input, physics step, characters, late update.</summary>
    [Benchmark]
    public void Frame() => arena.Frame();
}
