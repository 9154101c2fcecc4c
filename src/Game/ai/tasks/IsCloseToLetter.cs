using Nettlerun.Ai.BehaviourTrees;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>A letter pickup within <see cref="range"/>; not finding one leaves the variable and the queue as they were.</summary>
public class IsCloseToLetter : ConditionalTask
{
    public AIScript? ai;
    public SharedTransform closestLetter = new();
    public float range = 8f;

    public override void OnAwake() => ai = GetComponent<AIScript>();

    public override TreeStatus OnUpdate()
    {
        var found = ai?.FindCollectibleLetterInRange(range);
        if (found is null) return TreeStatus.Failure;
        closestLetter.Value = found;
        ai!.queue.Enqueue(found, EnumPriority.Medium);
        return TreeStatus.Success;
    }
}
