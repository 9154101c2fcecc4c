using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// A fused bomb: counts down from its activation, flickers near the end, explodes (effect, sound, damage area
/// active for a moment) and then returns to its pool or deactivates.
/// </summary>
public class Bomb : Behaviour
{
    public float TimeBeforeExplosion = 2f;

    public Func<GameObject>? ExplosionEffect;
    public AudioClip? ExplosionSfx;

    /// <summary>The trigger area that hurts while the explosion lasts; kept off until then.</summary>
    public GameObject? DamageAreaObject;

    public float DamageAreaActiveDuration = 0.2f;

    public bool FlickerBeforeExplosion = true;
    public float FlickerTime = 0.5f;
    public Renderer? BombRenderer;
    public Color FlickerColor = Color.Red;

    public bool Exploded { get; protected set; }

    public float TimeLeft { get; protected set; }

    protected PoolableObject? poolable;
    protected bool flickering;
    private Flicker flicker;
    protected Color initialColor = Color.White;
    private double damageAreaOffAt = -1;

    protected override void OnEnable() => Initialization();

    // Disabling ends the flicker, as it ends a behaviour's routines.
    protected override void OnDisable() => flicker.Stop();

    public virtual void Initialization()
    {
        poolable = GetComponent<PoolableObject>();
        TimeLeft = TimeBeforeExplosion;
        Exploded = false;
        flickering = false;
        damageAreaOffAt = -1;
        if (BombRenderer is not null) initialColor = BombRenderer.Color;
        DamageAreaObject?.SetActive(false);
    }

    protected override void Update()
    {
        flicker.Step(Runtime.Time);
        if (Exploded)
        {
            if (damageAreaOffAt >= 0 && Runtime.Time.Time >= damageAreaOffAt) Finish();
            return;
        }
        TimeLeft -= Time.DeltaTime;
        if (FlickerBeforeExplosion && !flickering && TimeLeft <= FlickerTime && BombRenderer is not null)
        {
            flickering = true;
            flicker.Start(BombRenderer, initialColor, FlickerColor, 0.05f, FlickerTime, Runtime.Time);
        }
        if (TimeLeft <= 0) Explode();
    }

    public virtual void Explode()
    {
        if (Exploded) return;
        Exploded = true;
        ObjectTemplate.Spawn(ExplosionEffect, Transform.Position, Transform.Rotation);
        PlayExplosionSound();
        DamageAreaObject?.SetActive(true);
        damageAreaOffAt = Runtime.Time.Time + DamageAreaActiveDuration;
    }

    /// <summary>The explosion sound hook.</summary>
    protected virtual void PlayExplosionSound()
    {
        if (ExplosionSfx is not null) SoundManager.Instance.PlaySound(ExplosionSfx, Transform.Position);
    }

    protected virtual void Finish()
    {
        DamageAreaObject?.SetActive(false);
        if (BombRenderer is not null) BombRenderer.Color = initialColor;
        poolable ??= GetComponent<PoolableObject>();
        // Pooled bombs go back to their pool; one-off bombs are removed.
        if (poolable is not null) poolable.Destroy();
        else Objects.Destroy(GameObject);
    }
}
