using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match.Props;

/// <summary>
/// The hurting underside of a falling platform: harmless until made active, then it damages what it touches
/// and remembers that it hit something so the platform can stop.
/// </summary>
public class PlatformDamageZone : DamageOnTouch
{
    public bool IsActive;

    public GameObject? hitTarget;

    public bool HitSomething => hitTarget is not null;

    public void ResetCondition()
    {
        IsActive = false;
        hitTarget = null;
    }

    protected override void Colliding(Collider2D collider)
    {
        if (!IsActive) return;
        base.Colliding(collider);
    }

    protected override void OnCollideWithDamageable(Health targetHealth)
    {
        hitTarget = targetHealth.GameObject;
        base.OnCollideWithDamageable(targetHealth);
    }
}
