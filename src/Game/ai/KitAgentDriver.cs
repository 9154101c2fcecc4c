using System.Numerics;
using Nettlerun.Ai.Navigation;
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Ai;

/// <summary>
/// Presses a kit character's controls from its navigation agent's events: left or right along segments, and per link
/// type (jump, fall, drop through, ladder, pad, cannon, walk down, teleport). Sits on the agent's object, a child of the
/// character at its feet. The hooks are virtual so a game's own mover can refine them (its stomp on pads, for one).
/// </summary>
public class KitAgentDriver : Behaviour
{
    /// <summary>A link still under way after this many seconds is given up as done.</summary>
    public float LinkTimeout { get; set; } = 2f;

    /// <summary>A segment leg ends once the character passes this close to its sub-goal.</summary>
    public float ArrivalTolerance { get; set; } = 0.05f;

    protected NavAgent? agent;
    protected Character? character;
    protected PlatformerController? controller;
    protected CharacterHorizontalMovement? horizontalMovement;
    protected CharacterJump? jumpAbility;
    protected CharacterLadder? climbAbility;
    protected NavStuckRescue? rescue;
    protected Vector2 lastFrameAgentPos;
    protected Vector2 initialMoveDir;
    protected bool isStomping;
    private bool previousReadInput = true;

    public NavAgent? Agent => agent;

    /// <summary>The horizontal input last given, -1 (full left) to +1.</summary>
    public float HorizontalInput { get; private set; }

    private Action<NavAgent>? onStop, onSegmentStarted, onSegmentStep, onLinkStarted, onLinkStep;
    private Action<NavStuckRescue>? onRescued;

    protected override void OnEnable()
    {
        agent = GetComponent<NavAgent>();
        character = GetComponentInParent<Character>();
        controller = GetComponentInParent<PlatformerController>();
        horizontalMovement = character?.GetComponent<CharacterHorizontalMovement>();
        jumpAbility = character?.GetComponent<CharacterJump>();
        climbAbility = character?.GetComponent<CharacterLadder>();
        rescue = GetComponent<NavStuckRescue>();
        isStomping = false;
        if (horizontalMovement is not null)
        {
            previousReadInput = horizontalMovement.ReadInput;
            horizontalMovement.ReadInput = false;
        }
        if (agent is not null)
        {
            // Handlers are made once: a bot is disabled and enabled again at every death and respawn.
            onStop ??= OnStop;
            onSegmentStarted ??= OnSegmentStarted;
            onSegmentStep ??= OnSegmentStep;
            onLinkStarted ??= OnLinkStarted;
            onLinkStep ??= OnLinkStep;
            agent.GoalReached += onStop;
            agent.Stopped += onStop;
            agent.SegmentTraversalStarted += onSegmentStarted;
            agent.SegmentTraversalStep += onSegmentStep;
            agent.LinkTraversalStarted += onLinkStarted;
            agent.LinkTraversalStep += onLinkStep;
        }
        if (rescue is not null) rescue.Rescued += onRescued ??= OnRescued;
    }

    protected override void OnDisable()
    {
        if (agent is not null)
        {
            agent.GoalReached -= onStop;
            agent.Stopped -= onStop;
            agent.SegmentTraversalStarted -= onSegmentStarted;
            agent.SegmentTraversalStep -= onSegmentStep;
            agent.LinkTraversalStarted -= onLinkStarted;
            agent.LinkTraversalStep -= onLinkStep;
        }
        if (rescue is not null) rescue.Rescued -= onRescued;
        SetHorizontal(0);
        if (horizontalMovement is not null) horizontalMovement.ReadInput = previousReadInput;
    }

    protected bool IsFrozen => character is not null && character.ConditionState.CurrentState == CharacterStates.CharacterConditions.Frozen;

    protected Vector2 ToSubGoal => agent is null ? Vector2.Zero : agent.SubGoal - agent.Position;

    protected static float Sign(float v) => v >= 0 ? 1f : -1f;

    protected bool IsGrounded => controller is not null && controller.State.IsGrounded;

    protected void SetHorizontal(float h)
    {
        HorizontalInput = h;
        horizontalMovement?.SetHorizontalMove(h);
    }

    protected virtual void OnStop(NavAgent a)
    {
        SetHorizontal(0);
        controller?.SetHorizontalForce(0);
    }

    protected virtual void OnSegmentStarted(NavAgent a) => lastFrameAgentPos = a.Position;

    protected virtual void OnSegmentStep(NavAgent a)
    {
        if (IsFrozen) return;
        var position = a.Position;
        var subGoal = a.SubGoal;
        // Project onto the move since last frame, so a fast character that steps past the sub-goal still arrives.
        var p = NavGeometry.ProjectOnSegment(subGoal, lastFrameAgentPos, position);
        if (MathF.Abs(p.X - subGoal.X) < ArrivalTolerance)
        {
            SetHorizontal(0);
            a.CompleteSegmentTraversal();
            return;
        }
        lastFrameAgentPos = position;
        SetHorizontal(Sign(subGoal.X - position.X));
    }

