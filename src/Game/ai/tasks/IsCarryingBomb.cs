/*
 * Publishes whether the bot carries the bomb, and on failure clears both the shared prey and the
 * bot's own target so that no chase outlasts the bomb.
 */
using Nettlerun.Ai.BehaviourTrees;
using Nettlerun.Game.Modes.Bomb;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>The bot carries the bomb; when it does not, it forgets whom it chased.</summary>
public class IsCarryingBomb : ConditionalTask
{
    public AIScript? ai;
    public SharedBool _isCarryingBomb = new();
    public SharedTransform closestObject = new();
    private BombStomp? bombStomp;

    public override void OnAwake() => ai = GetComponent<AIScript>();

    public override TreeStatus OnUpdate()
    {
        // Looked up again on later updates until found; until then the bot counts as not carrying.
        bombStomp ??= GetComponentInParent<BombStomp>();
        bool carrying = ai is not null && bombStomp is not null && ai.IsCarryingBomb(bombStomp);
        _isCarryingBomb.Value = carrying;
        if (carrying) return TreeStatus.Success;
        closestObject.Value = null;
        ai?.SetTarget(null);
        return TreeStatus.Failure;
    }
}
