namespace Nettlerun.Ai.BehaviourTrees;

/// <summary>A leaf that acts on the world; it may answer running for as long as it acts.</summary>
public abstract class ActionTask : TreeTask
{
}