    protected virtual void OnLinkStarted(NavAgent a)
    {
        var d = ToSubGoal;
        initialMoveDir = d;
        switch (a.CurrentLinkType)
        {
            case NavLinkType.Corner:
                a.CompleteLinkTraversal();
                break;
            case NavLinkType.Jump:
                if (d.Y > -2) JumpStart();
                break;
            case NavLinkType.JumpDown:
                if (d.Y < 5) jumpAbility?.JumpDownFromOneWayPlatform();
                break;
            case NavLinkType.Cannon:
            case NavLinkType.Trampoline:
                if (d.Y > -2)
                {
                    SetHorizontal(0);
                    JumpStart();
                }
                break;
            case NavLinkType.Climb:
                bool grabbed = climbAbility is not null && (d.Y > 0 ? climbAbility.StartClimbing() : climbAbility.StartClimbingDown());
                if (!grabbed) a.ForceStop();
                break;
        }
    }

    protected virtual void OnLinkStep(NavAgent a)
    {
        if (IsFrozen) return;
        if (a.TimeOnLink > LinkTimeout)
        {
            a.CompleteLinkTraversal();
            return;
        }
        var d = ToSubGoal;
        bool landed = controller is not null && controller.State.JustGotGrounded;
        switch (a.CurrentLinkType)
        {
            case NavLinkType.Jump:
            case NavLinkType.Fall:
                {
                    float h = (Sign(d.X) + Sign(initialMoveDir.X)) * 0.5f;
                    SetHorizontal(h);
                    float vy = controller?.Speed.Y ?? 0;
                    if (landed || (vy >= 0 && d.Y > 0 && MathF.Abs(h) < 0.5f)) a.CompleteLinkTraversal();
                    // A fall to a lower segment walks off the edge: a jump there lands the bot on whatever ledge is above.
                    // In the air the second jump waits for the top of the first, where it adds the most height.
                    else if ((a.CurrentLinkType == NavLinkType.Jump || d.Y > 0) && (vy <= 0 || IsGrounded)) JumpStart();
                    break;
                }
            case NavLinkType.Climb:
                if (Sign(d.Y) != Sign(initialMoveDir.Y) || landed)
                {
                    climbAbility?.GetOffTheLadder();
                    a.CompleteLinkTraversal();
                    break;
                }
                if (climbAbility is null)
                {
                    a.ForceStop();
                    break;
                }
                climbAbility.ClimbingVerticalInput = d.Y > 0 ? 1f : -1f;
                if (!climbAbility.Climbing())
                {
                    a.ForceStop();
                    climbAbility.GetOffTheLadder();
                }
                break;
            case NavLinkType.JumpDown:
                if (Sign(d.Y) != Sign(initialMoveDir.Y) || landed) a.CompleteLinkTraversal();
                break;
            case NavLinkType.WalkDown:
                SetHorizontal(d.X * 5f);
                if (landed) a.CompleteLinkTraversal();
                break;
            case NavLinkType.Trampoline:
                if (!isStomping)
                {
                    PadStomp();
                    isStomping = true;
                }
                SetHorizontal((Sign(d.X) + Sign(initialMoveDir.X)) * 0.5f);
                if (landed)
                {
                    isStomping = false;
                    a.CompleteLinkTraversal();
                }
                else if ((controller?.Speed.Y ?? 0) >= 0 && d.Y > -2)
                {
                    PadStomp();
                    isStomping = true;
                }
                break;
            case NavLinkType.Cannon:
                if (d.Y <= -2)
                {
                    a.CompleteLinkTraversal();
                    break;
                }
                if (jumpAbility is null || jumpAbility.JumpRestrictions != JumpRestrictions.CanJumpOnGround) break;
                SetHorizontal(0);
                JumpStart();
                break;
            case NavLinkType.Teleport:
                // The jump to the far end is the whole link; waiting on would idle the bot until the timeout.
                a.Position = a.SubGoal;
                a.CompleteLinkTraversal();
                break;
        }
    }

    /// <summary>Asks the jump ability for a jump; it decides whether one can start.</summary>
    protected virtual void JumpStart() => jumpAbility?.JumpStart();

    /// <summary>The push that makes a pad throw the character higher; the kit's pads need none, a game's stomp adds it.</summary>
    protected virtual void PadStomp() { }

    /// <summary>After a rescue warp: the character may move and jump from the ground again.</summary>
    protected virtual void OnRescued(NavStuckRescue r)
    {
        if (horizontalMovement is not null) horizontalMovement.MovementForbidden = false;
        if (jumpAbility is not null) jumpAbility.JumpRestrictions = JumpRestrictions.CanJumpOnGround;
    }
}
