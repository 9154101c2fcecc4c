/*
 * Chooses whom the bomb carrier goes after; isCarryingBomb has to be current before the update,
 * since this task only reads it.
 */
using Nettlerun.Ai.BehaviourTrees;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>The bomb carrier's prey: the closest object of <see cref="tag"/> within <see cref="range"/>.</summary>
public class IsCloseToTarget : ConditionalTask
{
    public AIScript? ai;
    public SharedTransform closestObject = new();
    public SharedBool isCarryingBomb = new();
    public string tag = "Player";
    public float range = 40f;

    public override void OnAwake() => ai = GetComponent<AIScript>();

    public override TreeStatus OnUpdate()
    {
        var found = ai?.FindClosestInRange(tag, range);
        if (found is not null && isCarryingBomb.Value)
        {
            closestObject.Value = found;
            return TreeStatus.Success;
        }
        // Reached with nobody in range or without the bomb; clearing makes a MoveTowardsTarget
        // bound to the same variable fail.
        closestObject.Value = null;
        return TreeStatus.Failure;
    }
}
