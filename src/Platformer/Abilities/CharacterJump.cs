using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// Jumping: a number of jumps per landing, a restriction on where they may start, a short window after
/// leaving the ground, a height cut when the button is released early, and dropping through one-way
/// platforms by holding down.
/// </summary>
public class CharacterJump : CharacterAbility
{
    public int NumberOfJumps = 2;

    public JumpRestrictions JumpRestrictions = JumpRestrictions.CanJumpOnGround;

    /// <summary>Apex height of a full jump, in units.</summary>
    public float JumpHeight = 3f;

    /// <summary>Seconds after walking off an edge during which a ground jump is still allowed.</summary>
    public float JumpTimeWindow = 0.1f;

    /// <summary>Seconds one-way platforms are ignored after dropping through one.</summary>
    public float OneWayPlatformCollisionOffDuration = 0.3f;

    public bool CanJumpDownOneWayPlatforms = true;

    /// <summary>Releasing the button while rising cuts the jump short.</summary>
    public bool VariableJumpHeight = true;

    /// <summary>Shortest rise before a release may cut the jump, so taps still hop.</summary>
    public float JumpMinimumAirTime = 0.08f;

    /// <summary>The rising speed is multiplied by this when the jump is cut.</summary>
    public float JumpReleaseSpeedFactor = 0.4f;

    public bool ResetCameraOffsetOnJump;

    public int NumberOfJumpsLeft { get; set; }

    /// <summary>The jump button went up during this jump (consumed by the height cut).</summary>
    public bool JumpButtonReleased { get; set; }

    /// <summary>The current jump may still be cut short; launch pads and rebounds clear it.</summary>
    public bool CanJumpStop { get; set; }

    public bool JumpHappenedThisFrame { get; protected set; }

    public bool IsDoubleJumping { get; protected set; }

    protected float lastTimeGrounded;
    protected float lastJumpTime = float.NegativeInfinity;
    protected CharacterHorizontalMovement? horizontalMovement;
    protected CharacterLadder? ladder;
    protected CharacterCrouch? crouch;
    protected CharacterButtonActivation? buttonActivation;
    protected CharacterWallJump? wallJump;

    public override void Initialization()
    {
        base.Initialization();
        NumberOfJumpsLeft = NumberOfJumps;
        horizontalMovement = character?.FindAbility<CharacterHorizontalMovement>() ?? GetComponent<CharacterHorizontalMovement>();
        ladder = character?.FindAbility<CharacterLadder>() ?? GetComponent<CharacterLadder>();
        crouch = character?.FindAbility<CharacterCrouch>() ?? GetComponent<CharacterCrouch>();
        buttonActivation = character?.FindAbility<CharacterButtonActivation>() ?? GetComponent<CharacterButtonActivation>();
        wallJump = character?.FindAbility<CharacterWallJump>() ?? GetComponent<CharacterWallJump>();
        lastTimeGrounded = Time.TimeSinceStart;
    }

    protected override void InitializeAnimatorParameters()
    {
        RegisterAnimatorParameter("Jumping");
        RegisterAnimatorParameter("DoubleJumping");
        RegisterAnimatorParameter("HitTheGround");
    }

    public override void EarlyProcessAbility()
    {
        JumpHappenedThisFrame = false;
        base.EarlyProcessAbility();
    }

    protected override void HandleInput()
    {
        var input = inputManager;
        if (input is null) return;
        if (input.JumpButton.State.CurrentState == ButtonStates.ButtonDown) JumpStart();
        if (input.JumpButton.State.CurrentState == ButtonStates.ButtonUp) JumpStop();
    }

    /// <summary>May a jump start, by restriction, jumps left and the time window?</summary>
    public virtual bool JumpAuthorized
    {
        get
        {
            switch (JumpRestrictions)
            {
                case JumpRestrictions.CantJump:
                    return false;
                case JumpRestrictions.CanJumpAnywhere:
                case JumpRestrictions.CanJumpAnywhereAnyNumberOfTimes:
                    return true;
                default:
                    if (EvaluateJumpTimeWindow()) return true;
                    if (character?.MovementState.CurrentState == CharacterStates.MovementStates.LadderClimbing) return true;
                    // In the air only after a jump that started on the ground.
                    return NumberOfJumpsLeft > 0 && NumberOfJumpsLeft < NumberOfJumps;
            }
        }
    }

