/*
 * Keeps the shared variable and the VeryHigh queue entry in step with the trophy's current holder,
 * so MoveToPrioritizedTarget can rank that player against the other candidates.
 */
using Nettlerun.Ai.BehaviourTrees;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>Another player holds the trophy: the top candidate; while the bot holds it, nobody is.</summary>
public class CheckPlayerWithTrophy : ConditionalTask
{
    public AIScript? ai;
    public SharedTransform _playerWithTrophy = new();
    public SharedBool isCarryingTrophy = new();

    public override void OnAwake() => ai = GetComponent<AIScript>();

    public override TreeStatus OnUpdate()
    {
        if (ai is null) return TreeStatus.Failure;
        var holder = ai.FindPlayerWithTrophy();
        if (holder is null || isCarryingTrophy.Value)
        {
            // Withdraws the entry along with the variable; otherwise a former holder could still
            // be ranked after the trophy changed hands.
            ai.queue.Dequeue(EnumPriority.VeryHigh);
            _playerWithTrophy.Value = null;
            return TreeStatus.Failure;
        }
        _playerWithTrophy.Value = holder;
        ai.queue.Enqueue(holder, EnumPriority.VeryHigh);
        return TreeStatus.Success;
    }
}
