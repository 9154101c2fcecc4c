namespace Nettlerun.Engine.Tweens;

/// <summary>
/// Something that changes over time: a single value (<see cref="Tweener{T}"/>) or a timeline of tweens
/// (<see cref="Sequence"/>). Standalone tweens are advanced by the <see cref="TweenSystem"/> in late update;
/// tweens inside a sequence are driven by it.
/// </summary>
public abstract class Tween
{
    private float duration;
    private float position;
    private float delayElapsed;
    private int lastLoop;
    private bool completeFired;

    internal bool isNested;
    internal TweenSystem? system;

    protected Tween(float duration) => this.duration = MathF.Max(0f, duration);

    /// <summary>Key for the by-id operations; strings compare by value.</summary>
    public object? Id { get; set; }

    /// <summary>What the tween animates; its destruction kills the tween.</summary>
    public object? Target { get; set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration
    {
        get => duration;
        protected set => duration = MathF.Max(0f, value);
    }

    /// <summary>Loops to run; -1 runs for ever.</summary>
    public int Loops { get; set; } = 1;

    public LoopType LoopType { get; set; }

    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>A curve used instead of <see cref="Ease"/> when set.</summary>
    public Func<float, float>? EaseCurve { get; set; }

    /// <summary>Seconds waited before the first loop on play and restart.</summary>
    public float Delay { get; set; }

    /// <summary>Advances with real time, so it runs while the game is paused at time scale 0.</summary>
    public bool IsUnscaled { get; set; }

    /// <summary>This tween's own speed factor.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Killed when it completes; set false to keep it for restarts.</summary>
    public bool AutoKill { get; set; } = true;

    public bool IsPlaying { get; private set; }

    public bool IsBackwards { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>False once killed; a dead tween ignores every call.</summary>
    public bool IsActive => EndReason == TweenEndReason.None;

    public TweenEndReason EndReason { get; private set; }

    /// <summary>Whether the first frame ran (start values taken).</summary>
    public bool HasStarted { get; private set; }

    /// <summary>Seconds elapsed in the tween, loops included, delay excluded.</summary>
    public float Elapsed => position;

    public float FullDuration => Loops < 0 ? float.PositiveInfinity : duration * Math.Max(1, Loops);

    public int CompletedLoops => duration <= 0 ? (IsComplete ? Math.Max(1, Loops) : 0) : (int)(position / duration);

    internal event Action? Started, Played, Updated, StepCompleted, Completed, Killed, Rewound;

    // Callbacks, added with the fluent helpers in TweenSettings --------------------------------

    internal void AddOnStart(Action a) => Started += a;
    internal void AddOnPlay(Action a) => Played += a;
    internal void AddOnUpdate(Action a) => Updated += a;
    internal void AddOnStepComplete(Action a) => StepCompleted += a;
    internal void AddOnComplete(Action a) => Completed += a;
    internal void AddOnKill(Action a) => Killed += a;
    internal void AddOnRewind(Action a) => Rewound += a;

    // Control ----------------------------------------------------------------------------------

    public void Play()
    {
        if (!IsActive || isNested) return;
        if (!IsBackwards && IsComplete) return;
        if (IsBackwards && position <= 0f && delayElapsed <= 0f && HasStarted) return;
        bool was = IsPlaying;
        IsPlaying = true;
        if (!was) Fire(Played);
    }

    public void Pause() => IsPlaying = false;

    public void TogglePause()
    {
        if (IsPlaying) Pause();
        else Play();
    }

    public void PlayForward()
    {
        if (!IsActive) return;
        IsBackwards = false;
        Play();
    }

    public void PlayBackwards()
    {
        if (!IsActive || isNested) return;
        IsBackwards = true;
        IsComplete = false;
        completeFired = false;
        if (position <= 0f) { IsPlaying = false; return; }
        Play();
    }

    /// <summary>Back to the start values and playing forward again, from its delay unless told otherwise.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive || isNested) return;
        RewindState(includeDelay);
        IsPlaying = true;
        Fire(Played);
    }

    /// <summary>Back to the start values, paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!IsActive || isNested) return;
        RewindState(includeDelay);
        IsPlaying = false;
        Fire(Rewound);
    }

    /// <summary>Jumps to the end and completes; a tween that loops for ever cannot complete and ignores this.</summary>
    public void Complete()
    {
        if (!IsActive || Loops < 0) return;
        IsBackwards = false;
        delayElapsed = Delay;
        Render(FullDuration);
        FinishIfDone();
    }

