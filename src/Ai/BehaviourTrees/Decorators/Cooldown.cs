namespace Nettlerun.Ai.BehaviourTrees;

/// <summary>
/// Passes its child's answer through, then for <see cref="Duration"/> seconds of game time answers failure
/// without running the child, so a selector moves on to its next branch meanwhile.
/// </summary>
public sealed class Cooldown : Decorator
{
    private double readyAt = double.NegativeInfinity;

    public Cooldown() { }

    public Cooldown(float duration) => Duration = duration;

    public float Duration { get; set; } = 1f;

    public bool IsCoolingDown => Tree.Runtime.Time.Time < readyAt;

    internal override TreeStatus Tick()
    {
        if (!Child.IsRunning && IsCoolingDown) return TreeStatus.Failure;
        var status = Tree.Run(Child);
        if (status != TreeStatus.Running) readyAt = Tree.Runtime.Time.Time + Duration;
        return status;
    }
}
