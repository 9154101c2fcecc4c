namespace Nettlerun.Ai.BehaviourTrees;

/// <summary>Reruns its child (once per tick at most) until it fails, then answers success.</summary>
public sealed class UntilFailure : Decorator
{
    internal override TreeStatus Tick()
        => Tree.Run(Child) == TreeStatus.Failure ? TreeStatus.Success : TreeStatus.Running;
}
