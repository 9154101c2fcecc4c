/*
 * Queues the letter box at Low, which ranks it beneath the letters and players that sibling tasks
 * enqueue at Medium or above.
 */
using Nettlerun.Ai.BehaviourTrees;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>The letter box while it stands, at any distance.</summary>
public class IsCloseToWordTile : ConditionalTask
{
    public AIScript? ai;
    public SharedTransform closestWordTile = new();

    public override void OnAwake() => ai = GetComponent<AIScript>();

    public override TreeStatus OnUpdate()
    {
        var found = ai?.FindWordTileInRange();
        // A failed search stores null here, clearing the earlier find.
        closestWordTile.Value = found;
        if (found is null) return TreeStatus.Failure;
        ai!.queue.Enqueue(found, EnumPriority.Low);
        return TreeStatus.Success;
    }
}
