/*
 * Vets a player that another task has put in closestObject, and queues it at VeryLow only if its
 * NameSystem passes the bot's letter check.
 */
using Nettlerun.Ai.BehaviourTrees;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Steal;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>The player in <c>closestObject</c> holds a letter the bot could take: the last candidate.</summary>
public class IsPlayerCarryingLetter : ConditionalTask
{
    public AIScript? ai;
    public SharedTransform closestObject = new();

    public override void OnAwake() => ai = GetComponent<AIScript>();

    public override TreeStatus OnUpdate()
    {
        var player = closestObject.Value;
        var names = player?.GameObject.GetComponent<NameSystem>();
        if (ai is not null && names is not null && ai.IsCarryingLetter(names))
        {
            ai.queue.Enqueue(player, EnumPriority.VeryLow);
            return TreeStatus.Success;
        }
        // An empty variable, a player without a NameSystem and a refused letter all end here,
        // dropping the candidate and the bot's current target.
        closestObject.Value = null;
        ai?.SetTarget(null);
        return TreeStatus.Failure;
    }
}
