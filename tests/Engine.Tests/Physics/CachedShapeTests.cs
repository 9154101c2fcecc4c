/*
 * Checks that the world keeps correct shapes for colliders that stay put over many steps. One test
 * rests a crate on a tile at growing heights and looks at the solver's passes; the other leaves a
 * parented platform alone, changes one thing and probes for the new shape. Both call FixedStep on
 * the world directly rather than stepping the host.
 */
using System.Numerics;
using Nettlerun.Engine;
using static Nettlerun.Engine.Tests.Physics.PhysicsScene;

namespace Nettlerun.Engine.Tests.Physics;

public class CachedShapeTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(40f)]
    [InlineData(3000f)]
    public void A_crate_at_rest_settles_in_the_same_passes_near_and_far_from_the_origin(float height)
    {
        var host = new HeadlessHost();
        var world = PhysicsWorld2D.Of(host.Runtime);
        Box("tile", new Vector2(0, height), new Vector2(2.5f, 0.5f));
        // Starts 0.05 above its resting place, then has two seconds to settle. At a height of 3000
        // neighbouring floats are about 0.00024 apart, so rounding is far coarser there than near
        // the origin.
        var crate = Box("crate", new Vector2(0.3f, height + 0.6f), new Vector2(0.6f, 0.6f), body: RigidbodyType2D.Dynamic);
        for (int i = 0; i < 120; i++) world.FixedStep(1f / 60f);

        // Resting: one pass pushes out of the overlap gravity made, a second finds nothing left.
        Assert.InRange(world.LastSolverPasses, 1, 2);
        // Half the tile plus half the crate is 0.25 + 0.3 = 0.55, with 0.01 allowed either way.
        Assert.InRange(crate.Transform.Position.Y, height + 0.54f, height + 0.56f);
    }

    /// <summary>
    /// Three cases change only the parent, so the collider's own object is untouched and the change
    /// must arrive through the transform chain.
    /// </summary>
    public enum Change { ParentMoved, ParentRotated, ParentScaled, OwnMoved, LayerChanged }

    [Theory]
    [InlineData(Change.ParentMoved)]
    [InlineData(Change.ParentRotated)]
    [InlineData(Change.ParentScaled)]
    [InlineData(Change.OwnMoved)]
    [InlineData(Change.LayerChanged)]
    public void A_static_shape_left_alone_for_many_steps_follows_the_next_change_of_its_chain(Change change)
    {
        var host = new HeadlessHost();
        var world = PhysicsWorld2D.Of(host.Runtime);
        var parent = new GameObject("parent");
        var platform = Box("platform", new Vector2(0, 0), new Vector2(2f, 0.5f), layer: 3);
        platform.Transform.SetParent(parent.Transform);
        for (int i = 0; i < 30; i++) world.FixedStep(1f / 60f);
        // Proves the platform can be found before the change, so a later null means it left.
        Assert.NotNull(world.OverlapPoint(new Vector2(0, 0), 1 << 3));

        switch (change)
        {
            case Change.ParentMoved: parent.Transform.Position = new Vector3(10, 0, 0); break;
            case Change.ParentRotated: parent.Transform.Rotation = 90; break;
            case Change.ParentScaled: parent.Transform.LocalScale = new Vector3(4, 1, 1); break;
            case Change.OwnMoved: platform.Transform.Position = new Vector3(10, 0, 0); break;
            case Change.LayerChanged: platform.Layer = 4; break;
        }
        world.FixedStep(1f / 60f);

        // Each probe tells the stale shape from the changed one.
        switch (change)
        {
            case Change.ParentMoved or Change.OwnMoved:
                Assert.Null(world.OverlapPoint(new Vector2(0, 0), 1 << 3));
                Assert.NotNull(world.OverlapPoint(new Vector2(10, 0), 1 << 3));
                break;
            case Change.ParentRotated:
                // Unrotated, the platform reaches 1 along x and 0.25 along y; a quarter turn swaps
                // these, so (0.8, 0) falls outside and (0, 0.8) inside.
                Assert.Null(world.OverlapPoint(new Vector2(0.8f, 0), 1 << 3));
                Assert.NotNull(world.OverlapPoint(new Vector2(0, 0.8f), 1 << 3));
                break;
            case Change.ParentScaled:
                // Scaling by 4 stretches the half width from 1 to 4, which takes in 3.5. The grown
                // shape still covers the old one, so no point can be expected to turn empty.
                Assert.NotNull(world.OverlapPoint(new Vector2(3.5f, 0), 1 << 3));
                break;
            case Change.LayerChanged:
                Assert.Null(world.OverlapPoint(new Vector2(0, 0), 1 << 3));
                Assert.NotNull(world.OverlapPoint(new Vector2(0, 0), 1 << 4));
                break;
        }
    }
}
