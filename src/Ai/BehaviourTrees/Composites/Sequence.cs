/*
 * Tick picks up at CurrentChildIndex, which it advances only past a success, so a running child is
 * ticked again next time without rerunning those before it; with no children the answer is
 * success.
 */
namespace Nettlerun.Ai.BehaviourTrees;

/// <summary>Runs children in order until one fails (failure) or all succeed (success).</summary>
public class Sequence : Composite
{
    public Sequence() { }

    public Sequence(AbortType abortType) => AbortType = abortType;

    internal override TreeStatus Tick()
    {
        var children = Children;
        while (CurrentChildIndex < children.Count)
        {
            var status = Tree.Run(children[ChildAt(CurrentChildIndex)]);
            if (status == TreeStatus.Running) return TreeStatus.Running;
            if (status == TreeStatus.Failure) return TreeStatus.Failure;
            CurrentChildIndex++;
        }
        return TreeStatus.Success;
    }
}
