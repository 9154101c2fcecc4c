/*
 * Checks how the three body types move, by stepping small scenes and comparing positions and
 * velocities with hand-computed values. Each test creates its host before any object, then steps
 * it; 60 steps make one second, which turns speeds and accelerations directly into expected
 * results.
 */
using System.Numerics;
using Nettlerun.Engine;
using static Nettlerun.Engine.Tests.Physics.PhysicsScene;

namespace Nettlerun.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void Dynamic_body_follows_gravity_scale_forces_and_impulses()
    {
        var host = new HeadlessHost();
        var world = PhysicsWorld2D.Of(host.Runtime);
        var obj = Box("b", Vector2.Zero, Vector2.One, body: RigidbodyType2D.Dynamic);
        var body = obj.GetComponent<Rigidbody2D>()!;
        body.GravityScale = 2;
        host.Step(60);
        // After one second the speed equals the acceleration, here gravity times the scale of 2.
        Assert.Equal(world.Gravity.Y * 2, body.Velocity.Y, 2);

        body.GravityScale = 0;
        body.Velocity = Vector2.Zero;
        body.Mass = 2;
        body.AddForce(new Vector2(4, 0), ForceMode2D.Impulse);
        // An impulse changes velocity at once, before any step: 4 / 2 = 2.
        Assert.Equal(2, body.Velocity.X, 4);
        body.AddForce(new Vector2(120, 0));
        host.Step();
        // A plain force acts over the step: 120 / 2 = 60, times 1/60 s adds 1, giving 3.
        Assert.Equal(2 + 120 / 2f / 60f, body.Velocity.X, 3);
    }

    [Fact]
    public void Kinematic_body_moves_by_velocity_is_not_pushed_and_pushes_dynamic_ones()
    {
        var host = new HeadlessHost();
        var wall = Box("wall", new Vector2(0, 0), new Vector2(1, 4), body: RigidbodyType2D.Kinematic);
        wall.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(1, 0);
        var crate = Box("crate", new Vector2(1.2f, 0), Vector2.One, body: RigidbodyType2D.Dynamic);
        var crateBody = crate.GetComponent<Rigidbody2D>()!;
        crateBody.GravityScale = 0;

        host.Step(60);

        Assert.Equal(1, wall.Transform.Position.X, 3);
        // The wall's right face ends at 1.5, so the crate's centre must be near 2; 0.01 of overlap
        // is tolerated.
        Assert.True(crate.Transform.Position.X >= 1.99f, $"crate at {crate.Transform.Position.X}");
    }

    [Fact]
    public void Static_and_disabled_bodies_do_not_move()
    {
        var host = new HeadlessHost();
        var still = Box("still", Vector2.Zero, Vector2.One, body: RigidbodyType2D.Static);
        var off = Box("off", new Vector2(3, 0), Vector2.One, body: RigidbodyType2D.Dynamic);
        off.GetComponent<Rigidbody2D>()!.Enabled = false;
        host.Step(30);
        Assert.Equal(Vector3.Zero, still.Transform.Position);
        Assert.Equal(new Vector3(3, 0, 0), off.Transform.Position);
    }
}
