using System.Collections;

namespace Nettlerun.Ai.BehaviourTrees;

/// <summary>A task with children, built with a collection initialiser: <c>new Sequence { a, b }</c>.</summary>
public abstract class ParentTask : TreeTask, IEnumerable<TreeTask>
{
    private readonly List<TreeTask> children = new();

    public IReadOnlyList<TreeTask> Children => children;

    /// <summary>Most children a parent of this kind accepts.</summary>
    public virtual int MaxChildren => int.MaxValue;

    public void Add(TreeTask child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (children.Count >= MaxChildren)
            throw new InvalidOperationException($"{GetType().Name} takes at most {MaxChildren} child task(s).");
        if (child.Parent is not null) throw new InvalidOperationException($"{child} already has a parent.");
        child.Parent = this;
        child.IndexInParent = children.Count;
        children.Add(child);
    }

    public IEnumerator<TreeTask> GetEnumerator() => children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => children.GetEnumerator();

    /// <summary>Marks every child as not run yet, so a rerun's answers are not mixed with stale ones.</summary>
    internal void ClearChildStatuses()
    {
        for (int i = 0; i < children.Count; i++) children[i].Status = TreeStatus.Inactive;
    }

    internal override void AbortChildren()
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].IsRunning) Tree.Abort(children[i]);
    }
}
