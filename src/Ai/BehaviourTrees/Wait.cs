namespace Nettlerun.Ai.BehaviourTrees;

/// <summary>Answers running for <see cref="Duration"/> seconds of game time, then success.</summary>
public sealed class Wait : ActionTask
{
    private double endAt;

    public Wait() { }

    public Wait(float duration) => Duration = duration;

    public float Duration { get; set; } = 1f;

    public override void OnStart() => endAt = Tree.Runtime.Time.Time + Duration;

    public override TreeStatus OnUpdate() => Tree.Runtime.Time.Time >= endAt ? TreeStatus.Success : TreeStatus.Running;
}
