/*
 * Draws the graph of the NavigationWorld on the same game object, then the remaining path of each
 * agent that is following one. Awake looks the world up once, while Draw reads its graph and
 * agents at every call, so a rebuilt graph shows without further setup.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Ai.Navigation;

/// <summary>Draws the navigation world over the level: segments, links coloured by type, each agent's path and sub-goal.</summary>
public sealed class NavigationDebugOverlay : Renderer
{
    private static readonly Color segmentColor = Color.FromBytes(90, 230, 120, 200);
    private static readonly Color oneWayColor = Color.FromBytes(90, 200, 230, 200);
    private static readonly Color pathColor = Color.FromBytes(255, 240, 90, 230);
    /// <summary>
    /// Indexed by the link type's numeric value, so a new NavLinkType needs a colour at its own
    /// position or Draw goes out of range.
    /// </summary>
    private static readonly Color[] linkColors =
    {
        Color.FromBytes(200, 200, 200, 160), // corner
        Color.FromBytes(255, 150, 60, 170), // jump
        Color.FromBytes(230, 90, 200, 170), // fall
        Color.FromBytes(160, 110, 255, 170), // jumpdown
        Color.FromBytes(170, 120, 70, 200), // climb
        Color.FromBytes(255, 60, 60, 170), // cannon
        Color.FromBytes(60, 255, 200, 170), // trampoline
        Color.FromBytes(230, 170, 230, 170), // walkdown
        Color.FromBytes(255, 255, 255, 200), // teleport
    };

    private NavigationWorld? world;

    public float LineThickness { get; set; } = 0.05f;

    protected override void Awake()
    {
        world = GetComponent<NavigationWorld>();
        // Segments and links use this order and agents' paths the next one, 10001.
        SortingOrder = 10000;
    }

    protected override void Draw(DrawList list)
    {
        if (world is null) return;
        // Reading Graph builds it when there is none yet, so the first draw can trigger that work.
        var graph = world.Graph;
        int layer = SortingLayerOrder, order = SortingOrder;
        var segments = graph.Segments;
        for (int i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            list.Line(s.Start, s.End, LineThickness * 2, s.IsOneWay ? oneWayColor : segmentColor, layer, order);
        }
        var links = graph.Links;
        for (int i = 0; i < links.Count; i++)
        {
            var l = links[i];
            var color = linkColors[(int)l.Type];
            list.Line(l.Start, l.End, LineThickness, color, layer, order);
            list.Circle(l.End, LineThickness * 2, color, layer, order);
        }
        var agents = world.Agents;
        for (int a = 0; a < agents.Count; a++) DrawPath(list, agents[a], layer, order + 1);
    }

    private void DrawPath(DrawList list, NavAgent agent, int layer, int order)
    {
        if (!agent.IsFollowingPath) return;
        var path = agent.Path;
        var from = agent.Position;
        // Starts at the agent and its current step, leaving out finished legs: at step 2 of 5,
        // three lines are drawn, each from the end of the one before.
        for (int i = agent.CurrentStepIndex; i < path.Count; i++)
        {
            var to = path[i].Target;
            list.Line(from, to, LineThickness * 1.5f, pathColor, layer, order);
            from = to;
        }
        list.CircleOutline(agent.SubGoal, 0.2f, LineThickness, pathColor, layer, order);
    }
}
