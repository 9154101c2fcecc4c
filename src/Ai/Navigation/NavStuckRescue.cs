using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Ai.Navigation;

/// <summary>
/// Last resort for an agent that has left the graph (knocked off, stuck in a corner): after <see cref="Timeout"/> seconds
/// off every segment and off every link, the character is warped to the nearest graph point.
/// </summary>
public class NavStuckRescue : Behaviour
{
    private NavAgent? agent;

    /// <summary>Seconds off the graph before the warp; negative turns the rescue off.</summary>
    public float Timeout { get; set; } = 4f;

    public float MaxWarpDistance { get; set; } = 10f;

    /// <summary>Height of the character's origin above the point it lands on (its origin is its centre).</summary>
    public float Lift { get; set; } = 0.5f;

    public float TimeOffGraph { get; private set; }

    /// <summary>After a warp; drivers use it to give the character its controls back.</summary>
    public event Action<NavStuckRescue>? Rescued;

    protected override void Update()
    {
        agent ??= GetComponent<NavAgent>();
        if (agent is null || agent.IsOnLink || agent.HasValidPosition || Timeout < 0)
        {
            TimeOffGraph = 0;
            return;
        }
        TimeOffGraph += Time.DeltaTime;
        if (TimeOffGraph <= Timeout) return;
        // Also when nothing was found: the next try comes after another full timeout.
        TimeOffGraph = 0;
        WarpToNearestSegment(MaxWarpDistance);
    }

    /// <summary>Moves the character onto the nearest graph point within the distance; false when there is none.</summary>
    public bool WarpToNearestSegment(float maximumWarpDistance)
    {
        agent ??= GetComponent<NavAgent>();
        if (agent is null) return false;
        var root = Transform.Root;
        var at = new Vector2(root.Position.X, root.Position.Y);
        if (!agent.TryGetClosestPoint(at, maximumWarpDistance, out var point)) return false;
        root.Position = new Vector3(point.Position.X, point.Position.Y + Lift, 0);
        Runtime.GetSystem<PhysicsWorld2D>()?.SyncTransforms();
        Rescued?.Invoke(this);
        return true;
    }
}
