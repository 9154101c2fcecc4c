using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Match;

/// <summary>
/// The damage under a falling platform: while active it hurts, paralyses and takes a letter from what it
/// touches. The hit is decided by the client that owns the character touched and announced to the others.
/// </summary>
public class DamageOnTouchRemake : DamageOnTouch
{
    public bool IsActive { get; set; }

    /// <summary>The damage touched something since the last reset.</summary>
    public bool hitTarget;

    public bool paralyzeOnHit = true;

    public virtual void ResetCondition()
    {
        IsActive = false;
        hitTarget = false;
    }

    protected override void OnTriggerEnter(Collider2D collider)
    {
        if (IsActive) Colliding(collider);
    }

    protected override void OnTriggerStay(Collider2D collider) { }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (IsActive) Colliding(collision.Collider);
    }

    protected override void Colliding(Collider2D collider)
    {
        if (!IsActiveAndEnabled) return;
        var other = collider.GameObject;
        if (ignoredGameObjects.Contains(other) || other == Owner) return;
        if (!TargetLayerMask.Contains(other.Layer) && !other.CompareTag("Platform")) return;
        lastCollider = collider;
        var colliderHealth = other.GetComponentInParent<Health>();
        hitTarget = true;
        if (colliderHealth is null || colliderHealth.CurrentHealth < 1)
        {
            OnCollideWithNonDamageable();
            return;
        }
        var view = colliderHealth.GetComponentInParent<NetworkView>();
        if (MatchNetwork.IsOnline && (view is null || !view.IsMine)) return;
        OnCollideWithDamageable(colliderHealth);
        ApplyHazardStatus(colliderHealth.GameObject);
        if (MatchNetwork.IsOnline && colliderHealth is CharacterHealth)
            view!.RPC(nameof(CharacterHealth.HazardHitRPC), RpcTarget.Others, DamageCaused, InvincibilityDuration);
    }

    /// <summary>The paralysis (unless one runs) and the lost letter of a hazard's hit.</summary>
    public static void ApplyHazardStatus(GameObject target)
    {
        var status = target.GetComponentInParent<CharacterStatusEffect>();
        if (status is not null && !status.CompareStatus(StatusEffect.Paralyze)) status.AddStatus(StatusEffect.Paralyze, null, null);
        var names = target.GetComponentInParent<NameSystem>();
        if (names is not null && names.Enabled) names.DeleteLetter();
    }
}
