/*
 * Places interactive props in an arena and lets a hero touch them, checking the launch height of a
 * jumper, a single trip through linked teleporters, and the cycle of a falling platform. The
 * Trigger helper supplies the overlap areas for the first two, while the platform gets a child
 * sensor. The effects come from contacts found while frames are stepped, so the tests assert on
 * what has happened after a given time.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer.Tests;

public class PropTests
{
    private static GameObject Trigger(string name, Vector2 center, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(center, 0);
        var c = go.AddComponent<BoxCollider2D>();
        c.IsTrigger = true;
        c.Size = size;
        return go;
    }

    [Fact]
    public void AJumperLaunchesALandingCharacterToItsBoostHeight()
    {
        var arena = new KitArena();
        var pad = Trigger("Pad", new Vector2(0, 0.1f), new Vector2(1, 0.2f)).AddComponent<Jumper>();
        pad.JumpPlatformBoost = 5f;
        var hero = arena.Hero(new Vector2(0, 2));
        float apex = 0;
        bool launched = false;
        for (int i = 0; i < 150; i++)
        {
            arena.Step();
            // The hero first drops from height 2 with a downward speed, so an upward speed above 5
            // marks the launch. The peak is tracked from then on, which keeps the starting height
            // out of it.
            if (hero.Controller!.Speed.Y > 5) launched = true;
            if (launched) apex = MathF.Max(apex, KitArena.Feet(hero));
        }
        Assert.True(launched);
        Assert.Equal(5f, apex, 0.4f);
        Assert.False(hero.FindAbility<CharacterJump>()!.CanJumpStop);
    }

    [Fact]
    public void ATeleporterSendsTheCharacterToItsDestinationOnce()
    {
        var arena = new KitArena();
        var a = Trigger("A", new Vector2(0, 0.5f), new Vector2(1, 1)).AddComponent<Teleporter>();
        var b = Trigger("B", new Vector2(10, 0.5f), new Vector2(1, 1)).AddComponent<Teleporter>();
        a.Destination = b;
        // The two point at each other, so arriving at x = 10 puts the hero inside a trigger that
        // leads back. The 30 extra frames below show it is not returned.
        b.Destination = a;
        var hero = arena.Hero(new Vector2(0, 0));
        arena.Step(5);
        Assert.Equal(10f, hero.Transform.Position.X, 2);
        arena.Step(30);
        Assert.Equal(10f, hero.Transform.Position.X, 2);
    }

    [Fact]
    public void AFallingPlatformShakesFallsLeavesItsBoundsAndComesBackAtItsStart()
    {
        var arena = new KitArena(withGround: false);
        var platform = arena.Platform("Falling", new Vector2(0, -0.5f), new Vector2(2, 1));
        var sensor = new GameObject("Sensor");
        sensor.Transform.SetParent(platform.Transform, false);
        // The sensor's world centre is -0.5 + 0.55 = 0.05, so it reaches from -0.05 to 0.15, just
        // over the platform's top at 0, where a standing hero touches it.
        sensor.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        var c = sensor.AddComponent<BoxCollider2D>();
        c.IsTrigger = true;
        c.Size = new Vector2(2, 0.2f);
        var falling = platform.AddComponent<FallingPlatform>();
        falling.TimeBeforeFall = 0.5f;
        falling.FallSpeed = 10f;
        // The lower edge is at -10. From -0.5 at 10 units a second the platform crosses it in
        // about a second, well within the 1.5 seconds stepped below.
        falling.Bounds = new Rect(-100, -10, 200, 200);
        var respawn = platform.AddComponent<AutoRespawn>();
        respawn.AutoRespawnDuration = 5f;
        // A kinematic body makes the child sensor's contacts reach the platform's own components.
        platform.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var hero = arena.Hero(new Vector2(0, 0.5f));

        arena.StepSeconds(0.3f);
        Assert.True(falling.Shaking);
        Assert.False(falling.Falling);
        arena.StepSeconds(0.4f);
        Assert.True(falling.Falling);
        Assert.True(platform.Transform.Position.Y < -0.6f);
        arena.StepSeconds(1.5f);
        Assert.True(respawn.Dead);
        // The platform is back at its start although the 5-second respawn has not run out, so it
        // is still marked dead and carries nobody.
        Assert.Equal(new Vector3(0, -0.5f, 0), platform.Transform.Position);
        Assert.False(hero.Controller!.State.IsGrounded);
    }
}
