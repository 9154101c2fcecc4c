using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;

namespace Nettlerun.Bench.Data;

/// <summary>
/// The suite's short job, whose figures are means over many saves (so collections of the large strings are in
/// them), plus one save per iteration for 200 iterations, whose median is the p50 of single saves. That job warms
/// up for 150 saves: a process's first hundred or so run the JIT's quick first-tier code of the serialiser and the
/// store, several times slower, and a median over them would measure the tiering rather than the save.
/// </summary>
public sealed class PlayerDataConfig : ManualConfig
{
    public PlayerDataConfig()
    {
        AddJob(Job.Default.WithLaunchCount(1).WithWarmupCount(4).WithIterationCount(12).WithId("Short"));
        AddJob(Job.Default.WithLaunchCount(1).WithWarmupCount(150).WithIterationCount(200).WithInvocationCount(1).WithUnrollFactor(1).WithId("OnePerIteration"));
        AddDiagnoser(MemoryDiagnoser.Default);
        AddColumn(StatisticColumn.Median, StatisticColumn.P90);
    }
}
