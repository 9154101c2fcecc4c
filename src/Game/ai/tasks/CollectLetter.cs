using Nettlerun.Ai.BehaviourTrees;
using Nettlerun.Engine;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>Walks to the letter pickup in <c>closestLetter</c> while it stays within <see cref="range"/>.</summary>
public class CollectLetter : ActionTask
{
    public AIScript? ai;
    public SharedTransform closestLetter = new();
    public int range = 8;

    /// <summary>Writes "Move towards" to the log on every tick of the walk; off by default, as it comes every frame.</summary>
    public bool trace;

    public override void OnAwake() => ai = GetComponent<AIScript>();

    public override void OnStart()
    {
        if (closestLetter.Value is { } letter) ai?.SetTarget(letter);
    }

    public override TreeStatus OnUpdate()
    {
        var letter = closestLetter.Value;
        if (ai is not null && letter is not null && !letter.GameObject.IsDestroyed && letter.GameObject.ActiveInHierarchy
            && System.Numerics.Vector3.Distance(letter.Position, ai.Character.Position) < range)
        {
            if (trace) Log.Info("Move towards");
            return ai.IsReachedGoal() ? TreeStatus.Success : TreeStatus.Running;
        }
        ai?.SetTarget(null);
        return TreeStatus.Failure;
    }

    public override void OnBehaviourComplete() => Log.Info("End");
}
