using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// Running left and right: the input (or a value set by code) times the movement speed and multiplier,
/// reached quickly on the ground and more gently in the air, with the facing following the input.
/// </summary>
public class CharacterHorizontalMovement : CharacterAbility
{
    /// <summary>Speed at full input, units per second.</summary>
    public float WalkSpeed = 6f;

    /// <summary>Set while the character may not move sideways (stomps, freezes, paralysis).</summary>
    public bool MovementForbidden;

    /// <summary>False when something other than the input manager sets the horizontal move.</summary>
    public bool ReadInput = true;

    public float MovementSpeedMultiplier = 1f;

    /// <summary>Stick to the target speed at once instead of accelerating.</summary>
    public bool InstantAcceleration;

    public bool FlipCharacterToFaceDirection = true;

    /// <summary>Current speed at full input; statuses change it, <see cref="ResetHorizontalSpeed"/> restores it.</summary>
    public float MovementSpeed { get; set; }

    /// <summary>The move this frame, -1 (full left) to 1 (full right).</summary>
    public float HorizontalMovementValue => horizontalMovement;

    protected float horizontalMovement;

    public override void Initialization()
    {
        base.Initialization();
        MovementSpeed = WalkSpeed;
    }

    protected override void InitializeAnimatorParameters()
    {
        RegisterAnimatorParameter("Speed");
        RegisterAnimatorParameter("Walking");
    }

    protected override void HandleInput()
    {
        if (!ReadInput) return;
        horizontalMovement = horizontalInput;
    }

    /// <summary>Sets the horizontal move directly (bots, touch arrows).</summary>
    public virtual void SetHorizontalMove(float value) => horizontalMovement = value;

    public override void ProcessAbility()
    {
        base.ProcessAbility();
        HandleHorizontalMovement();
    }

    public virtual void HandleHorizontalMovement()
    {
        if (!AbilityAuthorized || controller is null || character is null) return;
        var c = character.ConditionState.CurrentState;
        if (c != CharacterStates.CharacterConditions.Normal && c != CharacterStates.CharacterConditions.ControlledMovement) return;
        if (MovementForbidden) horizontalMovement = 0;

        float threshold = inputManager?.Threshold.X ?? 0.1f;
        if (FlipCharacterToFaceDirection && !MovementForbidden)
        {
            if (horizontalMovement > threshold && !character.IsFacingRight) character.Face(Character.FacingDirections.Right);
            else if (horizontalMovement < -threshold && character.IsFacingRight) character.Face(Character.FacingDirections.Left);
        }

        float move = MathF.Abs(horizontalMovement) > threshold ? horizontalMovement : 0f;
        UpdateWalkingState(move);

        var p = controller.Parameters;
        float target = move * MovementSpeed * MovementSpeedMultiplier * p.SpeedFactor;
        float current = controller.Speed.X;
        float next;
        if (InstantAcceleration)
        {
            next = target;
        }
        else
        {
            float acceleration = controller.State.IsGrounded ? p.SpeedAccelerationOnGround : p.SpeedAccelerationInAir;
            float t = Math.Clamp(acceleration * Time.DeltaTime, 0f, 1f);
            next = current + (target - current) * t;
            if (MathF.Abs(target - next) < 0.01f) next = target;
        }
        controller.SetHorizontalForce(next);
    }

    protected virtual void UpdateWalkingState(float move)
    {
        if (character is null || controller is null || !controller.State.IsGrounded) return;
        var m = character.MovementState;
        if (move != 0 && m.CurrentState == CharacterStates.MovementStates.Idle)
            m.ChangeState(CharacterStates.MovementStates.Walking);
        else if (move == 0 && m.CurrentState == CharacterStates.MovementStates.Walking)
            m.ChangeState(CharacterStates.MovementStates.Idle);
    }

    /// <summary>Back to the walk speed.</summary>
    public virtual void ResetHorizontalSpeed() => MovementSpeed = WalkSpeed;

    public override void UpdateAnimator()
    {
        if (character is null || controller is null) return;
        AnimatorHelpers.UpdateAnimatorFloat(animator, "Speed", MathF.Abs(controller.Speed.X), character.AnimatorParameters);
        AnimatorHelpers.UpdateAnimatorBool(animator, "Walking", character.MovementState.CurrentState == CharacterStates.MovementStates.Walking, character.AnimatorParameters);
    }

    public override void ResetAbility()
    {
        horizontalMovement = 0;
        MovementForbidden = false;
    }

    public override void OnRespawn()
    {
        horizontalMovement = 0;
        ResetHorizontalSpeed();
    }
}
