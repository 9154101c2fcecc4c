using Nettlerun.Ai.Navigation;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Ai;

/// <summary>
/// The bot mover: the kit driver's controls per segment and link, with the game's ground-pound on bounce pads
/// and its one-way drop, and the warp back onto the navigation data after <see cref="fallbackTeleportDelay"/>.
/// </summary>
public class AIMovement : KitAgentDriver
{
    public const float WarpDistance = 10f;

    /// <summary>Seconds off the navigation data before the warp; negative turns it off.</summary>
    public float fallbackTeleportDelay = 4f;

    public BaseStomp? stompAbility;
    public VTPlayerJump? vtJump;

    protected override void OnEnable()
    {
        if (GetComponentInParent<Platformer.Character>() is { } owner) BotNavigation.Prepare(owner);
        base.OnEnable();
        stompAbility = (character as CharacterRemake)?.FindAbility<BaseStomp>() ?? character?.GetComponent<BaseStomp>();
        vtJump = character?.GetComponent<VTPlayerJump>();
        var r = GetComponent<NavStuckRescue>();
        if (r is not null)
        {
            r.Timeout = fallbackTeleportDelay;
            r.MaxWarpDistance = WarpDistance;
        }
    }

    public bool IsStomping => isStomping;

    /// <summary>Seconds without getting anywhere, while free to move, after which the bot hops and plans again.</summary>
    public float stuckHopDelay = 3f;

    private System.Numerics.Vector3 progressAnchor;
    private float sinceProgress;

    // Pressed against another character or a lip the graph does not know, a bot would stand there for ever.
    protected override void Update()
    {
        if (character is null || agent is null) return;
        var at = character.Transform.Position;
        bool held = IsFrozen || character.ConditionState.CurrentState != Platformer.CharacterStates.CharacterConditions.Normal
            || MovementLocks.For(character).MovementHolds != MovementLockReason.None;
        if (held || System.Numerics.Vector3.Distance(at, progressAnchor) > 0.3f)
        {
            progressAnchor = at;
            sinceProgress = 0;
            return;
        }
        sinceProgress += Engine.Time.DeltaTime;
        if (sinceProgress < stuckHopDelay) return;
        sinceProgress = 0;
        agent.ForceStop();
        JumpStart();
    }

    // A link that missed (a jump short of its ledge) leaves the bot on another segment than the next leg's: plan again
    // from where it stands, or it would press towards a sub-goal it cannot reach for ever.
    protected override void OnSegmentStarted(NavAgent a)
    {
        base.OnSegmentStarted(a);
        int i = a.CurrentStepIndex;
        if (i > 0 && i < a.Path.Count && a.Path[i - 1].IsLink && a.HasValidPosition && a.StandingSegment != a.Path[i].Segment) a.ForceStop();
    }

    /// <summary>Lands the character half a unit above the nearest navigation point, with its controls back.</summary>
    public bool WarpToNearestSegment(float maximumWarpDistance) => GetComponent<NavStuckRescue>()?.WarpToNearestSegment(maximumWarpDistance) ?? false;

    protected override void PadStomp()
    {
        // The mode's stomp variant is the enabled one; look again, as the mode swaps it in at the match start.
        if (stompAbility is null || !stompAbility.Enabled) stompAbility = EnabledStomp();
        stompAbility?.AIStomp();
    }

    private readonly List<BaseStomp> stomps = new(4);

    private BaseStomp? EnabledStomp()
    {
        if (character is null) return null;
        character.GameObject.GetComponents(stomps);
        BaseStomp? enabled = null;
        foreach (var stomp in stomps)
            if (stomp.Enabled) { enabled = stomp; break; }
        stomps.Clear();
        return enabled;
    }
}
