namespace Nettlerun.Ai.BehaviourTrees;

/// <summary>A parent that runs its children one at a time in an order; it may re-check its conditionals (<see cref="AbortType"/>).</summary>
public abstract class Composite : ParentTask
{
    public AbortType AbortType { get; set; }

    /// <summary>The child being run, or the next to run.</summary>
    public int CurrentChildIndex { get; internal set; }

    /// <summary>The child at a position of the running order (random selectors reorder).</summary>
    internal virtual int ChildAt(int position) => position;

    internal override void Begin()
    {
        CurrentChildIndex = 0;
        ClearChildStatuses();
    }

    /// <summary>Moves the run back to the child at <paramref name="childIndex"/> after an abort.</summary>
    internal virtual void ResumeAt(int childIndex) => CurrentChildIndex = childIndex;

    /// <summary>The running-order position of a child.</summary>
    internal virtual int PositionOf(int childIndex) => childIndex;

    /// <summary>The child index that <see cref="CurrentChildIndex"/> points at in running order.</summary>
    internal int CurrentChild => ChildAt(CurrentChildIndex);
}
