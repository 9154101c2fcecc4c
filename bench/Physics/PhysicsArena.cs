using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Bench.Physics;

/// <summary>
/// A crowded arena: 200 static tiles and triggers, 50 dynamic crates and 50 kinematic walkers that pace
/// back and forth, so every step has resting contacts, trigger overlaps and moving pairs.
/// </summary>
public sealed class PhysicsArena
{
    private readonly List<Rigidbody2D> walkers = new();
    private readonly List<float> homes = new();

    public PhysicsArena()
    {
        Host = new HeadlessHost();
        World = PhysicsWorld2D.Of(Host.Runtime);
        for (int i = 0; i < 200; i++)
        {
            int col = i % 20, row = i / 20;
            var tile = new GameObject($"tile{i}") { Layer = 8 };
            tile.Transform.Position = new Vector3(col * 3f, row * 4f, 0);
            var box = tile.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(2.5f, 0.5f);
            box.IsTrigger = i % 10 == 9;
        }
        for (int i = 0; i < 100; i++)
        {
            int col = i % 20, row = i / 20;
            var obj = new GameObject($"body{i}") { Layer = 9 };
            obj.Transform.Position = new Vector3(col * 3f + 0.3f, row * 4f + 0.8f, 0);
            var body = obj.AddComponent<Rigidbody2D>();
            if (i % 2 == 0)
            {
                obj.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.6f);
            }
            else
            {
                body.BodyType = RigidbodyType2D.Kinematic;
                body.Velocity = new Vector2(1.5f, 0);
                obj.AddComponent<CircleCollider2D>().Radius = 0.4f;
                walkers.Add(body);
                homes.Add(obj.Transform.Position.X);
            }
        }
        // Let the crates settle so the measured steps are the steady state of a match.
        for (int i = 0; i < 120; i++) Step();
    }

    public HeadlessHost Host { get; }

    public PhysicsWorld2D World { get; }

    public int ColliderCount => World.ColliderCount;

    public void Step()
    {
        for (int i = 0; i < walkers.Count; i++)
        {
            var w = walkers[i];
            float dx = w.Position.X - homes[i];
            if ((dx > 1f && w.Velocity.X > 0) || (dx < -1f && w.Velocity.X < 0)) w.Velocity = -w.Velocity;
        }
        World.FixedStep(1f / 60f);
    }
}
