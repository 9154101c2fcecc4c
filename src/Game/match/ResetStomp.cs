using Nettlerun.Engine;

namespace Nettlerun.Game.Match;

/// <summary>A landed stomp gives the stomper its jumps and a fresh stomp in the same jump.</summary>
public class ResetStomp : BaseStomp
{
    public override void Initialization()
    {
        base.Initialization();
        specialStomp = true;
        ResetNumberOfJumpsOnStomp = true;
    }

    public override void PerformSpecialStomp(Collider2D enemy)
    {
        DamageOnStomp(enemy.GetComponentInParent<CharacterHealth>(), 1);
        ResetStompAbility();
    }
}
