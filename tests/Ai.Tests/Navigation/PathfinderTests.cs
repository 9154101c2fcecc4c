/*
 * Checks NavPathfinder on graphs built in code, without an agent or a running host. Points are
 * mostly found on the graph with TryGetClosestPoint, FindPath fills a NavPath supplied by the
 * caller, and Route turns the result into a short text to compare. The tests cover the choice of
 * links, an unreachable goal, a cheaper authored shortcut and searching without allocation.
 */
using System.Numerics;
using Nettlerun.Ai.Navigation;
using Nettlerun.Tests.Shared;

namespace Nettlerun.Ai.Tests.Navigation;

public class PathfinderTests
{
    /// <summary>
    /// Writes a walk as "walk" plus its segment index and a link as its type name, for example
    /// "walk0 jump walk1".
    /// </summary>
    private static string Route(NavGraph g, NavPath p)
        => string.Join(" ", p.Steps.Select(s => s.IsLink ? g.Links[s.Link].TypeName : "walk" + s.Segment));

    /// <summary>
    /// The ledge can be climbed only from the platform, so the way up needs two jumps while the way
    /// down is one fall. Start and goal on the same segment give a single walk.
    /// </summary>
    [Theory]
    [InlineData(8f, 0f, 3f, 3.5f, "walk0 jump walk1 jump walk2")]
    [InlineData(3f, 3.5f, 8f, 0f, "walk2 fall walk0")]
    [InlineData(-3f, 2f, -8f, 0f, "walk1 fall walk0")]
    [InlineData(-9f, 0f, 9f, 0f, "walk0")]
    public void Routes_take_the_links_the_layout_needs(float fx, float fy, float tx, float ty, string expected)
    {
        var g = NavTestLevels.Steps();
        var finder = new NavPathfinder(g);
        Assert.True(g.TryGetClosestPoint(new Vector2(fx, fy), 1, out var from));
        Assert.True(g.TryGetClosestPoint(new Vector2(tx, ty), 1, out var to));
        var path = new NavPath();

        Assert.True(finder.FindPath(from, to, path));

        Assert.Equal(expected, Route(g, path));
        Assert.Equal(to.Position, path.Steps[^1].Target);
        // A walk that comes before a link must end exactly where that link starts, or the agent
        // would take off from the wrong spot.
        for (int i = 0; i + 1 < path.Count; i++)
            if (path[i + 1].IsLink) Assert.Equal(g.Links[path[i + 1].Link].Start, path[i].Target);
    }

    [Fact]
    public void An_unreachable_goal_gives_no_path()
    {
        var g = NavTestLevels.Steps();
        var finder = new NavPathfinder(g);
        g.TryGetClosestPoint(new Vector2(0, 0), 1, out var from);
        // The island is a segment of the graph, so the point is found; it is the search that
        // fails, leaving the path empty.
        g.TryGetClosestPoint(new Vector2(31, 10), 1, out var island);
        var path = new NavPath();

        Assert.False(finder.FindPath(from, island, path));
        Assert.Equal(0, path.Count);
    }

    [Fact]
    public void The_cheapest_of_two_routes_wins_and_an_authored_shortcut_is_used()
    {
        var b = new NavGraphBuilder(new NavBuildSettings());
        // Six platforms, each 2.5 wide and 4 apart, leave gaps of 1.5. Crossing them one by one
        // takes five links, while the teleport goes from segment 0 straight to segment 5, which
        // spans 20 to 22.5.
        for (int i = 0; i < 6; i++) b.AddBlock(NavTestLevels.Top(i * 4, i * 4 + 2.5f, 0));
        var plain = b.Build();
        b.LinkDefinitions.Add(new NavLinkDefinition(NavLinkType.Teleport, new Vector2(0.5f, 0), new Vector2(21, 0)));
        var withTeleport = b.Build();
        var path = new NavPath();

        // These points are used on both graphs, which works because the same blocks are added in
        // the same order and so keep their segment indices.
        plain.TryGetClosestPoint(new Vector2(0.5f, 0), 1, out var from);
        plain.TryGetClosestPoint(new Vector2(21.5f, 0), 1, out var to);
        Assert.True(new NavPathfinder(plain).FindPath(from, to, path));
        Assert.Equal(5, path.Steps.Count(s => s.IsLink));

        Assert.True(new NavPathfinder(withTeleport).FindPath(from, to, path));
        Assert.Equal("walk0 teleport walk5", Route(withTeleport, path));
    }

    [Fact]
    public void A_warm_search_on_a_two_hundred_segment_graph_allocates_nothing()
    {
        var g = NavTestLevels.Row(200);
        Assert.Equal(200, g.Segments.Count);
        var finder = new NavPathfinder(g);
        var path = new NavPath();
        var from = new NavPoint(0, g.Segments[0].PointAt(1));
        var to = new NavPoint(199, g.Segments[199].PointAt(g.Segments[199].Left + 1));
        // This first search warms up the finder and the path; the measured ones reuse both objects
        // and must allocate nothing.
        Assert.True(finder.FindPath(from, to, path));

        Assert.Equal(0, SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 200; i++) finder.FindPath(from, to, path);
        }));
        // Shows that the measured search really crossed the row and did not end early.
        Assert.True(path.Count > 100);
    }
}
