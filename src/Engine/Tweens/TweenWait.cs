namespace Nettlerun.Engine.Tweens;

/// <summary>
/// Yielded from a routine to wait for a tween: it ends when the tween completes, and also when the tween is killed
/// or its target destroyed, so the routine never waits for ever.
/// </summary>
public sealed class TweenWait : CustomYieldInstruction
{
    private readonly Tween tween;

    public TweenWait(Tween tween) => this.tween = tween ?? throw new ArgumentNullException(nameof(tween));

    public override bool KeepWaiting => tween.IsActive && !tween.IsComplete;

    /// <summary>True when the wait ended because the tween reached its end.</summary>
    public bool Completed => tween.IsComplete || tween.EndReason == TweenEndReason.Completed;
}
