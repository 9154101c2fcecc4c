using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>A stomp meant to slow its victim; for now it deals the plain damage (the slow is not decided yet).</summary>
public class SlowStomp : BaseStomp
{
    public float slowEffectDuration = 3f;

    public override void Initialization()
    {
        base.Initialization();
        specialStomp = true;
    }

    public override void PerformSpecialStomp(Collider2D enemy)
    {
        // The victim's slow effect and movement are what a slowing stomp would act on.
        _ = enemy.GetComponentInParent<CharacterStatusEffect>()?.FindEffect(StatusEffect.Slow);
        _ = enemy.GetComponentInParent<Character>()?.FindAbility<CharacterHorizontalMovement>();
        DamageOnStomp(enemy.GetComponentInParent<CharacterHealth>(), 1);
    }
}