    /// <summary>Grounded, or just off the ground without having jumped since.</summary>
    public virtual bool EvaluateJumpTimeWindow()
    {
        if (controller is null) return false;
        if (controller.State.IsGrounded) return true;
        return NumberOfJumpsLeft == NumberOfJumps && Time.TimeSinceStart - lastTimeGrounded <= JumpTimeWindow;
    }

    protected bool OnAOneWayPlatform => controller is not null && controller.IsOnOneWayPlatform;

    public virtual bool EvaluateJumpConditions()
    {
        if (controller is null || character is null) return false;
        if (StateForbidsJump(OnAOneWayPlatform)) return false;

        var m = character.MovementState.CurrentState;
        float downThreshold = inputManager?.Threshold.Y ?? 0.4f;
        bool grounded = controller.State.IsGrounded;
        bool canStart = grounded || EvaluateJumpTimeWindow() || m == CharacterStates.MovementStates.LadderClimbing
            || JumpRestrictions == JumpRestrictions.CanJumpAnywhereAnyNumberOfTimes || NumberOfJumpsLeft > 0;
        bool hasJump = !grounded || NumberOfJumpsLeft > 0;
        if (!canStart || !hasJump) return false;

        // Down + jump on a one-way platform drops through it instead of jumping.
        if (inputManager is not null && grounded && CanJumpDownOneWayPlatforms && verticalInput < -downThreshold
            && JumpDownFromOneWayPlatform())
            return false;

        JumpFromMovingPlatform();
        return true;
    }

    /// <summary>
    /// What the character's condition, movement and surroundings say before any jump count is looked at: true when
    /// no jump may start now. <paramref name="onOneWay"/> lets a jump start under a ceiling or while shrunk.
    /// </summary>
    protected bool StateForbidsJump(bool onOneWay)
    {
        if (controller is null || character is null) return true;
        var c = character.ConditionState.CurrentState;
        if (!AbilityAuthorized || !JumpAuthorized || (!controller.CanGoBackToOriginalSize() && !onOneWay)
            || (c != CharacterStates.CharacterConditions.Normal && c != CharacterStates.CharacterConditions.ControlledMovement))
            return true;

        var m = character.MovementState.CurrentState;
        if (m is CharacterStates.MovementStates.Dashing or CharacterStates.MovementStates.Jetpacking or CharacterStates.MovementStates.Pushing)
            return true;
        if (m == CharacterStates.MovementStates.WallClinging && wallJump is not null) return true;
        if (controller.State.IsCollidingAbove && !onOneWay) return true;
        if (buttonActivation is not null && buttonActivation.AbilityAuthorized && buttonActivation.PreventJumpInButtonActivatedZone
            && buttonActivation.InButtonActivatedZone && !buttonActivation.InButtonAutoActivatedZone)
            return true;
        float downThreshold = inputManager?.Threshold.Y ?? 0.4f;
        return m is CharacterStates.MovementStates.Crouching or CharacterStates.MovementStates.Crawling
            && crouch is not null && crouch.InATunnel && verticalInput >= -downThreshold;
    }

    /// <summary>Starts a jump when the conditions allow it.</summary>
    public virtual void JumpStart()
    {
        if (!EvaluateJumpConditions()) return;
        PerformJump();
    }

