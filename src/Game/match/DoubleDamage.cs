/*
 * Picks each stomp's damage from a count of the stomps since the last double hit, which
 * Initialization sets back to zero.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Match;

/// <summary>Every third landed stomp deals double damage.</summary>
public class DoubleDamage : BaseStomp
{
    public int countStomp;

    public override void Initialization()
    {
        base.Initialization();
        specialStomp = true;
        countStomp = 0;
    }

    public override void PerformSpecialStomp(Collider2D enemy)
    {
        var health = enemy.GetComponentInParent<CharacterHealth>();
        // At counts 0 and 1 the damage is 1, at 2 it is 2.
        if (countStomp == 2)
        {
            DamageOnStomp(health, 2);
            countStomp = 0;
            return;
        }
        DamageOnStomp(health, 1);
        countStomp++;
    }
}
