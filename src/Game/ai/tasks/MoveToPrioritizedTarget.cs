/*
 * Ends the chain of the candidate tasks: they fill the bot's queue, and this one turns its best
 * entry into the walking target. It keeps running whatever it finds.
 */
using Nettlerun.Ai.BehaviourTrees;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Chest;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>Takes the best queued candidate as the target every tick; a trophy holder chases nobody.</summary>
public class MoveToPrioritizedTarget : ActionTask
{
    public AIScript? ai;
    public SharedTransform currentTarget = new();
    private ChestStomp? chestStomp;

    public override void OnAwake()
    {
        ai = GetComponent<AIScript>();
        chestStomp = GetComponentInParent<ChestStomp>();
    }

    public override TreeStatus OnUpdate()
    {
        if (ai is null) return TreeStatus.Running;
        // Returns before SetTarget, so a target set by a flee task stays in force while the trophy
        // is held.
        if (chestStomp is { Enabled: true, HasTrophy: true })
        {
            currentTarget.Value = null;
            return TreeStatus.Running;
        }
        var best = ai.queue.GetPriority();
        currentTarget.Value = best;
        ai.SetTarget(best);
        return TreeStatus.Running;
    }
}
