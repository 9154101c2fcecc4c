using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nettlerun.Ai.BehaviourTrees;
using Nettlerun.Ai.Navigation;
using Nettlerun.Bench.Core;
using Nettlerun.Engine;

namespace Nettlerun.Bench.Ai;

[Config(typeof(BenchConfig))]
public class AiBenchmarks
{
    private NavGraph graph = null!;
    private NavPathfinder finder = null!;
    private readonly NavPath path = new();
    private Vector2 from, to;
    private HeadlessHost host = null!;
    private BehaviourTree tree = null!;

    [GlobalSetup]
    public void Setup()
    {
        graph = BenchLevels.Row(200);
        finder = new NavPathfinder(graph);
        from = graph.Segments[0].PointAt(1) + new Vector2(0, 0.1f);
        to = graph.Segments[199].PointAt(graph.Segments[199].Left + 1) + new Vector2(0, 0.4f);

        host = new HeadlessHost();
        tree = new GameObject("Bot").AddComponent<BehaviourTree>();
        tree.TickOnUpdate = false;
        tree.RestartWhenComplete = true;
        tree.Root = Nettlerun.Ai.Tests.BehaviourTrees.SampleTrees.TwentyNodes(out _);
        host.Step();
        for (int i = 0; i < 100; i++) tree.Tick();
    }

    /// <summary>An agent's whole request across a 200-segment level: snap both ends to the graph, then A* end to end.</summary>
    [Benchmark]
    public int PathQuery200Segments()
    {
        graph.TryGetStandingPoint(from, 0.3f, out var start);
        graph.TryGetClosestPoint(to, 10f, out var goal);
        finder.FindPath(start, goal, path);
        return path.Count;
    }

    /// <summary>One tick of a twenty-node tree with aborts re-checked, a flipping condition and shared variables.</summary>
    [Benchmark]
    public TreeStatus BehaviourTreeTick20Nodes() => tree.Tick();
}
