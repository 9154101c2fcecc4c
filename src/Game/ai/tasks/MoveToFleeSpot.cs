/*
 * Hands the shared flee spot to the bot as its target and keeps running, even after arrival, until
 * the variable is empty.
 */
using Nettlerun.Ai.BehaviourTrees;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>Goes to the flee spot in <c>fleeTarget</c>.</summary>
public class MoveToFleeSpot : ActionTask
{
    public AIScript? ai;
    public SharedTransform fleeTarget = new();

    public override void OnAwake() => ai = GetComponent<AIScript>();

    public override TreeStatus OnUpdate()
    {
        if (fleeTarget.Value is not { } spot) return TreeStatus.Failure;
        ai?.SetTarget(spot);
        return TreeStatus.Running;
    }
}
