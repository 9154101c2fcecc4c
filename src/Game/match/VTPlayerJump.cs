using Nettlerun.Net;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>
/// The kit's jump, processed only offline or on the owner; holding down on the ground never jumps (on a
/// one-way platform it drops through instead), and bots get direct entry points.
/// </summary>
public class VTPlayerJump : CharacterJump
{
    public NetworkView? photonView;

    public float LastTimeGrounded => lastTimeGrounded;

    public float VerticalInput
    {
        get => verticalInput;
        set => verticalInput = value;
    }

    protected bool MayProcess => MatchNetwork.IsOwner(photonView);

    public override void Initialization()
    {
        base.Initialization();
        photonView = GetComponent<NetworkView>() ?? GetComponentInParent<NetworkView>();
    }

    protected override void HandleInput()
    {
        if (MayProcess) base.HandleInput();
    }

    public override void ProcessAbility()
    {
        if (MayProcess) base.ProcessAbility();
    }

    public override bool EvaluateJumpConditions()
    {
        if (controller is null || character is null) return false;
        // A one-way platform counts only while the character stands on it.
        if (StateForbidsJump(controller.State.IsGrounded && OnAOneWayPlatform)) return false;

        var m = character.MovementState.CurrentState;
        float threshold = inputManager?.Threshold.Y ?? 0.4f;
        bool grounded = controller.State.IsGrounded;
        bool canStart = grounded || EvaluateJumpTimeWindow() || m == CharacterStates.MovementStates.LadderClimbing
            || JumpRestrictions == JumpRestrictions.CanJumpAnywhereAnyNumberOfTimes || NumberOfJumpsLeft > 0;
        if (!canStart || (grounded && NumberOfJumpsLeft <= 0)) return false;

        // Holding down on the ground never jumps: it drops through a one-way platform, or does nothing.
        if (inputManager is not null && grounded && verticalInput < -threshold)
        {
            JumpDownFromOneWayPlatform();
            return false;
        }

        JumpFromMovingPlatform();
        return true;
    }

    /// <summary>Drops 0.1 below a one-way platform stood on and lets it pass for the set time; false elsewhere.</summary>
    public override bool JumpDownFromOneWayPlatform()
    {
        if (controller is null || !controller.State.IsGrounded || !OnAOneWayPlatform) return false;
        var p = Transform.Position;
        controller.Transform.Position = new System.Numerics.Vector3(p.X, p.Y - 0.1f, 0);
        // One-way platforms only: with every collision off a drop near the floor would fall through it too.
        controller.DisableCollisionsWithOneWayPlatforms(OneWayPlatformCollisionOffDuration);
        controller.DetachFromMovingPlatform();
        return true;
    }

    public virtual void AIJumpDownOneWayPlatform() => JumpDownFromOneWayPlatform();

    /// <summary>A bot's jump: no conditions asked.</summary>
    public virtual void AIJumpStart() => PerformJump();
}
