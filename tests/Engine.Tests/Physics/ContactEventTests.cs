/*
 * Checks which contact callbacks fire, in what order and on which object. Each test builds
 * overlapping or moving shapes, attaches a ContactLog, steps the host and compares the recorded
 * strings. A contact that begins in one step reports Enter there, Stay in later steps while it
 * lasts, and Exit once it ends, so the number of steps decides the exact log.
 */
using System.Numerics;
using Nettlerun.Engine;
using static Nettlerun.Engine.Tests.Physics.PhysicsScene;

namespace Nettlerun.Engine.Tests.Physics;

public class ContactEventTests
{
    [Fact]
    public void Kinematic_body_passing_a_static_trigger_gets_enter_stays_and_one_exit_on_both_sides()
    {
        var host = new HeadlessHost();
        var zone = Box("zone", new Vector2(0, 0), new Vector2(1, 1), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var mover = Box("mover", new Vector2(-3, 0), new Vector2(0.5f, 0.5f), body: RigidbodyType2D.Kinematic);
        var moverLog = mover.AddComponent<ContactLog>();
        // At 6 units a second the mover goes 0.1 per step, from -3 to 3. It overlaps the zone
        // while its centre is within 0.5 + 0.25 = 0.75 of it, so it is inside for about 15 steps
        // and well clear at the end.
        mover.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(6, 0);

        host.Step(60);

        // Folding turns the run of stays into one entry, so the test does not depend on how many
        // there were.
        var folded = zoneLog.Folded();
        Assert.Equal(3, folded.Count);
        Assert.Equal("zone:TriggerEnter:mover", folded[0]);
        Assert.StartsWith("zone:TriggerStay:mover x", folded[1]);
        Assert.Equal("zone:TriggerExit:mover", folded[2]);
        Assert.Equal(new[] { "mover:TriggerEnter:zone", "mover:TriggerExit:zone" }, moverLog.Events.Where(e => !e.Contains("Stay")));
    }

    [Fact]
    public void Trigger_between_two_kinematic_bodies_moved_by_code_reports_contacts()
    {
        var host = new HeadlessHost();
        var a = Box("a", new Vector2(0, 0), Vector2.One, trigger: true, body: RigidbodyType2D.Kinematic);
        var b = Box("b", new Vector2(5, 0), Vector2.One, body: RigidbodyType2D.Kinematic);
        var log = a.AddComponent<ContactLog>();
        host.Step();
        Assert.Empty(log.Events);

        // The body has no velocity; its transform is set by hand. It overlaps for a single step,
        // so Enter is followed directly by Exit, with no Stay between.
        MoveTo(b, 0.5f, 0);
        host.Step();
        MoveTo(b, 5, 0);
        host.Step();

        Assert.Equal(new[] { "a:TriggerEnter:b", "a:TriggerExit:b" }, log.Events);
    }

    public enum Removal { DisableCollider, DeactivateObject, DestroyObject }

    /// <summary>
    /// The flag says whether the removed object still hears its own exit. Only with the collider
    /// disabled does the object stay active to receive the callback.
    /// </summary>
    [Theory]
    [InlineData(Removal.DisableCollider, true)]
    [InlineData(Removal.DeactivateObject, false)]
    [InlineData(Removal.DestroyObject, false)]
    public void Removing_one_side_while_in_contact_sends_exit(Removal removal, bool removedSideHearsIt)
    {
        var host = new HeadlessHost();
        var zone = Box("zone", Vector2.Zero, Vector2.One, trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var player = Box("player", Vector2.Zero, Vector2.One, body: RigidbodyType2D.Kinematic);
        var playerLog = player.AddComponent<ContactLog>();
        // Two steps give one Enter and one Stay before the removal.
        host.Step(2);

        switch (removal)
        {
            case Removal.DisableCollider: player.GetComponent<BoxCollider2D>()!.Enabled = false; break;
            case Removal.DeactivateObject: player.SetActive(false); break;
            default: Objects.Destroy(player); break;
        }
        host.Step(3);

        // A destroy waits for the end of the frame, so that frame's step still sees the contact.
        var expected = removal == Removal.DestroyObject
            ? new[] { "zone:TriggerEnter:player", "zone:TriggerStay:player", "zone:TriggerStay:player", "zone:TriggerExit:player" }
            : new[] { "zone:TriggerEnter:player", "zone:TriggerStay:player", "zone:TriggerExit:player" };
        Assert.Equal(expected, zoneLog.Events);
        Assert.Equal(removedSideHearsIt, playerLog.Events.Contains("player:TriggerExit:zone"));
        // The pair must also be gone from the world, not merely reported as ended.
        Assert.Equal(0, PhysicsWorld2D.Of(host.Runtime).ContactCount);
    }

    [Fact]
    public void Collider_disabled_by_an_enter_handler_gets_its_exit_in_the_same_step_and_no_stay()
    {
        var host = new HeadlessHost();
        var zone = Box("zone", Vector2.Zero, Vector2.One, trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var coin = Box("coin", Vector2.Zero, Vector2.One, body: RigidbodyType2D.Kinematic);
        // Runs inside the Enter callback, so the collider is switched off while the world is still
        // sending events. ContactLog records the Enter before it calls this hook, which fixes the
        // order expected below.
        zoneLog.OnEnterDo = other => other.Enabled = false;

        host.Step(3);

        Assert.Equal(new[] { "zone:TriggerEnter:coin", "zone:TriggerExit:coin" }, zoneLog.Events);
    }

    [Fact]
    public void Dynamic_box_falls_lands_on_static_ground_and_keeps_one_resting_contact()
    {
        var host = new HeadlessHost();
        Box("ground", new Vector2(0, -0.5f), new Vector2(10, 1));
        var crate = Box("crate", new Vector2(0, 3), Vector2.One, body: RigidbodyType2D.Dynamic);
        var log = crate.AddComponent<ContactLog>();

        host.Step(180);

        // The ground's top is at 0, so a unit crate rests with its centre at 0.5; the range allows
        // it to sink by 0.01.
        Assert.InRange(crate.Transform.Position.Y, 0.49f, 0.5f);
        Assert.InRange(crate.GetComponent<Rigidbody2D>()!.Velocity.Y, -0.2f, 0.01f);
        var folded = log.Folded();
        // One Enter and one unbroken run of stays. A crate that bounced or flickered would add
        // Exit and Enter entries.
        Assert.Equal(2, folded.Count);
        Assert.Equal("crate:CollisionEnter:ground", folded[0]);
        Assert.StartsWith("crate:CollisionStay:ground x", folded[1]);
        // The normal points from the ground towards the crate that receives the event.
        Assert.Equal(Vector2.UnitY, log.LastCollision.Normal);
    }

    [Fact]
    public void Contact_reaches_the_body_object_when_the_collider_sits_on_a_child()
    {
        var host = new HeadlessHost();
        Box("zone", Vector2.Zero, Vector2.One, trigger: true);
        var root = new GameObject("hero");
        root.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        // The log sits on the root with the Rigidbody2D, while the only collider is on the child,
        // so an event here shows that contacts are passed up to the body's object.
        var log = root.AddComponent<ContactLog>();
        var feet = new GameObject("feet");
        feet.Transform.SetParent(root.Transform);
        feet.AddComponent<BoxCollider2D>();

        host.Step();

        Assert.Equal(new[] { "hero:TriggerEnter:zone" }, log.Events);
    }

    [Fact]
    public void Ignored_layer_pair_and_ignored_collider_pair_make_no_contacts()
    {
        var host = new HeadlessHost();
        var world = PhysicsWorld2D.Of(host.Runtime);
        world.IgnoreLayerCollision(3, 4);
        var zone = Box("zone", Vector2.Zero, Vector2.One, layer: 3, trigger: true);
        var log = zone.AddComponent<ContactLog>();
        Box("ghost", Vector2.Zero, Vector2.One, layer: 4, body: RigidbodyType2D.Kinematic);
        // Sits on layer 5, which the layer rule does not cover, so only the ignored collider pair
        // can keep it silent.
        var other = Box("other", Vector2.Zero, Vector2.One, layer: 5, body: RigidbodyType2D.Kinematic);
        world.IgnoreCollision(zone.GetComponent<BoxCollider2D>()!, other.GetComponent<BoxCollider2D>()!);

        host.Step(2);

        Assert.Empty(log.Events);
    }

    [Fact]
    public void Same_scene_gives_the_same_contact_sequence_every_run()
    {
        // Builds everything anew, including the host, and returns all events followed by one entry
        // with the final body positions.
        static List<string> Run()
        {
            var host = new HeadlessHost();
            var log = new List<string>();
            Box("ground", new Vector2(0, -0.5f), new Vector2(20, 1));
            for (int i = 0; i < 6; i++)
            {
                var crate = Box($"crate{i}", new Vector2(i * 0.9f - 2, 1 + i * 1.1f), new Vector2(0.8f, 0.8f), body: RigidbodyType2D.Dynamic);
                crate.AddComponent<ContactLog>();
            }
            // Covers heights 1 to 3. A crate lying on the ground tops out at 0.8, so crates fall
            // through the zone, and enters and exits mix with the ground contacts.
            var zone = Box("zone", new Vector2(0, 1), new Vector2(6, 2), trigger: true);
            var zoneLog = zone.AddComponent<ContactLog>();
            host.Step(120);
            foreach (var c in Objects.FindObjectsOfType<ContactLog>()) log.AddRange(c.Events);
            log.Add(string.Join(",", Objects.FindObjectsOfType<Rigidbody2D>().Select(b => b.Position.ToString())));
            return log;
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        // Two empty logs would be equal as well, so at least one crate must have entered the zone.
        Assert.Contains(first, e => e.StartsWith("zone:TriggerEnter:crate"));
    }
}
