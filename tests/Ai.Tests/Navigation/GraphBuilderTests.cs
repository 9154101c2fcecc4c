/*
 * Checks the graph that NavGraphBuilder makes from plain boxes: which floor segments appear and
 * which links join them. Layouts are given as block rectangles, pads and authored links, Build
 * turns them into a NavGraph, and the tests compare link types by direction or look at end points
 * and segment edges. All use default NavBuildSettings, so the expected reach, height and margins
 * depend on those defaults.
 */
using System.Numerics;
using Nettlerun.Ai.Navigation;
using Nettlerun.Engine;

namespace Nettlerun.Ai.Tests.Navigation;

public class GraphBuilderTests
{
    /// <summary>A 1-unit-thick box whose top runs from <paramref name="left"/> to <paramref name="right"/> at <paramref name="top"/>.</summary>
    private static Rect Top(float left, float right, float top) => new(left, top - 1f, right - left, 1f);

    private static NavGraph Build(Action<NavGraphBuilder> layout)
    {
        var builder = new NavGraphBuilder(new NavBuildSettings());
        layout(builder);
        return builder.Build();
    }

    /// <summary>
    /// Sorts the type names so the order of building does not matter, and keeps repeats, so
    /// "fall,fall" means two separate links.
    /// </summary>
    private static string LinksBetween(NavGraph g, int from, int to)
        => string.Join(",", g.Links.Where(l => l.From == from && l.To == to).Select(l => l.TypeName).OrderBy(n => n));

    /// <summary>
    /// The first block added is segment 0: in "step down" it is the higher one, so the way forward
    /// is a walkdown and the way back a jump.
    /// </summary>
    [Theory]
    // layout, links from segment 0 to 1, links from 1 to 0
    [InlineData("gap within reach", "jump", "jump")]
    [InlineData("gap beyond reach", "", "")]
    [InlineData("higher beyond jump height", "", "fall")]
    [InlineData("one-way ledge above", "jump", "fall,fall,jumpdown")]
    [InlineData("solid platform above", "jump,jump", "fall,fall")]
    [InlineData("step down", "walkdown", "jump")]
    [InlineData("touching", "corner", "corner")]
    public void Links_follow_what_the_character_can_reach(string layout, string forward, string back)
    {
        var g = Build(b =>
        {
            switch (layout)
            {
                // The floors lie 2 units apart here and 5 in the next case; the jump's reach falls
                // between the two.
                case "gap within reach": b.AddBlock(Top(-5, 0, 0)).AddBlock(Top(2, 7, 0)); break;
                case "gap beyond reach": b.AddBlock(Top(-5, 0, 0)).AddBlock(Top(5, 10, 0)); break;
                // The second top is 4 units up, too high to jump to, but the way down remains as a
                // fall.
                case "higher beyond jump height": b.AddBlock(Top(-5, 0, 0)).AddBlock(Top(1, 6, 4)); break;
                // This ledge and the solid platform in the next case both span x from -1.5 to 1.5
                // with their tops at 2, so the links differ because of the one-way flag and the
                // thickness.
                case "one-way ledge above": b.AddBlock(Top(-10, 10, 0)).AddBlock(new Rect(-1.5f, 1.8f, 3, 0.2f), isOneWay: true); break;
                case "solid platform above": b.AddBlock(Top(-10, 10, 0)).AddBlock(new Rect(-1.5f, 1.5f, 3, 0.5f)); break;
                case "step down": b.AddBlock(Top(-5, 0, 1)).AddBlock(Top(0, 5, 0.2f)); break;
                // A gap of 0.05 and a rise of 0.1 count as joined floors, linked by corners
                // instead of jumps.
                case "touching": b.AddBlock(Top(-5, 0, 0)).AddBlock(Top(0.05f, 5, 0.1f)); break;
            }
        });

        // The link checks use indices 0 and 1, which cover the whole layout only if there are
        // exactly two segments.
        Assert.Equal(2, g.Segments.Count);
        Assert.Equal(forward, LinksBetween(g, 0, 1));
        Assert.Equal(back, LinksBetween(g, 1, 0));
    }

    [Fact]
    public void A_pad_links_its_segment_to_a_platform_only_its_launch_reaches()
    {
        var builder = new NavGraphBuilder(new NavBuildSettings());
        // The platform's top is at 4.5 + 0.5 = 5, higher than the 4 units an ordinary jump already
        // fails to climb.
        builder.AddBlock(Top(-12, 12, 0)).AddBlock(new Rect(-8.5f, 4.5f, 3, 0.5f));
        builder.Pads.Add(new NavPad(new Vector2(-10, 0.3f), 6f));
        var g = builder.Build();

        Assert.Equal("trampoline", LinksBetween(g, 0, 1));
        var pad = g.Links.Single(l => l.Type == NavLinkType.Trampoline);
        Assert.Equal(-10, pad.Start.X, 3);
        // The landing point must lie on the platform, which runs from -8.5 to -8.5 + 3 = -5.5.
        Assert.InRange(pad.End.X, -8.5f, -5.5f);
    }

    [Fact]
    public void A_solid_with_no_head_room_cuts_the_floor_and_walls_stop_jumps()
    {
        var g = Build(b => b.AddBlock(Top(-10, 10, 0)).AddBlock(new Rect(-0.5f, 0, 1, 6)));

        // Keeps only segments at floor height, leaving out any on top of the wall, at height 6.
        var floor = g.Segments.Where(s => s.Start.Y == 0).OrderBy(s => s.Left).ToArray();
        Assert.Equal(2, floor.Length);
        // The wall's faces are at -0.5 and 0.5, and each floor piece stops 0.4 short of them, at
        // -0.9 and 0.9.
        Assert.Equal(-0.9f, floor[0].Right, 3);
        Assert.Equal(0.9f, floor[1].Left, 3);
        Assert.DoesNotContain(g.Links, l => l.From == floor[0].Index && l.To == floor[1].Index);
    }

    [Fact]
    public void Authored_links_snap_to_the_nearest_segments_and_bad_ones_are_left_out()
    {
        var builder = new NavGraphBuilder(new NavBuildSettings());
        builder.AddBlock(Top(-5, 0, 0)).AddBlock(Top(20, 25, 0));
        builder.LinkDefinitions.Add(new NavLinkDefinition(NavLinkType.Teleport, new Vector2(-1, 0.5f), new Vector2(21, 0.2f), Bidirectional: true));
        // The end point (10, 10) is far from both floors, so this link is dropped without an error
        // while the valid one is kept.
        builder.LinkDefinitions.Add(new NavLinkDefinition(NavLinkType.Climb, new Vector2(-1, 0), new Vector2(10, 10)));
        var g = builder.Build();

        Assert.Equal("teleport", LinksBetween(g, 0, 1));
        Assert.Equal("teleport", LinksBetween(g, 1, 0));
        // The floors are 20 units apart, too far for built links, so the graph holds authored ones
        // only.
        Assert.All(g.Links, l => Assert.True(l.IsAuthored));
        // The start was given at height 0.5 and is moved down onto the floor at height 0, keeping
        // its x.
        Assert.Equal(new Vector2(-1, 0), g.Links[0].Start);
    }
}
