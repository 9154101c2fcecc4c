using System.Numerics;
using Nettlerun.Ai.Navigation;
using Nettlerun.Engine;

namespace Nettlerun.Ai.Tests.Navigation;

internal static class NavTestLevels
{
    public static Rect Top(float left, float right, float top) => new(left, top - 1f, right - left, 1f);

    /// <summary>Ground, a low solid platform on the left, a one-way ledge on the right reachable only from the platform, and an island out of reach.</summary>
    public static NavGraph Steps()
    {
        var b = new NavGraphBuilder(new NavBuildSettings());
        b.AddBlock(Top(-10, 10, 0));                                  // 0 ground
        b.AddBlock(new Rect(-4.5f, 1.5f, 3, 0.5f));                   // 1 platform, top 2
        b.AddBlock(new Rect(1, 3.3f, 3, 0.2f), isOneWay: true);       // 2 ledge, top 3.5
        b.AddBlock(new Rect(30, 9, 3, 1));                             // 3 island, top 10
        return b.Build();
    }

    /// <summary>A row of platforms, <paramref name="count"/> segments in all, heights varying so that jumps, falls and drops all occur.</summary>
    public static NavGraph Row(int count)
    {
        var b = new NavGraphBuilder(new NavBuildSettings());
        for (int i = 0; i < count; i++)
        {
            float x = i * 4.5f;
            float top = (i % 5) * 0.7f + ((i / 5) % 2) * 1.5f;
            b.AddBlock(new Rect(x, top - 0.5f, 3f, 0.5f), isOneWay: i % 3 == 0);
        }
        return b.Build();
    }

    public static NavAgent Agent(NavGraph graph, Vector2 feet)
    {
        var world = new GameObject("Navigation").AddComponent<NavigationWorld>();
        world.Use(graph);
        var go = new GameObject("Agent");
        go.Transform.Position = new Vector3(feet, 0);
        var agent = go.AddComponent<NavAgent>();
        agent.World = world;
        return agent;
    }
}
