/*
 * Publishes the trophy pickup the bot can collect and queues it at High, below the VeryHigh that
 * CheckPlayerWithTrophy gives a holder.
 */
using Nettlerun.Ai.BehaviourTrees;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>The closest trophy pickup, at any distance.</summary>
public class IsCloseToTrophy : ConditionalTask
{
    public AIScript? ai;
    public SharedTransform closestTrophy = new();

    public override void OnAwake() => ai = GetComponent<AIScript>();

    public override TreeStatus OnUpdate()
    {
        if (ai is null) return TreeStatus.Failure;
        var found = ai.FindCollectibleTrophy();
        closestTrophy.Value = found;
        if (found is null)
        {
            // Once no pickup is found, its queue entry is withdrawn too, so the bot does not keep
            // heading for it.
            ai.queue.Dequeue(EnumPriority.High);
            return TreeStatus.Failure;
        }
        ai.queue.Enqueue(found, EnumPriority.High);
        return TreeStatus.Success;
    }
}
