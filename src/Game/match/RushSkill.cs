/*
 * Adds and removes the Rush status on the skill's own status component, handing the enemy collider
 * only to the base call.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Match;

/// <summary>Rushes its own character.</summary>
public class RushSkill : CharacterSkill
{
    protected override void Start()
    {
        base.Start();
        // Set after the base start, so Rush stands whatever that assigns.
        enumSkill = StatusEffect.Rush;
    }

    public override void DeactivateSkill() => _statusEffect?.RemoveStatus(enumSkill, null);

    public override void ActivateSkill(Collider2D? enemy)
    {
        base.ActivateSkill(enemy);
        _statusEffect?.AddStatus(enumSkill, null, null);
    }
}
