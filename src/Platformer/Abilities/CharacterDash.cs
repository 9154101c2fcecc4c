/*
 * Runs a dash from button press to stop, using IsDashing as the flag that links the steps.
 * StartDash records the start position and direction, turns gravity off and sets the first force;
 * ProcessAbility then reapplies that force until the distance is covered, a wall blocks the way or
 * the character is frozen. Every ending goes through StopDash, which clears the force and settles
 * gravity and the movement state.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>A quick horizontal burst over a set distance, without gravity, then a cooldown.</summary>
public class CharacterDash : CharacterAbility
{
    public float DashDistance = 3f;
    public float DashForce = 40f;
    public float DashCooldown = 1f;
    public bool AllowAirDash = true;

    public bool IsDashing { get; protected set; }

    /// <summary>
    /// Negative infinity lets the first dash pass the cooldown test whatever the clock says.
    /// </summary>
    protected float cooldownUntil = float.NegativeInfinity;
    protected float dashStartX;
    protected float dashDirection;

    protected override void InitializeAnimatorParameters() => RegisterAnimatorParameter("Dashing");

    protected override void HandleInput()
    {
        if (inputManager is null) return;
        if (inputManager.DashButton.State.CurrentState == ButtonStates.ButtonDown) StartDash();
    }

    public virtual bool DashAuthorized
    {
        get
        {
            if (!AbilityAuthorized || controller is null || character is null || IsDashing) return false;
            if (Time.TimeSinceStart < cooldownUntil) return false;
            if (!AllowAirDash && !controller.State.IsGrounded) return false;
            var c = character.ConditionState.CurrentState;
            return c is CharacterStates.CharacterConditions.Normal or CharacterStates.CharacterConditions.ControlledMovement;
        }
    }

    public virtual void StartDash()
    {
        if (!DashAuthorized) return;
        IsDashing = true;
        dashDirection = character!.IsFacingRight ? 1f : -1f;
        dashStartX = Transform.Position.X;
        // The cooldown counts from the start of the dash, not its end: with the default 1 second,
        // a dash begun at 5 s blocks the next until 6 s.
        cooldownUntil = Time.TimeSinceStart + DashCooldown;
        character.MovementState.ChangeState(CharacterStates.MovementStates.Dashing);
        controller!.GravityActive(false);
        controller.SetForce(new Vector2(dashDirection * DashForce, 0));
        PlayAbilityStartSfx();
        EventBus.Trigger(new CharacterEvent(character, CharacterEventTypes.Dash));
    }

    public override void ProcessAbility()
    {
        if (!IsDashing || controller is null) return;
        // A frozen character stays where it was stopped, so its dash ends instead of pushing it on.
        if (IsFrozen)
        {
            StopDash();
            return;
        }
        // Only a wall on the side being dashed towards counts, so one touching the character's
        // back does not end the dash.
        bool blocked = dashDirection > 0 ? controller.State.IsCollidingRight : controller.State.IsCollidingLeft;
        // Distance is measured from the start in either direction: from x = 10 with the default 3,
        // the dash ends once x reaches 13 or 7.
        if (blocked || MathF.Abs(Transform.Position.X - dashStartX) >= DashDistance) StopDash();
        else controller.SetForce(new Vector2(dashDirection * DashForce, 0));
    }

    public virtual void StopDash()
    {
        // Reset and disable call this with no dash running; returning here keeps them from
        // changing gravity or wiping a force this dash did not set.
        if (!IsDashing) return;
        IsDashing = false;
        // Freezing turned gravity off; only unfreezing may turn it back on.
        if (!IsFrozen) controller?.GravityActive(true);
        controller?.SetForce(Vector2.Zero);
        // Another ability may have changed the movement state during the dash, and its state is
        // kept.
        if (character?.MovementState.CurrentState == CharacterStates.MovementStates.Dashing)
            character.MovementState.ChangeState(CharacterStates.MovementStates.Idle);
        PlayAbilityStopSfx();
    }

    protected bool IsFrozen => character?.ConditionState.CurrentState == CharacterStates.CharacterConditions.Frozen;

    // A dash cut off by disabling the ability must still hand gravity back.
    protected override void OnDisable() => StopDash();

    public override void UpdateAnimator()
    {
        if (character is null) return;
        AnimatorHelpers.UpdateAnimatorBool(animator, "Dashing", IsDashing, character.AnimatorParameters);
    }

    public override void ResetAbility() => StopDash();
}
