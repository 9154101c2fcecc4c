using BenchmarkDotNet.Attributes;

namespace Nettlerun.Bench.Match;

[MemoryDiagnoser]
[MedianColumn]
public class MatchBenchmarks
{
    private MatchBenchArena arena = null!;

    [GlobalSetup]
    public void Setup() => arena = new MatchBenchArena();

    /// <summary>The four characters' work for one physics step, with stomps and statuses under way (the 0.1 ms bar).</summary>
    [Benchmark]
    public void CharactersStep() => arena.CharactersStep();

    /// <summary>A whole scripted frame: input, physics contacts (stomp landings), characters, animators, effects.</summary>
    [Benchmark]
    public void Frame() => arena.Frame();
}
