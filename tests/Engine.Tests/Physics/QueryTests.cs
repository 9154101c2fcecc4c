/*
 * Checks raycasts, shape casts and overlap queries against one fixed arena whose distances can be
 * worked out by hand. Most tests call BuildArena and query the world without stepping it, so
 * colliders must be found straight after creation. Masks select layers by bit, and trigger
 * colliders can be left out by a flag. The last test covers layer names alone and needs no arena.
 */
using System.Numerics;
using Nettlerun.Engine;
using static Nettlerun.Engine.Tests.Physics.PhysicsScene;

namespace Nettlerun.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// These are layer numbers; queries take masks, so a number must be shifted into a bit first,
    /// as GroundOnly does.
    /// </summary>
    private const int GroundLayer = 8, TriggerLayer = 9, PropLayer = 10;
    private const int All = PhysicsWorld2D.AllLayers;
    private const int GroundOnly = 1 << GroundLayer;
    private const int NotGround = ~(1 << GroundLayer);

    /// <summary>
    /// Ground top at y = 0 from x -5 to 5; a trigger column at x = 2; a circle prop at (-2, 1.5) radius 0.5;
    /// a box turned 45 degrees at (4, 3).
    /// </summary>
    private static PhysicsWorld2D BuildArena(out HeadlessHost host)
    {
        // The order of creation matters: the overlap test expects names as ground, zone, ball,
        // which is the order they are built in.
        host = new HeadlessHost();
        Box("ground", new Vector2(0, -0.5f), new Vector2(10, 1), layer: GroundLayer);
        Box("zone", new Vector2(2, 2), new Vector2(1, 4), layer: TriggerLayer, trigger: true);
        Circle("ball", new Vector2(-2, 1.5f), 0.5f, layer: PropLayer);
        Box("diamond", new Vector2(4, 3), Vector2.One, layer: PropLayer, rotation: 45);
        return PhysicsWorld2D.Of(host.Runtime);
    }

    /// <summary>
    /// The diamond's top corner is at 3 + 0.7071, so a ray from y = 5 meets it after 1.2929. The
    /// ray of length 4 stops 1 short of the ground, and the one that starts inside the ground hits
    /// at distance 0.
    /// </summary>
    [Theory]
    // origin x, y, dir x, y, distance, mask, include triggers, expected name (null: miss), expected distance
    [InlineData(0, 5, 0, -1, 10, All, true, "ground", 5)]
    [InlineData(0, 5, 0, -1, 4, All, true, null, 0)]
    [InlineData(0, 5, 0, -1, 10, NotGround, true, null, 0)]
    [InlineData(2, 5, 0, -1, 10, All, true, "zone", 1)]
    [InlineData(2, 5, 0, -1, 10, All, false, "ground", 5)]
    [InlineData(2, 5, 0, -1, 10, GroundOnly, true, "ground", 5)]
    [InlineData(-2, 5, 0, -1, 10, All, true, "ball", 3)]
    [InlineData(-5, 1.5f, 1, 0, 10, All, true, "ball", 2.5f)]
    [InlineData(4, 5, 0, -1, 10, All, true, "diamond", 1.2929f)]
    [InlineData(0, -0.5f, 0, 1, 10, All, true, "ground", 0)]
    public void Raycast_respects_distance_mask_and_triggers(float ox, float oy, float dx, float dy, float distance, int mask, bool triggers, string? expected, float expectedDistance)
    {
        var world = BuildArena(out _);
        var hit = world.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), distance, mask, triggers);
        Assert.Equal(expected, hit.Collider?.Name);
        // A miss has no meaningful distance, so only hits are compared.
        if (expected is not null) Assert.Equal(expectedDistance, hit.Distance, 3);
    }

    /// <summary>
    /// At (3.05, 3) the upright box reaches x = 3.25, short of the diamond's tip at 3.2929; turned
    /// by 45 degrees it reaches 3.3328 and touches. The box at (3.4, 2.4) lies within the diamond's
    /// bounding box but outside its slanted edge, so a test on bounds alone would fail. The point
    /// (0, 0) is on the ground's top edge and counts as inside.
    /// </summary>
    [Theory]
    // kind, centre, size or radius, angle, mask, triggers, expected names in order
    [InlineData("point", 2, 1, 0, 0, All, true, "zone")]
    [InlineData("point", 2, 1, 0, 0, All, false, "")]
    [InlineData("point", 0, 0, 0, 0, All, true, "ground")]
    [InlineData("box", 0, 1, 4, 0, All, true, "ground,zone,ball")]
    [InlineData("box", 0, 1, 4, 0, All, false, "ground,ball")]
    [InlineData("box", 0, 1, 4, 0, NotGround, true, "zone,ball")]
    [InlineData("box", 3.05f, 3, 0.4f, 0, All, true, "")]
    [InlineData("box", 3.05f, 3, 0.4f, 45, All, true, "diamond")]
    [InlineData("box", 3.4f, 2.4f, 0.2f, 0, All, true, "")]
    [InlineData("circle", -2, 0.5f, 0.6f, 0, All, true, "ground,ball")]
    [InlineData("circle", -2, 0.5f, 0.6f, 0, 1 << PropLayer, true, "ball")]
    [InlineData("circle", 0, 0.5f, 0.4f, 0, All, true, "")]
    public void Overlaps_respect_mask_triggers_and_angle_in_stable_order(string kind, float x, float y, float size, float angle, int mask, bool triggers, string expected)
    {
        var world = BuildArena(out _);
        var results = new List<Collider2D>();
        var p = new Vector2(x, y);
        switch (kind)
        {
            case "point": world.OverlapPointAll(p, results, mask, triggers); break;
            case "box": world.OverlapBoxAll(p, new Vector2(size, size), angle, results, mask, triggers); break;
            default: world.OverlapCircleAll(p, size, results, mask, triggers); break;
        }
        Assert.Equal(expected, string.Join(",", results.Select(c => c.Name)));
        // The single-result form must return the first entry of the list form, or null when the
        // list is empty.
        var first = kind switch
        {
            "point" => world.OverlapPoint(p, mask, triggers),
            "box" => world.OverlapBox(p, new Vector2(size, size), angle, mask, triggers),
            _ => world.OverlapCircle(p, size, mask, triggers),
        };
        Assert.Equal(results.FirstOrDefault()?.Name, first?.Name);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        var world = BuildArena(out _);
        var hits = world.RaycastAll(new Vector2(-5, 1.5f), Vector2.UnitX, 10);
        // The zone was created before the ball, so creation order would give the reverse; only
        // sorting by distance passes.
        Assert.Equal(new[] { "ball", "zone" }, hits.Select(h => h.Collider!.Name));
        // Rounded because comparing arrays this way allows no tolerance.
        Assert.Equal(new[] { 2.5f, 6.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    /// <summary>
    /// Distances run from the box's leading edge: 3 - 0.5 = 2.5 to the ground, and 4 - 0.7071 - 2 =
    /// 1.2929 when a turned box lands corner first on the ball. Normals point back against the
    /// cast. The last row starts overlapping and still reports an upward normal at distance 0.
    /// </summary>
    [Theory]
    // origin, size, angle, direction, expected name, distance, normal
    [InlineData(0, 3, 1, 0, 0, -1, "ground", 2.5f, 0, 1)]
    [InlineData(-5, 1.5f, 0.4f, 0, 1, 0, "ball", 2.3f, -1, 0)]
    [InlineData(-2, 4, 1, 45, 0, -1, "ball", 1.2929f, 0, 1)]
    [InlineData(0, 0, 1, 0, 0, -1, "ground", 0, 0, 1)]
    public void BoxCast_finds_first_contact_distance_and_normal(float ox, float oy, float size, float angle, float dx, float dy, string expected, float distance, float nx, float ny)
    {
        var world = BuildArena(out _);
        var hit = world.BoxCast(new Vector2(ox, oy), new Vector2(size, size), angle, new Vector2(dx, dy), 10, All, false);
        Assert.Equal(expected, hit.Collider?.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(nx, hit.Normal.X, 2);
        Assert.Equal(ny, hit.Normal.Y, 2);
    }

    [Fact]
    public void CircleCast_stops_on_the_rounded_edge_of_a_box()
    {
        var world = BuildArena(out _);
        // Falls past the ground's right edge at x = 5.3: the circle touches the corner.
        var hit = world.CircleCast(new Vector2(5.3f, 3), 0.5f, -Vector2.UnitY, 10, GroundOnly);
        Assert.Equal("ground", hit.Collider?.Name);
        // The centre passes 0.3 beside the corner at (5, 0), so it stops at height sqrt(0.25 -
        // 0.09) = 0.4, after falling 2.6.
        Assert.Equal(3 - MathF.Sqrt(0.25f - 0.09f), hit.Distance, 3);
    }

    [Fact]
    public void Queries_see_objects_moved_in_the_same_frame_and_skip_disabled_ones()
    {
        var world = BuildArena(out var host);
        // One step runs before the change and none after it, so the queries below must notice the
        // move and the disabling by themselves.
        host.Step();
        var ball = Objects.Find("ball")!;
        MoveTo(ball, 0, 3);
        Assert.Equal("ball", world.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10).Collider?.Name);

        ball.GetComponent<CircleCollider2D>()!.Enabled = false;
        Assert.Equal("ground", world.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10).Collider?.Name);
    }

    [Fact]
    public void Layer_names_map_to_masks()
    {
        // Names are registered through static calls without a host, and a taken name throws, so
        // these are prefixed to avoid clashing with other tests.
        LayerMask.DefineLayer(20, "QueryTestsLayerA");
        LayerMask.DefineLayer(21, "QueryTestsLayerB");
        Assert.Equal(20, LayerMask.NameToLayer("QueryTestsLayerA"));
        // An unknown name adds no bit to the mask, whereas NameToLayer answers -1 for it.
        Assert.Equal((1 << 20) | (1 << 21), LayerMask.GetMask("QueryTestsLayerA", "QueryTestsLayerB", "missing").Value);
        Assert.Equal(-1, LayerMask.NameToLayer("missing"));
        Assert.Throws<InvalidOperationException>(() => LayerMask.DefineLayer(22, "QueryTestsLayerA"));
    }
}
