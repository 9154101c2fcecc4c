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
        EndCooldownWhenDue();
        if (!timeToStomp && !isCooldown && controller is not null && controller.State.IsGrounded && IsTouchingTarget()) timeToStomp = true;
        if (!timeToStomp || isCooldown || controller is null) return TreeStatus.Running;
        if (controller.State.IsGrounded && jumper is not null)
        {
            // Up, so a down held on a one-way platform does not turn the hop into a drop through it.
            jumper.VerticalInput = 1f;
            jumper.JumpStart();
        }
        else if (controller.Speed.Y > 0 && ClearedTarget()) jumper?.JumpStop();
        if (controller.State.IsFalling) ActionStomp();
        return TreeStatus.Running;
    }

    /// <summary>Clearance over the target's top at which the hop is cut, so the stomp falls back on it.</summary>
    public float hopClearance = 0.4f;

    // Standing on a solid target (the letter box) or pressed against one makes no contact event, so nearness counts as touch.
    private bool IsTouchingTarget()
    {
        var target = currentTarget.Value;
        var box = target?.GameObject.GetComponent<BoxCollider2D>();
        if (box is null) return false;
        var b = box.Bounds;
        var feet = controller!.Transform.Position;
        return feet.X > b.XMin - 0.5f && feet.X < b.XMax + 0.5f && feet.Y > b.YMin - 0.2f && feet.Y < b.YMax + 0.2f;
    }

    // A full jump would carry the bot onto any ledge above its target; a hop just over the target's top does not.
    private bool ClearedTarget()
    {
        var target = currentTarget.Value;
        if (target is null) return false;
        var box = target.GameObject.GetComponent<BoxCollider2D>();
        float top = box is not null ? box.Bounds.YMax : target.Position.Y + 1f;
        float feet = controller!.Transform.Position.Y;
        return feet > top + hopClearance;
    }

    public virtual void ActionStomp() => StompCooldown();

    /// <summary>Ignores contacts for <see cref="stompCooldownTime"/> of game time; a timer rather than a routine, so a stomp allocates nothing.</summary>
    public virtual void StompCooldown()
    {
        isCooldown = true;
        cooldownEndsAt = Tree.Runtime.Time.Time + stompCooldownTime;
    }

    private double cooldownEndsAt;

    private void EndCooldownWhenDue()
    {
        if (!isCooldown || Tree.Runtime.Time.Time < cooldownEndsAt) return;
        isCooldown = false;
        timeToStomp = false;
    }
}
