using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Bench.Physics;

/// <summary>How the rows of a <see cref="PhysicsStack"/> are laid out.</summary>
public enum StackLayout
{
    /// <summary>Four tiles a row, rows stacked upwards like a survival tower.</summary>
    Upward,

    /// <summary>Four rows, as many tiles a row as the count needs.</summary>
    Sideways,
}

/// <summary>
/// The arena's mix at any size: two thirds static tiles (every tenth a trigger), one sixth dynamic crates
/// resting on them and one sixth kinematic walkers pacing back and forth, stacked upwards or laid out sideways.
/// </summary>
public sealed class PhysicsStack
{
    private readonly List<Rigidbody2D> walkers = new();
    private readonly List<float> homes = new();

    public PhysicsStack(int colliders, StackLayout layout)
    {
        Host = new HeadlessHost();
        World = PhysicsWorld2D.Of(Host.Runtime);
        int tiles = colliders * 2 / 3;
        int columns = layout == StackLayout.Upward ? 4 : Math.Max(1, tiles / 4);
        var tileSpots = new Vector2[tiles];
        for (int i = 0; i < tiles; i++)
        {
            tileSpots[i] = new Vector2(i % columns * 3f, i / columns * 4f);
            var tile = new GameObject($"tile{i}") { Layer = 8 };
            tile.Transform.Position = new Vector3(tileSpots[i], 0);
            var box = tile.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(2.5f, 0.5f);
            box.IsTrigger = i % 10 == 9;
        }
        for (int i = 0; i < colliders - tiles; i++)
        {
            // Every other tile carries a body; even tiles are never triggers, so no crate falls through.
            var spot = tileSpots[i * 2 % tiles];
            var obj = new GameObject($"body{i}") { Layer = 9 };
            obj.Transform.Position = new Vector3(spot.X + 0.3f, spot.Y + 0.8f, 0);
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
        for (int i = 0; i < 120; i++) Step();
    }

    public HeadlessHost Host { get; }

    public PhysicsWorld2D World { get; }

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
