/*
 * Picks someone near for a bot under missile pursuit, relying on the shared flag being updated
 * before this task runs.
 */
using Nettlerun.Ai.BehaviourTrees;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>While a missile chases the bot: the closest object of <see cref="tag"/> within <see cref="range"/>.</summary>
public class IsCloseToOtherPlayer : ConditionalTask
{
    public AIScript? ai;
    public SharedTransform closestObject = new();
    public SharedBool isTargetedByMissile = new();
    public string tag = "Player";
    public float range = 12f;

    public override void OnAwake() => ai = GetComponent<AIScript>();

    public override TreeStatus OnUpdate()
    {
        var found = ai?.FindClosestInRange(tag, range);
        if (found is not null && isTargetedByMissile.Value)
        {
            closestObject.Value = found;
            return TreeStatus.Success;
        }
        // Cleared when either condition fails, so a player now out of range, or one chosen before
        // the missile was lost, is not followed further.
        closestObject.Value = null;
        return TreeStatus.Failure;
    }
}