    /// <summary>Goes to a time (delay excluded), optionally playing from there.</summary>
    public void Goto(float seconds, bool andPlay = false)
    {
        if (!IsActive) return;
        delayElapsed = Delay;
        Render(seconds);
        IsPlaying = false;
        if (andPlay) Play();
        else if (!IsBackwards) FinishIfDone();
    }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to the end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && Loops >= 0 && !IsComplete)
        {
            delayElapsed = Delay;
            Render(FullDuration);
        }
        End(IsComplete ? TweenEndReason.Completed : TweenEndReason.Killed);
    }

    // Frame ------------------------------------------------------------------------------------

    /// <summary>Advances a standalone tween by one frame of the matching delta.</summary>
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive || !IsPlaying) return;
        if (IsTargetGone())
        {
            End(TweenEndReason.TargetDestroyed);
            return;
        }
        float dt = (IsUnscaled ? unscaledDelta : scaledDelta) * TimeScale;
        if (dt <= 0f && HasStarted) return;
        if (!IsBackwards && delayElapsed < Delay)
        {
            delayElapsed += dt;
            if (delayElapsed < Delay) return;
            dt = delayElapsed - Delay;
            delayElapsed = Delay;
        }
        Render(IsBackwards ? position - dt : position + dt);
        if (IsBackwards)
        {
            if (position <= 0f) IsPlaying = false;
            return;
        }
        FinishIfDone();
    }

    internal void KillForTarget() => End(TweenEndReason.TargetDestroyed);

    /// <summary>Driven by a parent sequence: shows the tween at <paramref name="seconds"/> of its own time.</summary>
    internal void RenderNested(float seconds) => Render(seconds);

    internal bool IsTargetGone() => Target switch
    {
        EngineObject e => e.IsDestroyed,
        Transform t => t.GameObject.IsDestroyed,
        _ => false,
    };

    private void FinishIfDone()
    {
        if (!IsComplete) return;
        IsPlaying = false;
        if (AutoKill && !isNested) End(TweenEndReason.Completed);
    }

    private void RewindState(bool includeDelay)
    {
        IsBackwards = false;
        IsComplete = false;
        completeFired = false;
        delayElapsed = includeDelay ? 0f : Delay;
        if (HasStarted) Render(0f);
        IsComplete = false;
        completeFired = false;
        OnRewound();
    }

    /// <summary>Called after the tween went back to its start on a rewind or restart.</summary>
    protected virtual void OnRewound() { }

    private void Render(float newPosition)
    {
        float full = FullDuration;
        if (newPosition < 0f) newPosition = 0f;
        if (newPosition > full) newPosition = full;
        if (Loops < 0 && duration > 0f && newPosition > duration * 1000f)
            newPosition -= duration * 998f; // keeps float precision on endless loops; an even count keeps yoyo parity

        if (!HasStarted)
        {
            HasStarted = true;
            OnFirstStart();
            Fire(Started);
        }

        float oldPosition = position;
        position = newPosition;

        int loop;
        float local;
        if (duration <= 0f)
        {
            loop = Math.Max(1, Loops) - 1;
            local = 1f;
        }
        else
        {
            loop = (int)(newPosition / duration);
            float within = newPosition - loop * duration;
            if (Loops > 0 && loop >= Loops) { loop = Loops - 1; within = duration; }
            else if (within <= 0f && loop > 0 && newPosition >= oldPosition) { loop--; within = duration; }
            local = within / duration;
        }
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) local = 1f - local;

        float eased = EaseCurve is not null ? EaseCurve(local) : Easing.Evaluate(Ease, local);
        if (local <= 0f) eased = 0f;
        else if (local >= 1f) eased = 1f;
        ApplyAt(local, eased, loop, lastLoop);
        lastLoop = loop;
        Fire(Updated);

        if (duration > 0f && newPosition > oldPosition)
        {
            int before = (int)(oldPosition / duration), after = (int)(newPosition / duration);
            if (Loops > 0) after = Math.Min(after, Loops);
            for (int i = before; i < after; i++) Fire(StepCompleted);
        }
        else if (duration <= 0f && !completeFired && newPosition >= full)
        {
            Fire(StepCompleted);
        }

        bool done = Loops >= 0 && newPosition >= full;
        if (done && !completeFired)
        {
            completeFired = true;
            IsComplete = true;
            Fire(Completed);
        }
        else if (!done)
        {
            IsComplete = false;
            completeFired = false;
        }
    }

    private void End(TweenEndReason reason)
    {
        EndReason = reason;
        IsPlaying = false;
        Fire(Killed);
    }

    /// <summary>Takes the start values; runs once, on the first frame the tween shows.</summary>
    protected virtual void OnFirstStart() { }

    /// <summary>Shows one loop's progress: <paramref name="local"/> is linear time in 0..1, <paramref name="eased"/> the eased value.</summary>
    protected abstract void ApplyAt(float local, float eased, int loop, int previousLoop);

    private static void Fire(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            // A failing callback must not stop the other tweens of the frame.
            Log.Exception(ex);
        }
    }
}
