using System.Collections;
using Nettlerun.Ai.BehaviourTrees;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>
/// A bot that touches its current target jumps (from the ground) and ground-pounds as soon as it falls, then
/// ignores contacts for <see cref="stompCooldownTime"/>. The last stomp task to wake owns the character's contact slot.
/// </summary>
public class Stomp : ActionTask
{
    public AIScript? ai;
    public SharedTransform currentTarget = new();
    public VTPlayerJump? jumper;
    public AITrigger? aiTrigger;
    public PlatformerController? controller;
    public bool timeToStomp;
    public float stompCooldownTime = 1f;
    public bool isCooldown;

    private Action<Collider2D>? handler;

    public override void OnAwake()
    {
        ai = GetComponent<AIScript>();
        aiTrigger = GetComponentInParent<AITrigger>();
        controller = GetComponentInParent<PlatformerController>();
        jumper = GetComponentInParent<VTPlayerJump>();
        handler ??= stomp;
        aiTrigger?.SetOnTriggerEnter(handler);
        timeToStomp = false;
    }

    /// <summary>The contact handler: touching the current target arms the stomp.</summary>
    public void stomp(Collider2D other)
    {
        var target = currentTarget.Value;
        if (target is null || other.Transform != target || timeToStomp || isCooldown) return;
        timeToStomp = true;
    }

    public override TreeStatus OnUpdate()
    {
        if (!timeToStomp || isCooldown || controller is null) return TreeStatus.Running;
        if (controller.State.IsGrounded) jumper?.JumpStart();
        if (controller.State.IsFalling) ActionStomp();
        return TreeStatus.Running;
    }

    public virtual void ActionStomp() => StartCoroutine(StompCooldown());

    public virtual IEnumerator StompCooldown()
    {
        isCooldown = true;
        yield return new WaitForSeconds(stompCooldownTime);
        isCooldown = false;
        timeToStomp = false;
    }
}
