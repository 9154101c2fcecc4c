/*
 * Runs a character through a stepped arena and checks how its controller handles gravity, solids,
 * one-way ledges and moving platforms. Each test builds its own KitArena, places boxes, adds a
 * hero, advances time with Step or StepSeconds, then reads the controller's state and the hero's
 * position. The expected numbers come from geometry: the hero's position is the centre of a box
 * 0.8 wide and 1 high, so its sides lie 0.4 and its head and feet 0.5 away. Where input or a
 * change of setup follows, a few steps usually run first so that the hero is already standing.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer.Tests;

public class ControllerTests
{
    [Fact]
    public void FallingCharacterLandsCleanlyAndReportsTheTransitionsOnce()
    {
        var arena = new KitArena();
        var hero = arena.Hero(new Vector2(0, 3));
        int justGrounded = 0;
        bool sawFalling = false;
        // Samples after each single step, because JustGotGrounded marks a moment: a flag that
        // stayed up for a second step, or a bounce on landing, would push the count past 1.
        for (int i = 0; i < 120; i++)
        {
            arena.Step();
            var state = hero.Controller!.State;
            if (state.JustGotGrounded) justGrounded++;
            if (state.IsFalling)
            {
                sawFalling = true;
                Assert.Equal(CharacterStates.MovementStates.Falling, hero.MovementState.CurrentState);
            }
        }
        Assert.True(sawFalling);
        Assert.Equal(1, justGrounded);
        Assert.True(hero.Controller!.State.IsGrounded);
        Assert.False(hero.Controller.State.IsFalling);
        Assert.Equal(0f, KitArena.Feet(hero), 2);
        Assert.Equal(0f, hero.Controller.Speed.Y);
        Assert.Equal(CharacterStates.MovementStates.Idle, hero.MovementState.CurrentState);
    }

    /// <summary>
    /// The platform's centre sits half its thickness below zero, so its top is at 0 in each case:
    /// thickness 0.1 gives a centre of -0.05 and a span of -0.1 to 0. The landing check can then
    /// stay the same for all three rows.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f)]
    [InlineData(10f, 0.1f)]
    [InlineData(10f, 0.02f)]
    public void HighFallSpeedNeverTunnelsThroughAThinPlatform(float fallMultiplier, float thickness)
    {
        var arena = new KitArena(withGround: false);
        arena.Platform("Thin", new Vector2(0, -thickness / 2), new Vector2(4, thickness));
        var hero = arena.Hero(new Vector2(0, 60));
        hero.Controller!.FallMultiplier = fallMultiplier;
        // The vertical limit has to be high for the drop to be a real test. At 400 units a second,
        // a hundredth of a second covers 4 units, 200 times the 0.02 thickness, so comparing only
        // start and end positions would miss the platform.
        hero.Controller.DefaultParameters.MaxVelocity = new Vector2(100, 400);
        arena.StepSeconds(3f);
        Assert.True(hero.Controller.State.IsGrounded, $"feet at {KitArena.Feet(hero)}");
        Assert.Equal(0f, KitArena.Feet(hero), 2);
    }

    [Fact]
    public void WallsStopSidewaysMovementAndCeilingsStopJumps()
    {
        var arena = new KitArena();
        arena.Platform("Wall", new Vector2(3, 2), new Vector2(1, 4));
        arena.Platform("Ceiling", new Vector2(-5, 2.5f), new Vector2(2, 1));
        var hero = arena.Hero(new Vector2(0, 0));
        arena.Step(5);
        arena.Input.SetKey(Key.D, true);
        arena.StepSeconds(2f);
        Assert.True(hero.Controller!.State.IsCollidingRight);
        // The wall is centred on 3 and 1 wide, so its left face is at 2.5; the hero's centre stops
        // half its own width, 0.4, short of that, at 2.1.
        Assert.Equal(2.5f - 0.4f, hero.Transform.Position.X, 2);

        arena.Input.SetKey(Key.D, false);
        // Writing the position directly puts the hero under the ceiling with its feet at 0. The
        // steps that follow let the controller find the ground again before the jump is tapped.
        hero.Transform.Position = new Vector3(-5, 0.5f, 0);
        arena.Step(3);
        arena.Tap(Key.Space);
        bool bumped = false;
        for (int i = 0; i < 60; i++)
        {
            arena.Step();
            // The contact may last only a step before the hero falls away, so it is gathered over
            // the whole jump. The ceiling is centred on 2.5 and 1 high, so the head must stay at
            // or below 2.0, give or take 0.01.
            bumped |= hero.Controller.State.IsCollidingAbove;
            Assert.True(hero.Transform.Position.Y + 0.5f <= 2.0f + 0.01f);
        }
        Assert.True(bumped);
        Assert.True(hero.Controller.State.IsGrounded);
    }

    [Fact]
    public void CollisionsOffForSomeSecondsLetsTheCharacterFallThroughThenCatchesIt()
    {
        var arena = new KitArena(withGround: false);
        arena.Platform("Upper", new Vector2(0, -0.5f), new Vector2(4, 1));
        arena.Platform("Lower", new Vector2(0, -20.5f), new Vector2(4, 1));
        var hero = arena.Hero(new Vector2(0, 0));
        arena.Step(5);
        Assert.True(hero.Controller!.State.IsGrounded);

        hero.Controller.DisableCollisions(0.5f);
        arena.Step();
        Assert.False(hero.Controller.CollisionsAreOn);
        arena.StepSeconds(0.5f);
        Assert.True(hero.Controller.CollisionsAreOn);
        // Upper spans -1 to 0, so feet below -1.5 are clear of its underside when collisions come
        // back on. Otherwise the hero could be caught inside it instead of falling on to Lower,
        // whose top is at -20.
        Assert.True(KitArena.Feet(hero) < -1.5f);
        arena.StepSeconds(3f);
        Assert.True(hero.Controller.State.IsGrounded);
        Assert.Equal(-20f, KitArena.Feet(hero), 2);
    }

    /// <summary>
    /// Separates two switches: SetColliderEnabled(false) leaves the controller's own ground checks
    /// working, so the hero still stands after a second, while CollisionsOff stops those checks and
    /// lets it sink through the ground.
    /// </summary>
    [Fact]
    public void A_box_switched_off_for_contacts_still_stands_on_the_ground_until_collisions_go_off()
    {
        var arena = new KitArena();
        var hero = arena.Hero(new Vector2(0, 0));
        arena.Step(5);
        hero.Controller!.SetColliderEnabled(false);
        arena.StepSeconds(1f);
        Assert.True(hero.Controller.State.IsGrounded);
        Assert.Equal(0f, KitArena.Feet(hero), 2);

        hero.Controller.CollisionsOff();
        arena.StepSeconds(0.5f);
        Assert.True(KitArena.Feet(hero) < -1f);
    }

    [Fact]
    public void MovingPlatformCarriesWhatStandsOnIt()
    {
        var arena = new KitArena(withGround: false);
        var platform = arena.Platform("Mover", new Vector2(0, -0.5f), new Vector2(3, 1));
        var mover = platform.AddComponent<MovingPlatform>();
        mover.PointA = new Vector2(0, -0.5f);
        mover.PointB = new Vector2(4, -0.5f);
        mover.Speed = 2f;
        var hero = arena.Hero(new Vector2(0, 0));
        arena.StepSeconds(1f);
        Assert.True(hero.Controller!.State.IsGrounded);
        Assert.True(hero.Controller.State.OnAMovingPlatform);
        // At speed 2 the platform has gone about 2 units after one second. The rider must match it
        // to one decimal, and the 1.5 bound shows that both really moved rather than both staying
        // at 0.
        Assert.Equal(platform.Transform.Position.X, hero.Transform.Position.X, 1);
        Assert.True(hero.Transform.Position.X > 1.5f);
    }

    /// <summary>
    /// Carries the rider towards a ceiling or a wall that the platform's own route ignores. In the
    /// sideways case the wall spans 0.5 to 2.5 in height, so the platform, whose top is at 0,
    /// slides beneath it while the rider, from 0 to 1, is blocked.
    /// </summary>
    [Theory]
    [InlineData("up")]
    [InlineData("sideways")]
    public void A_moving_platform_never_carries_its_rider_through_a_solid(string way)
    {
        var arena = new KitArena(withGround: false);
        var platform = arena.Platform("Mover", new Vector2(0, -0.5f), new Vector2(3, 1));
        var mover = platform.AddComponent<MovingPlatform>();
        mover.PointA = new Vector2(0, -0.5f);
        mover.PointB = way == "up" ? new Vector2(0, 5.5f) : new Vector2(6, -0.5f);
        mover.Speed = 2f;
        if (way == "up") arena.Platform("Ceiling", new Vector2(0, 3f), new Vector2(6, 0.5f));   // bottom at 2.75
        else arena.Platform("Wall", new Vector2(2.5f, 1.5f), new Vector2(0.5f, 2f));          // left face at 2.25
        var hero = arena.Hero(new Vector2(0, 0));

        float furthest = float.MinValue;
        for (int i = 0; i < 240; i++)
        {
            arena.Step();
            // Tracks the leading edge, head or right side, and keeps its maximum over the run, so
            // passing into the solid for one step fails even if the hero is pushed out later.
            furthest = MathF.Max(furthest, way == "up" ? hero.Transform.Position.Y + 0.5f : hero.Transform.Position.X + 0.4f);
        }
        Assert.True(furthest <= (way == "up" ? 2.75f : 2.25f) + 0.05f, $"reached {furthest}");
    }

    [Fact]
    public void ARisingMovingOneWayLedgeLiftsItsRiderWhoCanStillDropThrough()
    {
        var arena = new KitArena();
        var ledge = arena.Platform("Lift", new Vector2(0, 1.9f), new Vector2(3, 0.2f), layer: 10);
        var lift = ledge.AddComponent<MovingPlatform>();
        lift.PointA = new Vector2(0, 1.9f);
        lift.PointB = new Vector2(0, 5.9f);
        lift.Speed = 2f;
        lift.Moving = false;
        var hero = arena.Hero(new Vector2(0, 2.5f));
        // The ledge was placed on layer 10, and this mask has to name the same layer for the
        // controller to treat it as a moving one-way platform.
        hero.Controller!.MovingOneWayPlatformMask = LayerMask.FromLayer(10);
        arena.StepSeconds(0.5f);
        Assert.Equal(2f, KitArena.Feet(hero), 2);
        Assert.True(hero.Controller.IsOnOneWayPlatform);

        lift.Moving = true;
        arena.StepSeconds(1f);
        // The ledge is 0.2 thick, so its top is 0.1 above its centre. One second at speed 2 lifts
        // the centre from 1.9 to about 3.9 and the top to about 4, well over the 3.5 bound.
        float top = ledge.Transform.Position.Y + 0.1f;
        Assert.True(top > 3.5f);
        Assert.Equal(top, KitArena.Feet(hero), 1);
        Assert.True(hero.Controller.State.IsGrounded);

        // Down is held before the jump key is tapped and let go only afterwards, so the press is
        // read as a drop. The hero then ends on the arena's ground at 0.
        arena.Input.SetKey(Key.S, true);
        arena.Tap(Key.Space);
        arena.Input.SetKey(Key.S, false);
        arena.StepSeconds(2f);
        Assert.Equal(0f, KitArena.Feet(hero), 2);
    }
}
