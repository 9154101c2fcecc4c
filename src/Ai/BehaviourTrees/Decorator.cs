namespace Nettlerun.Ai.BehaviourTrees;

/// <summary>A parent of exactly one child that changes how it runs or what it answers.</summary>
public abstract class Decorator : ParentTask
{
    public override int MaxChildren => 1;

    public TreeTask Child => Children.Count == 1 ? Children[0] : throw new InvalidOperationException($"{GetType().Name} has no child task.");

    internal override bool IsConditionalBranch => Children.Count == 1 && Children[0].IsConditionalBranch;

    internal override void Begin() => ClearChildStatuses();
}
