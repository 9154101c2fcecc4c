/*
 * Follows a shared object by passing it to the bot again on update, so a new choice by another
 * task takes effect without a restart.
 */
using Nettlerun.Ai.BehaviourTrees;
using Nettlerun.Engine;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>Follows the object in <c>closestObj</c> while it is set.</summary>
public class MoveTowardsTarget : ActionTask
{
    public AIScript? ai;
    public SharedTransform closestObj = new();

    public override void OnAwake() => ai = GetComponent<AIScript>();

    public override void OnStart()
    {
        if (closestObj.Value is { } t) ai?.SetTarget(t);
    }

    public override TreeStatus OnUpdate()
    {
        // Null is passed on as well, so losing the object clears the bot's target before the task
        // fails.
        ai?.SetTarget(closestObj.Value);
        return closestObj.Value is null ? TreeStatus.Failure : TreeStatus.Running;
    }

    public override void OnBehaviourComplete() => Log.Info("End");
}
