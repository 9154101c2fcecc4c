/*
 * Offers the chest as a Medium candidate in the bot's queue and as a shared variable, refreshing
 * both on update.
 */
using Nettlerun.Ai.BehaviourTrees;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>The chest while it stands.</summary>
public class IsCloseToChest : ConditionalTask
{
    public AIScript? ai;
    public SharedTransform closestChest = new();

    public override void OnAwake() => ai = GetComponent<AIScript>();

    public override TreeStatus OnUpdate()
    {
        if (ai is null) return TreeStatus.Failure;
        var found = ai.FindChest();
        closestChest.Value = found;
        if (found is null)
        {
            // Without this a chest that is gone could still be picked by MoveToPrioritizedTarget.
            ai.queue.Dequeue(EnumPriority.Medium);
            return TreeStatus.Failure;
        }
        ai.queue.Enqueue(found, EnumPriority.Medium);
        return TreeStatus.Success;
    }
}
