using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// Hurts what touches it: objects on the target layers that are not ignored take the damage, a knockback and
/// an optional freeze frame; objects without health go to the non-damageable hook; the component can hurt
/// itself on each hit.
/// </summary>
public class DamageOnTouch : Behaviour
{
    public LayerMask TargetLayerMask = LayerMask.Everything;

    public int DamageCaused = 10;

    public KnockbackStyles DamageCausedKnockbackType = KnockbackStyles.SetForce;
    public KnockbackDirections DamageCausedKnockbackDirection = KnockbackDirections.BasedOnOwnerPosition;
    public Vector2 DamageCausedKnockbackForce = new(10f, 2f);

    /// <summary>Flicker and invincibility time given to the damaged health.</summary>
    public float InvincibilityDuration = 0.5f;

    /// <summary>Seconds of frozen game time on a hit; 0 for none.</summary>
    public float FreezeFramesOnHitDuration;

    /// <summary>Damage this object takes on every hit, then on damageable and non-damageable hits.</summary>
    public int DamageTakenEveryTime;
    public int DamageTakenDamageable;
    public int DamageTakenNonDamageable;
    public float DamageTakenInvincibilityDuration = 0.5f;

    /// <summary>The object that fired or carries this (never hurt by it).</summary>
    public GameObject? Owner;

    protected readonly List<GameObject> ignoredGameObjects = new();
    protected Health? health;
    protected Vector3 lastPosition;
    protected Vector3 velocity;
    protected Collider2D? lastCollider;

    public IReadOnlyList<GameObject> IgnoredGameObjects => ignoredGameObjects;

    // Siblings are often added after this component, so they are looked up at start.
    protected override void Start() => Initialization();

    public virtual void Initialization()
    {
        health = GetComponent<Health>();
        lastPosition = Transform.Position;
    }

    protected override void OnEnable() => lastPosition = Transform.Position;

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt > 0) velocity = (Transform.Position - lastPosition) / dt;
        lastPosition = Transform.Position;
    }

    public virtual void IgnoreGameObject(GameObject newIgnoredGameObject)
    {
        if (!ignoredGameObjects.Contains(newIgnoredGameObject)) ignoredGameObjects.Add(newIgnoredGameObject);
    }

    public virtual void StopIgnoringObject(GameObject ignoredGameObject) => ignoredGameObjects.Remove(ignoredGameObject);

    public virtual void ClearIgnoreList() => ignoredGameObjects.Clear();

    protected override void OnTriggerEnter(Collider2D collider) => Colliding(collider);

    protected override void OnTriggerStay(Collider2D collider) => Colliding(collider);

    protected override void OnCollisionEnter(Collision2D collision) => Colliding(collision.Collider);

    /// <summary>The contact step: filters by state, ignore list and layer, then hands the contact to a hook.</summary>
    protected virtual void Colliding(Collider2D collider)
    {
        if (!IsActiveAndEnabled) return;
        var other = collider.GameObject;
        if (ignoredGameObjects.Contains(other) || other == Owner) return;
        if (!TargetLayerMask.Contains(other.Layer)) return;
        lastCollider = collider;
        var colliderHealth = other.GetComponentInParent<Health>();
        if (colliderHealth is not null && colliderHealth.CurrentHealth > 0) OnCollideWithDamageable(colliderHealth);
        else OnCollideWithNonDamageable();
    }

    /// <summary>Knockback, freeze frame, damage, then this object's own damage.</summary>
    protected virtual void OnCollideWithDamageable(Health targetHealth)
    {
        ApplyKnockback(targetHealth);
        if (FreezeFramesOnHitDuration > 0) EventBus.Trigger(new FreezeFrameEvent(FreezeFramesOnHitDuration));
        targetHealth.Damage(DamageCaused, GameObject, InvincibilityDuration, InvincibilityDuration);
        SelfDamage(DamageTakenEveryTime + DamageTakenDamageable);
    }

    protected virtual void ApplyKnockback(Health targetHealth)
    {
        if (DamageCausedKnockbackType == KnockbackStyles.NoKnockback) return;
        if (targetHealth.Invulnerable || targetHealth.TemporarilyInvulnerable || targetHealth.ImmuneToKnockback) return;
        var targetController = targetHealth.GetComponent<PlatformerController>();
        if (targetController is null) return;
        var force = DamageCausedKnockbackForce;
        float side = DamageCausedKnockbackDirection == KnockbackDirections.BasedOnSpeed
            ? MathF.Sign(velocity.X)
            : MathF.Sign(targetHealth.Transform.Position.X - Transform.Position.X);
        if (side == 0) side = 1;
        force.X *= side;
        if (DamageCausedKnockbackType == KnockbackStyles.SetForce) targetController.SetForce(force);
        else targetController.AddForce(force);
    }

    protected virtual void OnCollideWithNonDamageable() => SelfDamage(DamageTakenEveryTime + DamageTakenNonDamageable);

    protected virtual void SelfDamage(int damage)
    {
        health ??= GetComponent<Health>();
        if (health is null || damage <= 0) return;
        health.Damage(damage, GameObject, 0f, DamageTakenInvincibilityDuration);
    }
}
