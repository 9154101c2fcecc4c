namespace Nettlerun.Engine;

/// <summary>What an animator runs: a controller, or an override set that swaps some of its clips.</summary>
public abstract class RuntimeAnimatorController
{
    public abstract string Name { get; }

    /// <summary>The controller that defines states, parameters and transitions.</summary>
    public abstract AnimatorController BaseController { get; }

    /// <summary>The clip actually played for a state's clip.</summary>
    public abstract AnimationClip? ResolveClip(AnimationClip? original);
}
