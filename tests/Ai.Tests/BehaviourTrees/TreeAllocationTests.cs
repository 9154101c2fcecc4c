/*
 * Guards the rule that ticking a tree creates no garbage, both in steady running and when a branch
 * is entered for the first time. One test warms up the sample tree and measures a thousand ticks;
 * the other opens Gate conditions to steer a fresh tree into untouched branches and reads the
 * thread's allocation counter around a single tick.
 */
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
        // Warms the tree up so that one-time costs are paid before measuring starts.
        for (int i = 0; i < 100; i++) tree.Tick();

        Assert.Equal(0, SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 1000; i++) tree.Tick();
        }));
    }

    // A bot's tree reaches some branches only when the match gives a reason (carrying the bomb, say): the first
    // run of a parallel or a random selector then must not size its buffers mid-match.
    [Fact]
    public void A_parallel_or_random_branch_first_reached_allocates_nothing()
    {
        var host = new HeadlessHost();
        // Both start at the largest value so that Math.Min keeps the smallest reading of the three
        // trials; a one-off cost outside the tree, such as compiling a method on first use, then
        // does not fail the test.
        long parallel = long.MaxValue, random = long.MaxValue;
        for (int trial = 0; trial < 3; trial++)
        {
            var toParallel = new Gate();
            var toRandom = new Gate();
            // A new tree per trial, since a branch can be reached for the first time only once.
            var tree = new GameObject("Agent").AddComponent<BehaviourTree>();
            tree.TickOnUpdate = false;
            tree.Root = new Selector
            {
                new Sequence(AbortType.Both) { toParallel, new ParallelComposite { new Busy(), new Busy() } },
                new Sequence(AbortType.LowerPriority) { toRandom, new RandomSelector { new Busy(), new Busy(), new Busy() } },
                new Busy(),
            };
            // With both gates shut these ticks settle in the last Busy, leaving the parallel and
            // the random selector unvisited.
            for (int i = 0; i < 5; i++) tree.Tick();

            toParallel.Open = true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            tree.Tick();
            parallel = Math.Min(parallel, GC.GetAllocatedBytesForCurrentThread() - before);

            // Shutting the first gate makes its sequence abort itself, and the open second gate
            // leads the same tick into the random selector.
            toParallel.Open = false;
            toRandom.Open = true;
            before = GC.GetAllocatedBytesForCurrentThread();
            tree.Tick();
            random = Math.Min(random, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal((0L, 0L), (parallel, random));
    }

    private sealed class Gate : ConditionalTask
    {
        public bool Open;

        public override TreeStatus OnUpdate() => Open ? TreeStatus.Success : TreeStatus.Failure;
    }

    /// <summary>
    /// Never finishes, so the tree stays in one run and no restart mixes into the measurement.
    /// </summary>
    private sealed class Busy : ActionTask
    {
        public override TreeStatus OnUpdate() => TreeStatus.Running;
    }
}
