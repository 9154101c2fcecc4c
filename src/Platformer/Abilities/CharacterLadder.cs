using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// Climbing ladders met through their triggers. The start, climb-down, per-frame climb and get-off steps
/// and the climbing input are public so bots can drive them.
/// </summary>
public class CharacterLadder : CharacterAbility
{
    public float LadderClimbingSpeed = 3f;

    public Ladder? CurrentLadder { get; set; }

    /// <summary>-1 (down) to 1 (up) while climbing.</summary>
    public float ClimbingVerticalInput { get; set; }

    public bool IsClimbing => character?.MovementState.CurrentState == CharacterStates.MovementStates.LadderClimbing;

    protected override void HandleInput()
    {
        // Bots set the climbing input themselves.
        if (inputManager is null || character?.CharacterType == Character.CharacterTypes.AI) return;
        float threshold = inputManager.Threshold.Y;
        ClimbingVerticalInput = MathF.Abs(verticalInput) > threshold ? verticalInput : 0f;
        if (!IsClimbing && verticalInput > threshold) StartClimbing();
        else if (!IsClimbing && verticalInput < -threshold && controller is not null && controller.State.IsGrounded) StartClimbingDown();
    }

    /// <summary>Grabs the ladder in reach; false when there is none.</summary>
    public virtual bool StartClimbing()
    {
        if (!AbilityAuthorized || CurrentLadder is null || controller is null || character is null) return false;
        character.MovementState.ChangeState(CharacterStates.MovementStates.LadderClimbing);
        controller.GravityActive(false);
        controller.SetForce(Vector2.Zero);
        var p = Transform.Position;
        Transform.Position = new Vector3(CurrentLadder.Transform.Position.X, p.Y, p.Z);
        return true;
    }

    /// <summary>Grabs the ladder below and lets the character pass its top platform.</summary>
    public virtual bool StartClimbingDown()
    {
        if (!StartClimbing()) return false;
        controller!.DisableCollisionsWithOneWayPlatforms(0.3f);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y - 0.1f, p.Z);
        return true;
    }

    /// <summary>One frame of climbing by <see cref="ClimbingVerticalInput"/>.</summary>
    public virtual bool Climbing()
    {
        if (!IsClimbing || controller is null) return false;
        if (CurrentLadder is null)
        {
            GetOffTheLadder();
            return false;
        }
        controller.SetForce(new Vector2(0, ClimbingVerticalInput * LadderClimbingSpeed));
        return true;
    }

    public override void ProcessAbility()
    {
        if (!IsClimbing) return;
        Climbing();
        if (controller is not null && controller.State.IsGrounded && ClimbingVerticalInput < 0) GetOffTheLadder();
    }

    public virtual void GetOffTheLadder()
    {
        if (character is null || controller is null) return;
        if (IsClimbing) character.MovementState.ChangeState(CharacterStates.MovementStates.Idle);
        controller.GravityActive(true);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        var ladder = other.GetComponent<Ladder>();
        if (ladder is not null) CurrentLadder = ladder;
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        var ladder = other.GetComponent<Ladder>();
        if (ladder is null || ladder != CurrentLadder) return;
        CurrentLadder = null;
        if (IsClimbing) GetOffTheLadder();
    }

    public override void ResetAbility()
    {
        if (IsClimbing) GetOffTheLadder();
        CurrentLadder = null;
    }
}
