namespace Nettlerun.Ai.BehaviourTrees;

/// <summary>A leaf that answers a question with success or failure; composites with aborts re-ask it.</summary>
public abstract class ConditionalTask : TreeTask
{
    internal override bool IsConditionalBranch => true;
}
