using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Ai.Navigation;

/// <summary>While enabled, sends an idle agent to a random graph point within <see cref="Radius"/> after <see cref="WaitTime"/> seconds.</summary>
public class NavRandomWalk : Behaviour
{
    private const int DrawsPerTry = 8;
    private NavAgent? agent;
    private float idleFor;

    public float Radius { get; set; } = 8f;

    public float WaitTime { get; set; } = 1f;

    protected override void OnEnable() => idleFor = 0;

    protected override void Update()
    {
        agent ??= GetComponent<NavAgent>();
        if (agent is null || !agent.IsIdle)
        {
            idleFor = 0;
            return;
        }
        idleFor += Time.DeltaTime;
        if (idleFor < WaitTime) return;
        idleFor = 0;
        TryWalk();
    }

    /// <summary>Draws a few random points and walks to the first one in range that has a path.</summary>
    public bool TryWalk()
    {
        agent ??= GetComponent<NavAgent>();
        var world = agent?.World ?? NavigationWorld.Find();
        if (agent is null || world is null) return false;
        var segments = world.Graph.Segments;
        if (segments.Count == 0) return false;
        var random = Runtime.Random;
        var from = agent.Position;
        for (int i = 0; i < DrawsPerTry; i++)
        {
            var s = segments[random.Range(0, segments.Count)];
            var point = s.PointAt(random.Range(s.Left, s.Right));
            if (Vector2.Distance(point, from) > Radius) continue;
            if (agent.UpdatePath(point)) return true;
        }
        return false;
    }
}
