using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nettlerun.Engine;

namespace Nettlerun.Bench.Physics;

[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBenchmarks
{
    private PhysicsArena arena = null!;
    private readonly List<RaycastHit2D> hits = new();

    [GlobalSetup]
    public void Setup() => arena = new PhysicsArena();

    /// <summary>One fixed step of 300 colliders with 100 moving bodies.</summary>
    [Benchmark]
    public void Step() => arena.Step();

    /// <summary>A long ray across the whole arena, first hit.</summary>
    [Benchmark]
    public RaycastHit2D Raycast() => arena.World.Raycast(new Vector2(-1, 18.9f), Vector2.UnitX, 100f, 1 << 8, false);

    /// <summary>A short downward ground probe, the kind a character controller casts every frame.</summary>
    [Benchmark]
    public RaycastHit2D GroundProbe() => arena.World.Raycast(new Vector2(30.3f, 9f), -Vector2.UnitY, 2f, 1 << 8);

    [Benchmark]
    public RaycastHit2D BoxCast() => arena.World.BoxCast(new Vector2(30.3f, 9f), new Vector2(0.6f, 0.6f), 0, -Vector2.UnitY, 2f, 1 << 8);

    /// <summary>A frame's worth: one step, then eight characters probe the ground over shapes that just moved.</summary>
    [Benchmark]
    public float StepAndGroundProbes()
    {
        arena.Step();
        float total = 0;
        for (int i = 0; i < 8; i++) total += arena.World.Raycast(new Vector2(0.3f + i * 6.1f, 9f), -Vector2.UnitY, 2f, 1 << 8).Distance;
        return total;
    }

    [Benchmark]
    public int RaycastAll() => arena.World.RaycastAll(new Vector2(-1, 16.3f), Vector2.UnitX, hits, 100f);
}
