/*
 * Reports missile pursuit through a status and a shared flag, and drops the escape target as soon
 * as the pursuit ends.
 */
using Nettlerun.Ai.BehaviourTrees;
using Nettlerun.Game.Modes.Survival;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>A missile chases the bot.</summary>
public class IsTargetedByMissile : ConditionalTask
{
    public AIScript? ai;
    public SharedBool _isTargetedByMissile = new();
    public SharedTransform closestObject = new();
    private TowerStomp? towerStomp;

    public override void OnAwake() => ai = GetComponent<AIScript>();

    public override TreeStatus OnUpdate()
    {
        // Searched for again while still null; a bot without the component counts as not targeted.
        towerStomp ??= GetComponentInParent<TowerStomp>();
        bool targeted = ai is not null && towerStomp is not null && ai.IsTargetedByMissile(towerStomp);
        _isTargetedByMissile.Value = targeted;
        if (targeted) return TreeStatus.Success;
        // Clears the shared object as well as the bot's target, since a follower of that variable
        // would set the target again.
        closestObject.Value = null;
        ai?.SetTarget(null);
        return TreeStatus.Failure;
    }
}
