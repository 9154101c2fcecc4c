/*
 * Lowers the controller's maximum fall speed between GlideStart and GlideStop, with IsGliding
 * marking that the cap is in force. A button press starts the glide in the air; releasing the
 * button, landing or a reset ends it. The controller applies the cap, so ProcessAbility only has
 * to watch for the ground.
 */
namespace Nettlerun.Platformer;

/// <summary>Holding the glide button while falling caps the fall speed.</summary>
public class CharacterGlide : CharacterAbility
{
    /// <summary>Fastest fall while gliding, units per second (positive).</summary>
    public float GlideMaxFallSpeed = 2f;

    public bool IsGliding { get; protected set; }

    protected override void InitializeAnimatorParameters() => RegisterAnimatorParameter("Gliding");

    protected override void HandleInput()
    {
        if (inputManager is null) return;
        var state = inputManager.GlideButton.State.CurrentState;
        if (state == ButtonStates.ButtonDown) GlideStart();
        else if (state == ButtonStates.ButtonUp && IsGliding) GlideStop();
    }

    public virtual void GlideStart()
    {
        if (!AbilityAuthorized || controller is null || character is null || controller.State.IsGrounded) return;
        var c = character.ConditionState.CurrentState;
        // Any other condition, such as Frozen, refuses the glide before anything has been changed.
        if (c != CharacterStates.CharacterConditions.Normal && c != CharacterStates.CharacterConditions.ControlledMovement) return;
        IsGliding = true;
        controller.MaximumFallSpeed = GlideMaxFallSpeed;
        character.MovementState.ChangeState(CharacterStates.MovementStates.Gliding);
        PlayAbilityStartSfx();
        Nettlerun.Platformer.EventBus.Trigger(new CharacterEvent(character, CharacterEventTypes.Glide));
    }

    public virtual void GlideStop()
    {
        // Landing and reset can both arrive here, so a repeated call must not lift the cap or play
        // the stop sound again.
        if (!IsGliding) return;
        IsGliding = false;
        // Positive infinity means no cap at all, so gravity alone sets the fall from here on.
        if (controller is not null) controller.MaximumFallSpeed = float.PositiveInfinity;
        // A jump started in mid-glide has already set its own state, which must not be overwritten
        // with Falling.
        if (character?.MovementState.CurrentState == CharacterStates.MovementStates.Gliding)
            character.MovementState.ChangeState(CharacterStates.MovementStates.Falling);
        PlayAbilityStopSfx();
    }

    public override void ProcessAbility()
    {
        if (!IsGliding || controller is null) return;
        // Ends the glide on landing even if the button is still held.
        if (controller.State.IsGrounded)
        {
            GlideStop();
            return;
        }
    }

    public override void UpdateAnimator()
    {
        if (character is null) return;
        AnimatorHelpers.UpdateAnimatorBool(animator, "Gliding", IsGliding, character.AnimatorParameters);
    }

    public override void ResetAbility() => GlideStop();
}
