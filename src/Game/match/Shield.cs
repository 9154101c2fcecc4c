using Nettlerun.Engine;

namespace Nettlerun.Game.Match;

/// <summary>
/// A shield around the character ("Model/Shield"): while up it takes the character's damage, and it goes
/// down when its strength or its time runs out.
/// </summary>
public class Shield : Behaviour
{
    public float _initialDuration = 5f;
    public float _initialShieldHealth = 30f;
    public SpriteRenderer? spriteRenderer;
    public CircleCollider2D? circleCollider;
    public float currentShieldHealth;
    public float currentDuration;

    public bool IsActivated { get; protected set; }

    public float InitialDuration => _initialDuration;

    public float InitialShieldHealth => _initialShieldHealth;

    private bool prepared;

    protected override void Start() => Prepare();

    /// <summary>The start step: defaults for unset values, full strength and time, the parts cached.</summary>
    public virtual void Prepare()
    {
        if (prepared) return;
        prepared = true;
        if (_initialDuration == 0) _initialDuration = 5f;
        if (_initialShieldHealth == 0) _initialShieldHealth = 30f;
        currentShieldHealth = _initialShieldHealth;
        currentDuration = _initialDuration;
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        circleCollider ??= GetComponent<CircleCollider2D>();
    }

    public virtual void ToggleOnOff(bool state)
    {
        IsActivated = state;
        if (spriteRenderer is not null) spriteRenderer.Enabled = state;
        if (circleCollider is not null) circleCollider.Enabled = state;
    }

    protected override void Update()
    {
        if (!IsActivated) return;
        currentDuration -= Time.DeltaTime;
        CheckShield();
    }

    public void CheckShield()
    {
        if (currentShieldHealth <= 0 || currentDuration <= 0) ToggleOnOff(false);
    }

    public void DamageShield(float damage) => currentShieldHealth -= damage;

    public void ResetDuration() => currentDuration = _initialDuration;

    public void ResetShieldHealth() => currentShieldHealth = _initialShieldHealth;

    public void AddDuration(float time) => currentDuration += time;

    /// <summary>Sets the strength (it does not add).</summary>
    public void AddShieldHealth(float shield) => currentShieldHealth = shield;
}
