namespace Nettlerun.Engine.Tweens;

/// <summary>
/// The named tweens of one object ("show", "hide", "exit scale", "punch", ...), as a scene wires them:
/// recipes added in code, played by name, with a completion event per clip.
/// </summary>
public sealed class TweenSet : Behaviour
{
    private readonly List<TweenClip> clips = new();

    public IReadOnlyList<TweenClip> Clips => clips;

    /// <summary>Adds a clip; the recipe runs when the clip first plays and again after its tween was killed.</summary>
    public TweenClip Add(string id, Func<Tween> recipe, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(recipe);
        var clip = new TweenClip(id, recipe, Runtime);
        if (onComplete is not null) clip.Completed += onComplete;
        clips.Add(clip);
        return clip;
    }

    public TweenClip? Get(string id)
    {
        foreach (var c in clips)
            if (c.Id == id) return c;
        return null;
    }

    /// <summary>Plays every clip with this id; false when there is none.</summary>
    public bool Play(string id) => Each(id, static c => c.Play());

    public bool Restart(string id) => Each(id, static c => c.Restart());

    public bool PlayForward(string id) => Each(id, static c => c.PlayForward());

    public bool PlayBackwards(string id) => Each(id, static c => c.PlayBackwards());

    public bool Rewind(string id) => Each(id, static c => c.Rewind());

    public bool Pause(string id) => Each(id, static c => c.Pause());

    public bool Complete(string id) => Each(id, static c => c.Complete());

    public bool Kill(string id) => Each(id, static c => c.Kill());

    public void RestartAll()
    {
        foreach (var c in clips) c.Restart();
    }

    public void PlayAll()
    {
        foreach (var c in clips) c.Play();
    }

    public bool IsPlaying(string id)
    {
        foreach (var c in clips)
            if (c.Id == id && c.IsPlaying) return true;
        return false;
    }

    protected override void Start()
    {
        foreach (var c in clips)
            if (c.AutoPlay) c.Play();
    }

    protected override void OnDestroy()
    {
        // The clips' tweens die with the set; their waiters hear of it through the interrupted completion.
        foreach (var c in clips) c.Kill();
    }

    private bool Each(string id, Action<TweenClip> action)
    {
        bool any = false;
        foreach (var c in clips)
        {
            if (c.Id != id) continue;
            action(c);
            any = true;
        }
        if (!any) Log.Warning($"No tween \"{id}\" on {Name}.");
        return any;
    }
}
