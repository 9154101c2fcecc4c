using Nettlerun.Ai.BehaviourTrees;
using Nettlerun.Engine;
using Nettlerun.Tests.Shared;

namespace Nettlerun.Ai.Tests.BehaviourTrees;

public class TreeAllocationTests
{
    [Fact]
    public void A_warm_tick_of_a_twenty_node_tree_allocates_nothing()
    {
        var host = new HeadlessHost();
        var tree = new GameObject("Agent").AddComponent<BehaviourTree>();
        tree.TickOnUpdate = false;
        tree.RestartWhenComplete = true;
        tree.Root = SampleTrees.TwentyNodes(out _);
        for (int i = 0; i < 100; i++) tree.Tick();

        Assert.Equal(0, SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 1000; i++) tree.Tick();
        }));
    }
}
