namespace Nettlerun.Ai.BehaviourTrees;

/// <summary>
/// Runs its child <see cref="Count"/> times (or for ever), one run per tick at most, so an instant child cannot spin;
/// answers the child's last answer, or failure at once when <see cref="EndOnFailure"/> is set.
/// </summary>
public sealed class Repeater : Decorator
{
    private int runs;

    public int Count { get; set; } = 1;

    public bool RepeatForever { get; set; }

    public bool EndOnFailure { get; set; }

    internal override void Begin()
    {
        base.Begin();
        runs = 0;
    }

    internal override TreeStatus Tick()
    {
        var status = Tree.Run(Child);
        if (status == TreeStatus.Running) return TreeStatus.Running;
        if (EndOnFailure && status == TreeStatus.Failure) return TreeStatus.Failure;
        runs++;
        if (!RepeatForever && runs >= Count) return status;
        return TreeStatus.Running;
    }
}
