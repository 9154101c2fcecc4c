using Nettlerun.Engine;

namespace Nettlerun.Game.Match;

/// <summary>A skill that applies a status after a number of triggers (0: every trigger).</summary>
public class CharacterSkill : Behaviour
{
    public int activeCountCondition;

    public bool CanActivate { get; set; }

    public StatusEffect enumSkill;

    protected CharacterStatusEffect? _statusEffect;
    protected int _currentCount;

    public int CurrentCount => _currentCount;

    protected override void Start()
    {
        _statusEffect = GetComponent<CharacterStatusEffect>() ?? GetComponentInParent<CharacterStatusEffect>();
        CanActivate = true;
    }

    /// <summary>The entry point for characters that carry a skill: counts a trigger and activates at the condition.</summary>
    public virtual void SkillCheckCondition(Collider2D? enemy)
    {
        if (!CanActivate) return;
        if (activeCountCondition == 0)
        {
            ActivateSkill(enemy);
            return;
        }
        if (_currentCount >= activeCountCondition) return;
        _currentCount++;
        if (_currentCount == activeCountCondition) ActivateSkill(enemy);
    }

    public virtual void DeactivateSkill() { }

    public virtual void ActivateSkill(Collider2D? enemy)
    {
        if (_statusEffect is not null) _currentCount = 0;
    }
}
