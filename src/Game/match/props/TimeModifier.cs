using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match.Props;

/// <summary>A slow-motion pickup: touched by a character it slows time for <see cref="Duration"/> real seconds, then is gone.</summary>
public class TimeModifier : Behaviour
{
    public Func<GameObject>? Effect;
    public float TimeSpeed = 0.5f;
    public float Duration = 1f;

    protected WaitForSeconds? _wait;
    protected Renderer? _renderer;
    protected Collider2D? _collider;

    protected override void Start()
    {
        _renderer = GetComponentInChildren<SpriteRenderer>() as Renderer ?? GetComponentInChildren<Renderer>();
        _collider = GetComponent<CircleCollider2D>() as Collider2D ?? GetComponent<Collider2D>();
    }

    protected override void OnTriggerEnter(Collider2D collider)
    {
        if (collider.GetComponentInParent<Character>() is null) return;
        // Game time: at the slowed scale the wait ends with the slow motion's real-time duration.
        _wait = new WaitForSeconds(Duration * TimeSpeed);
        StartCoroutine(ChangeTime());
        ObjectTemplate.Spawn(Effect, Transform.Position, Transform.Rotation);
        SetShown(false);
    }

    public virtual IEnumerator ChangeTime()
    {
        EventBus.Trigger(new TimeScaleEvent(TimeScaleMethods.For, TimeSpeed, Duration));
        GUIManager.Instance.SetTimeSplash(true);
        yield return _wait;
        GUIManager.Instance.SetTimeSplash(false);
        SetShown(true);
        GameObject.SetActive(false);
    }

    protected void SetShown(bool shown)
    {
        if (_renderer is not null) _renderer.Enabled = shown;
        if (_collider is not null) _collider.Enabled = shown;
    }
}
