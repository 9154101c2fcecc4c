using Nettlerun.Ai.BehaviourTrees;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>The player holding the most letters, more than the bot, is the top candidate.</summary>
public class CheckMostLetter : ConditionalTask
{
    public AIScript? ai;
    public SharedTransform playerWithMostLetter = new();

    public override void OnAwake() => ai = GetComponent<AIScript>();

    public override TreeStatus OnUpdate()
    {
        var found = ai?.FindPlayerWithMostLetter();
        playerWithMostLetter.Value = found;
        if (found is null) return TreeStatus.Failure;
        ai!.queue.Enqueue(found, EnumPriority.VeryHigh);
        return TreeStatus.Success;
    }
}
