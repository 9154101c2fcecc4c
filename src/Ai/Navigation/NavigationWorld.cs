using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Ai.Navigation;

/// <summary>
/// The scene's navigation data: a graph built from the level's colliders (on first use, or on <see cref="Build"/>)
/// plus the links placed in level data, the path search over it, and the debug overlay when asked.
/// </summary>
public class NavigationWorld : Behaviour
{
    private NavGraph? graph;
    private NavPathfinder? pathfinder;
    private NavigationDebugOverlay? overlay;
    private readonly List<NavAgent> agents = new();

    public NavBuildSettings Settings { get; set; } = new();

    /// <summary>Links placed in level data, added to those found from the colliders.</summary>
    public List<NavLinkDefinition> LinkDefinitions { get; } = new();

    public NavGraph Graph
    {
        get
        {
            if (graph is null) Build();
            return graph!;
        }
    }

    public NavPathfinder Pathfinder
    {
        get
        {
            if (pathfinder is null) Build();
            return pathfinder!;
        }
    }

    /// <summary>Goes up with every new graph, so agents drop paths planned on an old one.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<NavAgent> Agents => agents;

    /// <summary>Draws segments, links and the agents' paths in the world while set.</summary>
    public bool ShowDebugOverlay
    {
        get => overlay is { Enabled: true };
        set
        {
            if (!value)
            {
                if (overlay is not null) overlay.Enabled = false;
                return;
            }
            overlay ??= GetComponent<NavigationDebugOverlay>() ?? GameObject.AddComponent<NavigationDebugOverlay>();
            overlay.Enabled = true;
        }
    }

    /// <summary>The first navigation world of the current scene, or null.</summary>
    public static NavigationWorld? Find() => Objects.FindObjectOfType<NavigationWorld>();

    /// <summary>Builds the graph from the scene's colliders now (physics must have the colliders registered).</summary>
    public void Build()
    {
        var builder = new NavGraphBuilder(Settings).CollectScene();
        builder.LinkDefinitions.AddRange(LinkDefinitions);
        Use(builder.Build());
    }

    /// <summary>Uses a graph made elsewhere (tests, tools, generated levels).</summary>
    public void Use(NavGraph newGraph)
    {
        graph = newGraph ?? throw new ArgumentNullException(nameof(newGraph));
        pathfinder = new NavPathfinder(newGraph);
        Version++;
    }

    public bool TryGetClosestPoint(Vector2 point, float maxDistance, out NavPoint result)
        => Graph.TryGetClosestPoint(point, maxDistance, out result);

    internal void Register(NavAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    internal void Unregister(NavAgent agent) => agents.Remove(agent);
}
