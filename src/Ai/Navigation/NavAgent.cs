using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Ai.Navigation;

/// <summary>
/// Follows paths on the scene's navigation graph and tells its listeners where the character should go: each leg
/// starts with a started event and raises a step event every frame until a listener completes it. The agent moves
/// nothing itself (a driver presses the character's controls); its position is its object's, at the character's feet.
/// </summary>
public class NavAgent : Behaviour
{
    private readonly NavPath path = new();
    private readonly NavPath scratch = new();
    private NavigationWorld? world;
    private int worldVersion;
    private int stepIndex;
    private bool stepStarted;
    private bool stopAfterLink;
    private int standingSegment = -1;
    private int goalSegment = -1;
    private Vector2? pathGoal;

    /// <summary>The world searched; the scene's first one when not set.</summary>
    public NavigationWorld? World
    {
        get => world;
        set
        {
            if (world == value) return;
            if (world is not null && IsActiveAndEnabled) world.Unregister(this);
            world = value;
            if (world is not null && IsActiveAndEnabled) world.Register(this);
        }
    }

    /// <summary>Feet this close above or below a segment count as standing on it.</summary>
    public float StandingTolerance { get; set; } = 0.3f;

    /// <summary>How far from the agent a path may start when it stands on no segment.</summary>
    public float StartSearchDistance { get; set; } = 3f;

    /// <summary>How far from the requested point the goal's segment may be.</summary>
    public float GoalSearchDistance { get; set; } = 10f;

    /// <summary>From the object's position to the feet, for agents that sit elsewhere on the character.</summary>
    public Vector2 FeetOffset { get; set; }

    // State ---------------------------------------------------------------------------

    public bool IsFollowingPath => stepIndex < path.Count;

    /// <summary>Not following a path (never asked, stopped, or arrived).</summary>
    public bool IsIdle => !IsFollowingPath;

    public bool IsOnLink => IsFollowingPath && path[stepIndex].IsLink;

    /// <summary>Standing on the segment of the last path's goal.</summary>
    public bool IsOnGoalSegment => pathGoal is not null && standingSegment >= 0 && standingSegment == goalSegment;

    /// <summary>Standing on some segment of the graph.</summary>
    public bool HasValidPosition => standingSegment >= 0;

    /// <summary>The segment stood on, or -1.</summary>
    public int StandingSegment => standingSegment;

