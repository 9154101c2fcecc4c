using BenchmarkDotNet.Attributes;
using Nettlerun.Engine;

namespace Nettlerun.Bench.Core;

/// <summary>One engine frame under load; the bars are 0.1 ms for the objects and 0.05 ms for the routines, 0 B each.</summary>
[Config(typeof(BenchConfig))]
public class FrameBenchmarks
{
    private HeadlessHost objects = null!;
    private HeadlessHost routines = null!;

    [GlobalSetup]
    public void Setup()
    {
        objects = BenchScenes.ObjectsWithTwoUpdaters(500);
        routines = BenchScenes.RoutinesWaitingOnSeconds(1000);
    }

    [Benchmark(Description = "Frame, 500 objects x 2 updating components")]
    public void FrameWith500Objects() => objects.Runtime.Tick(1f / 60f);

    [Benchmark(Description = "Frame, 1000 routines waiting on seconds")]
    public void FrameWith1000Routines() => routines.Runtime.Tick(1f / 60f);
}
