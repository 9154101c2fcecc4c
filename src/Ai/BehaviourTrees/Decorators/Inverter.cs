namespace Nettlerun.Ai.BehaviourTrees;

/// <summary>Answers failure for its child's success and success for its failure.</summary>
public sealed class Inverter : Decorator
{
    internal override TreeStatus Tick() => Tree.Run(Child) switch
    {
        TreeStatus.Success => TreeStatus.Failure,
        TreeStatus.Failure => TreeStatus.Success,
        var s => s,
    };
}