    /// <summary>The jump itself, without the conditions.</summary>
    protected virtual void PerformJump()
    {
        if (controller is null || character is null) return;
        var m = character.MovementState.CurrentState;
        if (m is CharacterStates.MovementStates.Crouching or CharacterStates.MovementStates.Crawling or CharacterStates.MovementStates.LadderClimbing)
            horizontalMovement?.ResetHorizontalSpeed();
        if (m == CharacterStates.MovementStates.LadderClimbing) ladder?.GetOffTheLadder();
        controller.ResetColliderSize();
        character.MovementState.ChangeState(CharacterStates.MovementStates.Jumping);
        EventBus.Trigger(new CharacterEvent(character, CharacterEventTypes.Jump));
        PlayAbilityStartSfx();
        IsDoubleJumping = NumberOfJumpsLeft != NumberOfJumps;
        NumberOfJumpsLeft--;
        character.ConditionState.ChangeState(CharacterStates.CharacterConditions.Normal);
        controller.GravityActive(true);
        controller.CollisionsOn();
        JumpButtonReleased = false;
        CanJumpStop = true;
        lastJumpTime = Time.TimeSinceStart;
        controller.SetVerticalForce(MathF.Sqrt(2f * JumpHeight * MathF.Abs(controller.Gravity)));
        JumpHappenedThisFrame = true;
    }

    /// <summary>The button went up: the jump may be cut short on the next step.</summary>
    public virtual void JumpStop() => JumpButtonReleased = true;

    /// <summary>Drops through the one-way platform stood on; false when not on one.</summary>
    public virtual bool JumpDownFromOneWayPlatform()
    {
        if (controller is null || !OnAOneWayPlatform) return false;
        var p = Transform.Position;
        controller.Transform.Position = new System.Numerics.Vector3(p.X, p.Y - 0.1f, 0);
        controller.DisableCollisionsWithOneWayPlatforms(OneWayPlatformCollisionOffDuration);
        controller.DetachFromMovingPlatform();
        return true;
    }

    /// <summary>Leaves a moving platform cleanly: the jump is not glued to it.</summary>
    protected virtual void JumpFromMovingPlatform()
    {
        if (controller is null || !controller.State.OnAMovingPlatform) return;
        controller.DetachFromMovingPlatform();
    }

    public override void ProcessAbility()
    {
        if (controller is null) return;
        if (controller.Speed.Y <= 0) CanJumpStop = false;
        if (!JumpButtonReleased || !CanJumpStop || !VariableJumpHeight) return;
        if (Time.TimeSinceStart - lastJumpTime < JumpMinimumAirTime) return;
        controller.SetVerticalForce(controller.Speed.Y * JumpReleaseSpeedFactor);
        CanJumpStop = false;
        JumpButtonReleased = false;
    }

    public override void LateProcessAbility()
    {
        if (controller is null) return;
        if (!controller.State.IsGrounded) return;
        lastTimeGrounded = Time.TimeSinceStart;
        if (JumpHappenedThisFrame) return;
        NumberOfJumpsLeft = NumberOfJumps;
        IsDoubleJumping = false;
        if (controller.State.JustGotGrounded)
        {
            AnimatorHelpers.UpdateAnimatorTrigger(animator, "HitTheGround", character!.AnimatorParameters);
            JumpButtonReleased = false;
        }
    }

    public virtual void SetNumberOfJumpsLeft(int numberOfJumpsLeft) => NumberOfJumpsLeft = numberOfJumpsLeft;

    public virtual void ResetNumberOfJumps() => NumberOfJumpsLeft = NumberOfJumps;

    public virtual void ResetJumpButtonReleased() => JumpButtonReleased = false;

    public override void UpdateAnimator()
    {
        if (character is null) return;
        AnimatorHelpers.UpdateAnimatorBool(animator, "Jumping", character.MovementState.CurrentState == CharacterStates.MovementStates.Jumping, character.AnimatorParameters);
        AnimatorHelpers.UpdateAnimatorBool(animator, "DoubleJumping", IsDoubleJumping, character.AnimatorParameters);
    }

    public override void ResetAbility()
    {
        NumberOfJumpsLeft = NumberOfJumps;
        JumpButtonReleased = false;
        CanJumpStop = false;
    }

    public override void OnRespawn() => ResetAbility();
}
