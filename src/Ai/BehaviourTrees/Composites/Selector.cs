/*
 * Tick picks up at CurrentChildIndex, which it advances only past a failure, so a running child is
 * ticked again next time without rerunning those before it; with no children the answer is
 * failure.
 */
namespace Nettlerun.Ai.BehaviourTrees;

/// <summary>Runs children in order until one succeeds (success) or all fail (failure).</summary>
public class Selector : Composite
{
    public Selector() { }

    public Selector(AbortType abortType) => AbortType = abortType;

    internal override TreeStatus Tick()
    {
        var children = Children;
        while (CurrentChildIndex < children.Count)
        {
            var status = Tree.Run(children[ChildAt(CurrentChildIndex)]);
            if (status == TreeStatus.Running) return TreeStatus.Running;
            if (status == TreeStatus.Success) return TreeStatus.Success;
            CurrentChildIndex++;
        }
        return TreeStatus.Failure;
    }
}
