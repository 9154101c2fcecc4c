/*
 * Shrinks the collider and slows horizontal movement while down is held on the ground, then undoes
 * both once the character may stand. Input handling calls Crouch repeatedly during a hold, and
 * ProcessAbility decides when to stand up, waiting for headroom. Whether the character is crouched
 * is read from the shared movement state rather than a field here, so another ability that changes
 * that state also ends the crouch.
 */
using System.Numerics;

namespace Nettlerun.Platformer;

/// <summary>Crouching and crawling with a smaller collider; stays down while in a tunnel too low to stand.</summary>
public class CharacterCrouch : CharacterAbility
{
    public Vector2 CrouchedColliderSize = new(0.8f, 0.5f);

    public float CrawlSpeed = 2f;

    /// <summary>True while the collider cannot grow back to full size here.</summary>
    public bool InATunnel { get; protected set; }

    public bool IsCrouched => character?.MovementState.CurrentState is CharacterStates.MovementStates.Crouching or CharacterStates.MovementStates.Crawling;

    protected CharacterHorizontalMovement? horizontal;

    public override void Initialization()
    {
        base.Initialization();
        horizontal = character?.FindAbility<CharacterHorizontalMovement>();
    }

    protected override void HandleInput()
    {
        if (inputManager is null) return;
        if (verticalInput < -inputManager.Threshold.Y) Crouch();
    }

    public virtual void Crouch()
    {
        if (!AbilityAuthorized || controller is null || character is null || !controller.State.IsGrounded) return;
        // A crouch begins only from Idle or Walking; the two crouched states pass as well, so a
        // held crouch can switch between still and crawling.
        if (character.MovementState.CurrentState is not (CharacterStates.MovementStates.Idle or CharacterStates.MovementStates.Walking
            or CharacterStates.MovementStates.Crouching or CharacterStates.MovementStates.Crawling))
            return;
        // Must come before the state change below, because IsCrouched reads that state and the
        // resize belongs to entry only.
        if (!IsCrouched) controller.ResizeCollider(CrouchedColliderSize);
        if (horizontal is not null) horizontal.MovementSpeed = CrawlSpeed;
        character.MovementState.ChangeState(MathF.Abs(controller.Speed.X) > 0.1f
            ? CharacterStates.MovementStates.Crawling
            : CharacterStates.MovementStates.Crouching);
    }

    public override void ProcessAbility()
    {
        if (controller is null || character is null || !IsCrouched) return;
        InATunnel = !controller.CanGoBackToOriginalSize();
        // Without an input manager this is false, so the character stands as soon as there is
        // room.
        bool holdingDown = inputManager is not null && verticalInput < -inputManager.Threshold.Y;
        if (holdingDown || InATunnel) return;
        ExitCrouch();
    }

    public virtual void ExitCrouch()
    {
        if (controller is null || character is null) return;
        controller.ResetColliderSize();
        horizontal?.ResetHorizontalSpeed();
        InATunnel = false;
        character.MovementState.ChangeState(CharacterStates.MovementStates.Idle);
    }

    public override void ResetAbility()
    {
        if (IsCrouched) ExitCrouch();
    }
}
