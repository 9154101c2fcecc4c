/*
 * Checks that physics steps and five kinds of query allocate nothing once warm. One scene of
 * falling crates, pacing walkers, ground and a trigger zone is run for 120 frames first, then for
 * 120 more inside SteadyAllocation.Measure. The same local function drives both loops, so the
 * measured path has already run.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Tests.Shared;
using static Nettlerun.Engine.Tests.Physics.PhysicsScene;

namespace Nettlerun.Engine.Tests.Physics;

public class AllocationTests
{
    [Fact]
    public void Steady_physics_steps_with_contacts_and_queries_allocate_nothing()
    {
        var host = new HeadlessHost();
        var world = PhysicsWorld2D.Of(host.Runtime);
        Box("ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        Box("zone", new Vector2(0, 1), new Vector2(20, 2), trigger: true).AddComponent<Counter>();
        for (int i = 0; i < 10; i++)
        {
            Box($"crate{i}", new Vector2(i - 5, 2), new Vector2(0.8f, 0.8f), body: RigidbodyType2D.Dynamic).AddComponent<Counter>();
            var walker = Circle($"walker{i}", new Vector2(i - 5, 0.6f), 0.3f, body: RigidbodyType2D.Kinematic);
            walker.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(i % 2 == 0 ? 0.2f : -0.2f, 0);
        }
        // Made once and handed to the queries every frame, so any growth beyond these capacities
        // can happen during warm-up, not in the measured loop.
        var hits = new List<RaycastHit2D>(16);
        var found = new List<Collider2D>(32);
        void Frame()
        {
            world.FixedStep(1f / 60f);
            world.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10);
            world.RaycastAll(new Vector2(-10, 0.6f), Vector2.UnitX, hits, 20);
            world.BoxCast(new Vector2(0, 5), Vector2.One, 10, -Vector2.UnitY, 10);
            world.OverlapBoxAll(Vector2.Zero, new Vector2(4, 4), 30, found);
            world.OverlapCircleAll(Vector2.Zero, 2, found);
        }
        // Lets the crates land and first-use costs fall outside the measurement.
        for (int i = 0; i < 120; i++) Frame();

        long allocated = SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 120; i++) Frame();
        });

        Assert.Equal(0, allocated);
        // Keeps the zero from being hollow: a scene without contacts could also allocate nothing.
        Assert.True(world.ContactCount > 10);
    }

    private sealed class Counter : Behaviour
    {
        public int Calls;
        protected override void OnTriggerStay(Collider2D other) => Calls++;
        protected override void OnCollisionStay(Collision2D collision) => Calls++;
    }
}
