using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// Game-wide state of a level: pause and resume, time scale for a duration, freeze frames, lives and points.
/// Durations of time changes are counted in real time, so they end even at time scale 0.
/// </summary>
public class GameManager : SceneSingleton<GameManager>
{
    public int MaximumLives;
    public int CurrentLives;

    /// <summary>Frames per second the backend aims for; 0 leaves it alone.</summary>
    public int TargetFrameRate = 60;

    /// <summary>Where characters enter the levels they go to next.</summary>
    public List<PointOfEntry> PointsOfEntry = new();

    public int Points { get; protected set; }

    public bool Paused { get; protected set; }

    /// <summary>The scale the game returns to when a timed change ends or is reset.</summary>
    public float NormalTimeScale { get; protected set; } = 1f;

    public Character? StoredCharacter { get; protected set; }

    public event Action<bool>? PauseChanged;

    protected float timeScaleBeforePause = 1f;
    protected bool timedScaleActive;
    protected double timedScaleEndsAt;
    protected bool lerpingTimeScale;
    protected float lerpTarget = 1f;
    protected float lerpSpeed = 1f;

    private Action<EngineEvent>? onEngineEvent;
    private Action<TimeScaleEvent>? onTimeScale;
    private Action<FreezeFrameEvent>? onFreezeFrame;
    private Action<PointsEvent>? onPoints;

    protected override void Awake()
    {
        base.Awake();
        // The bus is process-wide; only events raised while this manager's engine runs are its own.
        onEngineEvent = e => { if (IsOwnRuntime) OnMMEvent(e); };
        onTimeScale = e => { if (IsOwnRuntime) OnTimeScaleEvent(e); };
        onFreezeFrame = e => { if (IsOwnRuntime) OnFreezeFrameEvent(e); };
        onPoints = e => { if (IsOwnRuntime) OnPointsEvent(e); };
    }

    protected override void Start() => Initialization();

    protected bool IsOwnRuntime => Runtime == EngineRuntime.Current;

    public virtual void Initialization() => CurrentLives = MaximumLives;

    protected override void OnEnable()
    {
        EventBus.AddListener(onEngineEvent!);
        EventBus.AddListener(onTimeScale!);
        EventBus.AddListener(onFreezeFrame!);
        EventBus.AddListener(onPoints!);
    }

    protected override void OnDisable()
    {
        EventBus.RemoveListener(onEngineEvent!);
        EventBus.RemoveListener(onTimeScale!);
        EventBus.RemoveListener(onFreezeFrame!);
        EventBus.RemoveListener(onPoints!);
    }

    protected override void Update()
    {
        EndTimedScaleIfDue();
        if (!lerpingTimeScale || Paused) return;
        float current = Time.TimeScale;
        float step = lerpSpeed * Time.UnscaledDeltaTime;
        float next = MathF.Abs(lerpTarget - current) <= step ? lerpTarget : current + MathF.Sign(lerpTarget - current) * step;
        Time.TimeScale = next;
        if (next == lerpTarget) lerpingTimeScale = false;
    }

    /// <summary>Ends a timed scale whose real time ran out; while paused it becomes the scale to resume to.</summary>
    protected void EndTimedScaleIfDue()
    {
        if (!timedScaleActive || Runtime.Time.UnscaledTime < timedScaleEndsAt) return;
        timedScaleActive = false;
        ApplyTimeScale(NormalTimeScale, lerp: false);
    }

    // Pause ----------------------------------------------------------------------

    /// <summary>Pauses (time scale 0) or, when already paused, resumes.</summary>
    public virtual void Pause(PauseMethods pauseMethod = PauseMethods.PauseMenu)
    {
        if (Paused)
        {
            UnPause(pauseMethod);
            return;
        }
        timeScaleBeforePause = Time.TimeScale;
        Time.TimeScale = 0f;
        Paused = true;
        if (pauseMethod == PauseMethods.PauseMenu && GUIManager.HasInstance) GUIManager.Instance.SetPauseScreen(true);
        PauseChanged?.Invoke(true);
        EventBus.Trigger(new PauseEvent(true));
    }

    public virtual void UnPause(PauseMethods pauseMethod = PauseMethods.PauseMenu)
    {
        if (!Paused) return;
        // A freeze that ran out while paused must not be what the game resumes to.
        EndTimedScaleIfDue();
        Time.TimeScale = timeScaleBeforePause;
        Paused = false;
        if (GUIManager.HasInstance) GUIManager.Instance.SetPauseScreen(false);
        PauseChanged?.Invoke(false);
        EventBus.Trigger(new PauseEvent(false));
    }

    /// <summary>Game-flow events: pause and un-pause requests are handled here.</summary>
    public virtual void OnMMEvent(EngineEvent engineEvent)
    {
        switch (engineEvent.EventType)
        {
            case EngineEventTypes.Pause:
                Pause();
                break;
            case EngineEventTypes.UnPause:
                UnPause();
                break;
        }
    }

    // Time scale ----------------------------------------------------------------

    public virtual void SetTimeScale(float newTimeScale)
    {
        NormalTimeScale = newTimeScale;
        timedScaleActive = false;
        ApplyTimeScale(newTimeScale, lerp: false);
    }

    public virtual void ResetTimeScale()
    {
        timedScaleActive = false;
        lerpingTimeScale = false;
        ApplyTimeScale(NormalTimeScale, lerp: false);
    }

    /// <summary>A scale that lasts <paramref name="duration"/> seconds of real time.</summary>
    public virtual void SetTimeScaleFor(float timeScale, float duration, bool lerp = false, float speed = 1f, bool infinite = false)
    {
        lerpSpeed = speed;
        ApplyTimeScale(timeScale, lerp);
        timedScaleActive = !infinite;
        timedScaleEndsAt = Runtime.Time.UnscaledTime + duration;
    }

    protected virtual void ApplyTimeScale(float scale, bool lerp)
    {
        if (Paused)
        {
            timeScaleBeforePause = scale;
            return;
        }
        if (lerp)
        {
            lerpTarget = scale;
            lerpingTimeScale = true;
            return;
        }
        lerpingTimeScale = false;
        Time.TimeScale = scale;
    }

    public virtual void OnTimeScaleEvent(TimeScaleEvent e)
    {
        switch (e.Method)
        {
            case TimeScaleMethods.For:
                SetTimeScaleFor(e.TimeScale, e.Duration, e.Lerp, e.LerpSpeed, e.Infinite);
                break;
            case TimeScaleMethods.Reset:
            case TimeScaleMethods.Unfreeze:
                ResetTimeScale();
                break;
        }
    }

    public virtual void OnFreezeFrameEvent(FreezeFrameEvent e)
    {
        if (e.Duration <= 0) return;
        SetTimeScaleFor(0f, e.Duration);
    }

    // Lives and points ------------------------------------------------------------

    public virtual void OnPointsEvent(PointsEvent e)
    {
        if (e.PointsMethod == PointsMethods.Add) AddPoints(e.Points);
        else SetPoints(e.Points);
    }

    public virtual void AddPoints(int pointsToAdd) => Points += pointsToAdd;

    public virtual void SetPoints(int points) => Points = points;

    public virtual void LoseLife() => CurrentLives = Math.Max(0, CurrentLives - 1);

    public virtual void GainLives(int lives) => CurrentLives = Math.Min(MaximumLives, CurrentLives + lives);

    public virtual void StoreSelectedCharacter(Character selectedCharacter) => StoredCharacter = selectedCharacter;

    public virtual void ClearSelectedCharacter() => StoredCharacter = null;
}
