using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>
/// The one writer of a character's movement-forbidden flag, jump restriction and freeze. Stomps, paralysis,
/// freezes, cannons, pads and the intro each hold their own reason; the character moves, jumps or thaws only when
/// no reason holds, so one feature's release never ends another's hold.
/// </summary>
public sealed class MovementLocks : Behaviour
{
    private MovementLockReason movement;
    private MovementLockReason jump;
    private MovementLockReason freeze;
    private JumpRestrictions restrictionWhenFree = JumpRestrictions.CanJumpOnGround;
    private Character? character;
    private CharacterHorizontalMovement? horizontalMovement;
    private CharacterJump? characterJump;

    /// <summary>The character's locks, added on first use.</summary>
    public static MovementLocks For(Character character)
        => character.GetComponent<MovementLocks>() ?? character.GameObject.AddComponent<MovementLocks>();

    public MovementLockReason MovementHolds => movement;

    public MovementLockReason JumpHolds => jump;

    public MovementLockReason FreezeHolds => freeze;

    public void HoldMovement(MovementLockReason reason)
    {
        if ((movement & reason) == reason) return;
        movement |= reason;
        ApplyMovement();
    }

    public void ReleaseMovement(MovementLockReason reason)
    {
        if ((movement & reason) == 0) return;
        movement &= ~reason;
        ApplyMovement();
    }

    public void HoldJump(MovementLockReason reason)
    {
        if ((jump & reason) == reason) return;
        var j = Jump();
        if (jump == MovementLockReason.None && j is not null && j.JumpRestrictions != JumpRestrictions.CantJump)
            restrictionWhenFree = j.JumpRestrictions;
        jump |= reason;
        ApplyJump();
    }

    public void ReleaseJump(MovementLockReason reason)
    {
        if ((jump & reason) == 0) return;
        jump &= ~reason;
        ApplyJump();
    }

    /// <summary>Freezes the character on the first hold; it thaws when the last hold goes.</summary>
    public void HoldFreeze(MovementLockReason reason)
    {
        if ((freeze & reason) == reason) return;
        bool first = freeze == MovementLockReason.None;
        freeze |= reason;
        if (first) Owner()?.Freeze();
    }

    public void ReleaseFreeze(MovementLockReason reason)
    {
        if ((freeze & reason) == 0) return;
        freeze &= ~reason;
        if (freeze == MovementLockReason.None) Owner()?.UnFreeze();
    }

    /// <summary>Drops every hold (a respawn starts the character afresh).</summary>
    public void ReleaseAll()
    {
        bool frozen = freeze != MovementLockReason.None;
        movement = jump = freeze = MovementLockReason.None;
        ApplyMovement();
        ApplyJump();
        if (frozen) Owner()?.UnFreeze();
    }

    private void ApplyMovement()
    {
        var h = Movement();
        if (h is not null) h.MovementForbidden = movement != MovementLockReason.None;
    }

    private void ApplyJump()
    {
        var j = Jump();
        if (j is not null) j.JumpRestrictions = jump != MovementLockReason.None ? JumpRestrictions.CantJump : restrictionWhenFree;
    }

    private Character? Owner() => character.IsAlive() ? character : character = GetComponent<Character>();

    private CharacterHorizontalMovement? Movement()
        => horizontalMovement.IsAlive() ? horizontalMovement : horizontalMovement = FindOn<CharacterHorizontalMovement>();

    private CharacterJump? Jump() => characterJump.IsAlive() ? characterJump : characterJump = FindOn<CharacterJump>();

    private T? FindOn<T>() where T : CharacterAbility
    {
        var c = Owner();
        return (c?.IsInitialized == true ? c.FindAbility<T>() : null) ?? GetComponentInChildren<T>(includeInactive: true);
    }
}
