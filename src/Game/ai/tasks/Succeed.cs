using Nettlerun.Ai.BehaviourTrees;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>Always succeeds: the second child of a selector that lets an optional check fail without ending the branch.</summary>
public sealed class Succeed : ConditionalTask
{
    public override TreeStatus OnUpdate() => TreeStatus.Success;
}
