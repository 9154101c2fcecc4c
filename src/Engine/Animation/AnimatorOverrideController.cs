namespace Nettlerun.Engine;

/// <summary>
/// A controller with some clips swapped by name (a costume). Putting it on an animator that runs the same
/// base controller keeps the current state, its time and the parameters.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<string, AnimationClip> overrides = new(StringComparer.Ordinal);
    private readonly AnimatorController baseController;

    public AnimatorOverrideController(AnimatorController baseController, string? name = null)
    {
        this.baseController = baseController ?? throw new ArgumentNullException(nameof(baseController));
        Name = name ?? baseController.Name + " Override";
    }

    public override string Name { get; }

    public override AnimatorController BaseController => baseController;

    /// <summary>The clip played in place of the base clip with this name; null removes the override.</summary>
    public AnimationClip? this[string originalClipName]
    {
        get => overrides.GetValueOrDefault(originalClipName);
        set
        {
            if (value is null) overrides.Remove(originalClipName);
            else overrides[originalClipName] = value;
        }
    }

    public int OverrideCount => overrides.Count;

    public override AnimationClip? ResolveClip(AnimationClip? original)
        => original is not null && overrides.TryGetValue(original.Name, out var clip) ? clip : original;
}
