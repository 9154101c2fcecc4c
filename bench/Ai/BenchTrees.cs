/*
 * Builds a behaviour tree of twenty nodes from library composites and four small private tasks
 * with predictable results. The root Selector tries a guarded Sequence first and a fallback
 * Sequence second. Toggle flips its answer on each evaluation, so the guard swings between passing
 * and failing, while the fallback ends on a task that stays running.
 */
using Nettlerun.Ai.BehaviourTrees;

namespace Nettlerun.Bench.Ai;

internal static class BenchTrees
{
    /// <summary>Twenty nodes shaped like a bot's tree: a guarded branch with lower-priority aborts and a busy fallback.</summary>
    public static TreeTask TwentyNodes()
    {
        var repeat = new Repeater { Count = 2 };
        repeat.Add(new Counter { count = { Name = "count" } });
        return new Selector
        {
            new Sequence(AbortType.LowerPriority)
            {
                new Constant(true),
                new Toggle(),
                new Counter { count = { Name = "count" } },
                repeat,
            },
            new Sequence(AbortType.Self)
            {
                new Inverter { new Constant(false) },
                new Constant(true),
                new ParallelComposite { new Counter(), new Counter { count = { Name = "count" } } },
                new Selector { new Constant(false), new Constant(false), new Counter() },
                new UntilFailure { new Running() },
            },
        };
    }

    private sealed class Constant(bool value) : ConditionalTask
    {
        public override TreeStatus OnUpdate() => value ? TreeStatus.Success : TreeStatus.Failure;
    }

    private sealed class Toggle : ConditionalTask
    {
        /// <summary>
        /// Starts false and is flipped before it is read, so successive evaluations give Success,
        /// Failure, Success and so on.
        /// </summary>
        private bool value;

        public override TreeStatus OnUpdate()
        {
            value = !value;
            return value ? TreeStatus.Success : TreeStatus.Failure;
        }
    }

    private sealed class Counter : ActionTask
    {
        /// <summary>
        /// Three of the tree's five counters name this variable "count"; the other two leave it
        /// unnamed.
        /// </summary>
        public SharedInt count = new();

        public override TreeStatus OnUpdate()
        {
            count.Value++;
            return TreeStatus.Success;
        }
    }

    private sealed class Running : ActionTask
    {
        /// <summary>
        /// Never reports a failure, so the UntilFailure above it has no reason to end.
        /// </summary>
        public override TreeStatus OnUpdate() => TreeStatus.Running;
    }
}