    /// <summary>The feet; setting it moves the whole character (the root object).</summary>
    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y) + FeetOffset;
        }
        set
        {
            var delta = value - Position;
            var root = Transform.Root;
            root.Position += new Vector3(delta, 0);
            Runtime.GetSystem<PhysicsWorld2D>()?.SyncTransforms();
            RefreshStanding();
        }
    }

    /// <summary>Where the current leg ends: the next link's start on a segment, the link's end on a link; the position when idle.</summary>
    public Vector2 SubGoal => IsFollowingPath ? path[stepIndex].Target : Position;

    /// <summary>The point the last successful path request asked for; null after a stop.</summary>
    public Vector2? PathGoal => pathGoal;

    public NavPath Path => path;

    public int CurrentStepIndex => stepIndex;

    public NavLink? CurrentLink => IsOnLink ? ResolveWorld()!.Graph.Links[path[stepIndex].Link] : null;

    public NavLinkType? CurrentLinkType => CurrentLink?.Type;

    /// <summary>The level-data name of the current link's type ("jump", "fall", ...), or null on a segment.</summary>
    public string? CurrentLinkTypeName => CurrentLink?.TypeName;

    /// <summary>Seconds of game time spent on the current link.</summary>
    public float TimeOnLink { get; private set; }

    // Events --------------------------------------------------------------------------

    public event Action<NavAgent>? SegmentTraversalStarted;

    /// <summary>Every frame while on a segment leg.</summary>
    public event Action<NavAgent>? SegmentTraversalStep;

    public event Action<NavAgent>? LinkTraversalStarted;

    /// <summary>Every frame while on a link leg.</summary>
    public event Action<NavAgent>? LinkTraversalStep;

    /// <summary>The path was given up (stop or force stop) before its end.</summary>
    public event Action<NavAgent>? Stopped;

    /// <summary>The last leg of the path was completed.</summary>
    public event Action<NavAgent>? GoalReached;

    // Lifecycle -----------------------------------------------------------------------

    protected override void OnEnable() => ResolveWorld()?.Register(this);

    protected override void OnDisable()
    {
        world?.Unregister(this);
        ClearPath();
    }

    protected override void Update()
    {
        var w = ResolveWorld();
        if (w is null) return;
        if (w.Version != worldVersion)
        {
            worldVersion = w.Version;
            ForceStop();
        }
        RefreshStanding();
        if (!IsFollowingPath) return;
        if (!stepStarted) StartStep();
        if (!IsFollowingPath) return;
        if (path[stepIndex].IsLink)
        {
            TimeOnLink += Time.DeltaTime;
            LinkTraversalStep?.Invoke(this);
        }
        else
        {
            SegmentTraversalStep?.Invoke(this);
        }
    }

    // Operations ----------------------------------------------------------------------

    /// <summary>
    /// Plans a path to the segment point nearest <paramref name="goal"/>. On a link the link is finished first and the new
    /// path continues from its end. False, with the current path kept, when no route exists.
    /// </summary>
    public bool UpdatePath(Vector2 goal)
    {
        var w = ResolveWorld();
        if (w is null) return false;
        var graph = w.Graph;
        if (w.Version != worldVersion)
        {
            worldVersion = w.Version;
            ClearPath();
        }
        if (!graph.TryGetClosestPoint(goal, GoalSearchDistance, out var goalPoint)) return false;
        bool onLink = IsOnLink;
        NavPoint start;
        if (onLink)
        {
            var link = graph.Links[path[stepIndex].Link];
            start = new NavPoint(link.To, link.End);
        }
        else if (!TryGetStart(graph, out start))
        {
            return false;
        }
        if (!w.Pathfinder.FindPath(start, goalPoint, scratch)) return false;

        var current = IsFollowingPath ? path[stepIndex] : default;
        bool sameLeg = !onLink && IsFollowingPath && stepStarted && current.Segment == scratch[0].Segment;
        path.Clear();
        if (onLink) path.Add(current);
        path.CopyFrom(scratch);
        stepIndex = 0;
        stopAfterLink = false;
        pathGoal = goal;
        goalSegment = goalPoint.Segment;
        if (onLink || sameLeg) stepStarted = true;
        else StartStep();
        return true;
    }

    /// <summary>Gives up the path; a link under way is finished first.</summary>
    public void Stop()
    {
        pathGoal = null;
        if (!IsFollowingPath) return;
        if (IsOnLink)
        {
            stopAfterLink = true;
            return;
        }
        ClearPath();
        Stopped?.Invoke(this);
    }

    /// <summary>Gives up the path at once, also in the middle of a link.</summary>
    public void ForceStop()
    {
        pathGoal = null;
        bool was = IsFollowingPath;
        ClearPath();
        if (was) Stopped?.Invoke(this);
    }

    /// <summary>Ends the current segment leg; the next leg starts now.</summary>
    public void CompleteSegmentTraversal()
    {
        if (IsFollowingPath && !path[stepIndex].IsLink) Advance();
    }

    /// <summary>Ends the current link leg; the next leg starts now.</summary>
    public void CompleteLinkTraversal()
    {
        if (IsOnLink) Advance();
    }

    /// <summary>The nearest graph point within <paramref name="maxDistance"/> of <paramref name="point"/>.</summary>
    public bool TryGetClosestPoint(Vector2 point, float maxDistance, out NavPoint result)
    {
        result = default;
        var w = ResolveWorld();
        return w is not null && w.Graph.TryGetClosestPoint(point, maxDistance, out result);
    }

    // Inner workings -----------------------------------------------------------------

    private NavigationWorld? ResolveWorld()
    {
        if (world is null || world.IsDestroyed)
        {
            world = NavigationWorld.Find();
            if (world is not null && IsActiveAndEnabled) world.Register(this);
        }
        return world;
    }

    private bool TryGetStart(NavGraph graph, out NavPoint start)
    {
        var feet = Position;
        return graph.TryGetStandingPoint(feet, StandingTolerance, out start) || graph.TryGetClosestPoint(feet, StartSearchDistance, out start);
    }

    private void RefreshStanding()
    {
        var w = world;
        standingSegment = w is not null && w.Graph.TryGetStandingPoint(Position, StandingTolerance, out var p) ? p.Segment : -1;
    }

    private void Advance()
    {
        if (stopAfterLink && path[stepIndex].IsLink)
        {
            ClearPath();
            Stopped?.Invoke(this);
            return;
        }
        stepIndex++;
        if (stepIndex >= path.Count)
        {
            // Arrived: the path goal stays, so a caller asking for the same point again sees it is there already.
            path.Clear();
            stepIndex = 0;
            stepStarted = false;
            TimeOnLink = 0;
            GoalReached?.Invoke(this);
            return;
        }
        StartStep();
    }

    private void StartStep()
    {
        stepStarted = true;
        TimeOnLink = 0;
        if (path[stepIndex].IsLink) LinkTraversalStarted?.Invoke(this);
        else SegmentTraversalStarted?.Invoke(this);
    }

    private void ClearPath()
    {
        path.Clear();
        stepIndex = 0;
        stepStarted = false;
        stopAfterLink = false;
        TimeOnLink = 0;
    }
}
