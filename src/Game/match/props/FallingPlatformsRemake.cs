using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match.Props;

/// <summary>
/// A falling platform that drops either after being stood on (the kit's timer) or once stomps have taken its
/// health to 0; falling, its underside hurts whoever it lands on. Disabled, it returns to its start whole.
/// </summary>
public class FallingPlatformsRemake : FallingPlatform
{
    public DamageOnTouchRemake? damageCollider;
    public bool fallByStepIn;
    public bool fallByStomp;

    protected PlatformHealth? _platformHealth;
    private Action? onRevive;

    public PlatformHealth? PlatformHealth => _platformHealth;

    public override void Initialization()
    {
        base.Initialization();
        _platformHealth = GetComponent<PlatformHealth>();
        if (damageCollider is not null) damageCollider.GameObject.SetActive(false);
        // Made here rather than at the first fall.
        onRevive ??= FallingPlatformRevive;
    }

    protected override void FixedUpdate()
    {
        if (!initialized) return;
        if (fallByStepIn) ActivateFallByStep();
        else if (fallByStomp) ActivateFallByStomp();
    }

    /// <summary>The kit's shake, timer and fall.</summary>
    public virtual void ActivateFallByStep() => base.FixedUpdate();

    public virtual void ActivateFallByStomp()
    {
        UpdateAnimator();
        if (_platformHealth is null || _platformHealth.CurrentHealth > 0) return;
        if (damageCollider is not null && !damageCollider.GameObject.ActiveSelf) damageCollider.GameObject.SetActive(true);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y - FallSpeed * Time.DeltaTime, p.Z);
        if (damageCollider is not null && damageCollider.hitTarget)
        {
            DisableFallingPlatform();
            damageCollider.ResetCondition();
        }
        // With nobody underneath it would fall for ever: its bounds end the fall as they do a stepped-on one's.
        else if (Transform.Position.Y < Bounds.YMin)
        {
            DisableFallingPlatform();
        }
        if (damageCollider is not null) damageCollider.IsActive = true;
    }

    protected override void OnTriggerEnter(Collider2D collider)
    {
        if (!fallByStomp || _platformHealth is null || _platformHealth.CurrentHealth <= 0) return;
        var stomp = PropCharacters.Stomp(collider.GameObject);
        if (stomp is null || !stomp.IsStomping) return;
        // The stomper's owner decides the hit and announces it.
        if (!PropNetwork.DecidesFor(collider.GameObject)) return;
        _platformHealth.StompDamage(stomp.DamagePerStomp, collider.GetComponentInParent<Character>()?.GameObject ?? collider.GameObject);
    }

    protected override void OnTriggerStay(Collider2D collider)
    {
        if (fallByStepIn) base.OnTriggerStay(collider);
    }

    protected override void OnTriggerExit(Collider2D collider)
    {
        if (fallByStepIn) base.OnTriggerExit(collider);
    }

    public override void DisableFallingPlatform()
    {
        if (autoRespawn is null)
        {
            GameObject.SetActive(false);
        }
        else
        {
            autoRespawn.Kill();
            autoRespawn.OnRevive = onRevive ??= FallingPlatformRevive;
        }
        ResetPlatform();
        if (damageCollider is not null)
        {
            damageCollider.hitTarget = false;
            damageCollider.GameObject.SetActive(false);
        }
        _platformHealth?.ResetHealth();
    }

    /// <summary>Back from the auto-respawn: the underside is ready again (hidden until the next fall).</summary>
    public virtual void FallingPlatformRevive()
    {
        if (damageCollider is null) return;
        damageCollider.ResetCondition();
    }
}
