/*
 * Passes a hit on to the struck character's CharacterStatusEffect as a Silence status; a null
 * collider or a target without that component gets no status.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Match;

/// <summary>Silences the character it hits.</summary>
public class SilenceSkill : CharacterSkill
{
    protected override void Start()
    {
        base.Start();
        enumSkill = StatusEffect.Silence;
    }

    public override void DeactivateSkill() => _currentCount = 0;

    public override void ActivateSkill(Collider2D? enemy)
    {
        base.ActivateSkill(enemy);
        enemy?.GetComponentInParent<CharacterStatusEffect>()?.AddStatus(enumSkill, null, null);
    }
}
