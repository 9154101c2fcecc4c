using Nettlerun.Engine;

namespace Nettlerun.Game.Match.Props;

/// <summary>A plate that, stomped, makes its target trap live or lets its arrow shooter fire once.</summary>
public class TrapTrigger : Behaviour
{
    public GameObject? trapObject;

    protected override void OnTriggerEnter(Collider2D collider)
    {
        if (trapObject is null || !PropCharacters.IsStomping(collider.GameObject)) return;
        var trap = trapObject.GetComponent<Trap>();
        if (trap is not null && !trap.trapActivated)
        {
            TriggerTrap(trap);
            return;
        }
        var shooter = trapObject.GetComponentInChildren<AIShootOnSightRemake>(includeInactive: true);
        if (shooter is not null) TriggerArrowShooter(shooter);
    }

    public virtual void TriggerTrap(Trap trap)
    {
        trap.trapActivated = true;
        if (trap.hideTrap) trap.ShowTrap();
        if (!trap.IsCooldown) StartCoroutine(trap.ResetTrap());
    }

    public virtual void TriggerArrowShooter(AIShootOnSightRemake shooter)
    {
        if (!shooter.isCoolDown) shooter.CanShoot = true;
    }
}
