using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Match.Props;

/// <summary>
/// A plate that, stomped, makes its target trap live or lets its arrow shooter fire once. The stomper's owner
/// decides the stomp and, online, announces it, so every client arms its copy from the same call.
/// </summary>
public class TrapTrigger : Behaviour
{
    public GameObject? trapObject;

    // The trap's reset, timed here (a hidden trap runs nothing) and polled after the routines run, where its
    // routine would resume: a routine per stomp would allocate.
    private Deadline resetWait;
    private Trap? resetting;

    protected override void OnTriggerEnter(Collider2D collider)
    {
        if (trapObject is null || !PropCharacters.IsStomping(collider.GameObject)) return;
        if (!PropNetwork.DecidesFor(collider.GameObject)) return;
        var view = GetComponent<NetworkView>();
        if (PropNetwork.IsOnline(Runtime) && view is not null) view.RPC(nameof(TriggerRpc), RpcTarget.AllViaServer);
        else Trigger();
    }

    [NetworkRpc(RpcSender.AnyMember)]
    public void TriggerRpc() => Trigger();

    protected virtual void Trigger()
    {
        if (trapObject is null) return;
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
        if (trap.IsCooldown) return;
        trap.ResetTrap();
        resetting = trap;
        resetWait.Start(Runtime.Time, trap.trapCooldown);
    }

    protected override void LateUpdate()
    {
        if (!resetWait.Poll(Runtime.Time)) return;
        var trap = resetting;
        resetting = null;
        if (trap.IsAlive()) trap.EndCooldown();
    }

    // Disabling ends the wait, as it ends a behaviour's routines.
    protected override void OnDisable()
    {
        resetWait.Stop();
        resetting = null;
    }

    public virtual void TriggerArrowShooter(AIShootOnSightRemake shooter)
    {
        if (!shooter.isCoolDown) shooter.CanShoot = true;
    }
}
