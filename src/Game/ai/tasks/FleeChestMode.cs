/*
 * Steers the bot with a private currentTarget beside the shared fleeTarget, so a spot that another
 * task writes mid-walk does not turn the bot around before it arrives.
 */
using Nettlerun.Ai.BehaviourTrees;
using Nettlerun.Engine;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>The trophy holder runs from flee spot to flee spot, taking a new one only on arrival.</summary>
public class FleeChestMode : ActionTask
{
    public AIScript? ai;
    public SharedTransform fleeTarget = new();
    public Transform? currentTarget;

    public override void OnAwake() => ai = GetComponent<AIScript>();

    public override void OnStart() => currentTarget = fleeTarget.Value;

    public override TreeStatus OnUpdate()
    {
        if (ai is null) return TreeStatus.Failure;
        if (fleeTarget.Value is null)
        {
            currentTarget = null;
        }
        else if (ai.IsArrivedOnGoal())
        {
            // On arrival a changed fleeTarget is adopted as it is; an unchanged one is replaced by
            // a fresh draw, which needs at least two spots, else the bot keeps its present one.
            if (fleeTarget.Value != currentTarget) currentTarget = fleeTarget.Value;
            else if (ai.FindFleeSpots()?.GetFleeTargetTransform() is { Length: > 1 } spots)
                fleeTarget.Value = currentTarget = FleeSpotChoice.Different(ai.Runtime.Random, spots, currentTarget);
        }
        if (currentTarget is null) return TreeStatus.Failure;
        ai.SetTarget(currentTarget);
        return TreeStatus.Running;
    }
}
