/*
 * Builds a fixed twenty-node tree, together with the small leaves it needs, for tests that want
 * many node kinds at work at once. The first branch depends on a condition that changes its answer
 * on every call; the second ends in a task that never finishes, so the tree keeps something
 * running. Some counters write to one shared variable.
 */
using Nettlerun.Ai.BehaviourTrees;

namespace Nettlerun.Ai.Tests.BehaviourTrees;

internal static class SampleTrees
{
    /// <summary>A bot-shaped tree of twenty nodes with aborts, a flipping condition and shared variables.</summary>
    public static TreeTask TwentyNodes(out Toggle flipper)
    {
        flipper = new Toggle();
        var repeat = new Repeater { Count = 2 };
        // The nested initialiser names the SharedInt the field already holds. The counters named
        // "count" therefore bind to one variable, while unnamed ones keep their own.
        repeat.Add(new Counter { count = { Name = "count" } });
        return new Selector // 1
        {
            new Sequence(AbortType.LowerPriority) // 2
            {
                // The numbers beside the nodes count them in depth-first order and must be kept
                // right when a node is added or removed.
                new Constant(true), // 3
                flipper, // 4
                new Counter { count = { Name = "count" } }, // 5
                repeat, // 6, 7
            },
            new Sequence(AbortType.Self) // 8
            {
                new Inverter { new Constant(false) }, // 9, 10
                new Constant(true), // 11
                new ParallelComposite { new Counter(), new Counter { count = { Name = "count" } } }, // 12, 13, 14
                new Selector { new Constant(false), new Constant(false), new Counter() }, // 15, 16, 17, 18
                new UntilFailure { new Running() }, // 19, 20
            },
        };
    }

    internal sealed class Constant(bool value) : ConditionalTask
    {
        public override TreeStatus OnUpdate() => value ? TreeStatus.Success : TreeStatus.Failure;
    }

    internal sealed class Toggle : ConditionalTask
    {
        private bool value;

        public override TreeStatus OnUpdate()
        {
            // Flips before answering, so the first call succeeds, the second fails, and so on.
            value = !value;
            return value ? TreeStatus.Success : TreeStatus.Failure;
        }
    }

    internal sealed class Counter : ActionTask
    {
        public SharedInt count = new();

        public override TreeStatus OnUpdate()
        {
            count.Value++;
            return TreeStatus.Success;
        }
    }

    internal sealed class Running : ActionTask
    {
        public override TreeStatus OnUpdate() => TreeStatus.Running;
    }
}
