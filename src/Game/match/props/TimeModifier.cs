using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match.Props;

/// <summary>A slow-motion pickup: touched by a character it slows time for <see cref="Duration"/> real seconds, then is gone.</summary>
public class TimeModifier : Behaviour
{
    public Func<GameObject>? Effect;
    public float TimeSpeed = 0.5f;
    public float Duration = 1f;

    protected Renderer? _renderer;
    protected Collider2D? _collider;

    // The slow motion's end, polled after the routines run (where its routine would resume): a routine per
    // pickup would allocate.
    private Deadline slowMotionEnd;

    protected override void Start()
    {
        _renderer = GetComponentInChildren<SpriteRenderer>() as Renderer ?? GetComponentInChildren<Renderer>();
        _collider = GetComponent<CircleCollider2D>() as Collider2D ?? GetComponent<Collider2D>();
    }

    protected override void OnTriggerEnter(Collider2D collider)
    {
        if (collider.GetComponentInParent<Character>() is null) return;
        ChangeTime();
        ObjectTemplate.Spawn(Effect, Transform.Position, Transform.Rotation);
        SetShown(false);
    }

    /// <summary>The slow motion starts; <see cref="EndSlowMotion"/> ends it when its wait is over.</summary>
    public virtual void ChangeTime()
    {
        EventBus.Trigger(new TimeScaleEvent(TimeScaleMethods.For, TimeSpeed, Duration));
        GUIManager.Instance.SetTimeSplash(true);
        // Game time: at the slowed scale the wait ends with the slow motion's real-time duration.
        slowMotionEnd.Start(Runtime.Time, Duration * TimeSpeed);
    }

    /// <summary>The slow motion is over: the splash goes and so does the pickup.</summary>
    public virtual void EndSlowMotion()
    {
        GUIManager.Instance.SetTimeSplash(false);
        SetShown(true);
        GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (slowMotionEnd.Poll(Runtime.Time)) EndSlowMotion();
    }

    // Disabling ends the wait, as it ends a behaviour's routines.
    protected override void OnDisable() => slowMotionEnd.Stop();

    protected void SetShown(bool shown)
    {
        if (_renderer is not null) _renderer.Enabled = shown;
        if (_collider is not null) _collider.Enabled = shown;
    }
}
