using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nettlerun.Engine;

namespace Nettlerun.Bench.Physics;

/// <summary>One step and one ground probe as the world grows, stacked upwards and laid out sideways.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsScalingBenchmarks
{
    private PhysicsStack stack = null!;
    private Vector2 probe;

    [Params(300, 1200, 4800)]
    public int Colliders { get; set; }

    [Params(StackLayout.Upward, StackLayout.Sideways)]
    public StackLayout Layout { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        stack = new PhysicsStack(Colliders, Layout);
        // Just above a tile in the middle of the world, as a character's controller probes the ground.
        int middle = Colliders / 12;
        probe = Layout == StackLayout.Upward ? new Vector2(3.3f, middle * 4f + 1f) : new Vector2(middle * 3f + 0.3f, 5f);
    }

    [Benchmark]
    public void Step() => stack.Step();

    /// <summary>A short downward probe against the tiles.</summary>
    [Benchmark]
    public RaycastHit2D GroundProbe() => stack.World.Raycast(probe, -Vector2.UnitY, 2f, 1 << 8);
}
