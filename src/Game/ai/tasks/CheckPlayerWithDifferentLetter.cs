/*
 * Publishes the player found by the bot's search in a shared variable and queues it at High for
 * MoveToPrioritizedTarget to weigh.
 */
using Nettlerun.Ai.BehaviourTrees;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>The closest player holding a letter the bot lacks.</summary>
public class CheckPlayerWithDifferentLetter : ConditionalTask
{
    public AIScript? ai;
    public SharedTransform playerWithDifferentLetter = new();

    public override void OnAwake() => ai = GetComponent<AIScript>();

    public override TreeStatus OnUpdate()
    {
        var found = ai?.FindPlayerWithDifferentLetter();
        // Written before the null test, so a failed search clears the variable.
        playerWithDifferentLetter.Value = found;
        if (found is null) return TreeStatus.Failure;
        ai!.queue.Enqueue(found, EnumPriority.High);
        return TreeStatus.Success;
    }
}
