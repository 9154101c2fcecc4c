namespace Nettlerun.Engine.Tweens;

/// <summary>
/// One named tween of a <see cref="TweenSet"/>, built on demand from its recipe and rebuilt if something killed it.
/// <see cref="Completed"/> fires once for every play: when it completes, or (with <see cref="CompleteWhenInterrupted"/>)
/// when it is killed or its target is destroyed before that, so a screen waiting on it still moves on.
/// </summary>
public sealed class TweenClip
{
    private readonly Func<Tween> build;
    private Tween? tween;
    private bool playPending;

    internal TweenClip(string id, Func<Tween> build, EngineRuntime runtime)
    {
        Id = id;
        this.build = build;
        Runtime = runtime;
    }

    public string Id { get; }

    internal EngineRuntime Runtime { get; }

    /// <summary>Plays when the set starts.</summary>
    public bool AutoPlay { get; set; }

    /// <summary>Reports an interrupted play as finished; true by default.</summary>
    public bool CompleteWhenInterrupted { get; set; } = true;

    /// <summary>True when the last reported play ended by a kill or a destroyed target, not by reaching its end.</summary>
    public bool LastPlayInterrupted { get; private set; }

    /// <summary>Once per play, see the type summary.</summary>
    public event Action? Completed;

    /// <summary>Whether anything listens to <see cref="Completed"/>.</summary>
    public bool HasCompletedListeners => Completed is not null;

    /// <summary>The live tween, built if needed.</summary>
    public Tween Tween => Ensure();

    public bool IsPlaying => tween is { IsActive: true, IsPlaying: true };

    public bool IsComplete => tween is { IsActive: true, IsComplete: true };

    public void Play() => Ensure().Play();

    public void Restart() => Ensure().Restart();

    public void PlayForward() => Ensure().PlayForward();

    public void PlayBackwards() => Ensure().PlayBackwards();

    public void Rewind() => tween?.Rewind();

    public void Pause() => tween?.Pause();

    public void Complete() => Ensure().Complete();

    public void Kill() => tween?.Kill();

    private Tween Ensure()
    {
        if (tween is { IsActive: true }) return tween;
        var t = build() ?? throw new InvalidOperationException($"Tween recipe \"{Id}\" returned nothing.");
        t.Id ??= Id;
        t.AutoKill = false;
        t.Pause();
        t.AddOnPlay(OnTweenPlay);
        t.AddOnComplete(OnTweenComplete);
        t.AddOnKill(OnTweenKilled);
        Tweening.For(Runtime).Add(t, autoPlay: false);
        tween = t;
        return t;
    }

    private void OnTweenPlay() => playPending = true;

    private void OnTweenComplete()
    {
        if (!playPending || tween is { IsBackwards: true }) return;
        playPending = false;
        LastPlayInterrupted = false;
        Raise();
    }

    private void OnTweenKilled()
    {
        var dead = tween;
        tween = null;
        if (!playPending || dead is null) return;
        playPending = false;
        if (!CompleteWhenInterrupted) return;
        LastPlayInterrupted = true;
        Raise();
    }

    private void Raise()
    {
        try
        {
            Completed?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
