/*
 * Checks that the collision search is only a speed-up: its choices must not change a result. Build
 * lays out a grid of tiles with bodies, either as a tall tower or as a wide strip. Run steps such
 * a scene with a forced or free sweep axis and returns a text trace, so whole runs compare as
 * lists. The query test instead asks one settled world each question twice, with QueriesScanAll on
 * and then off, and expects equal answers.
 */
using System.Numerics;
using Nettlerun.Engine;
using static Nettlerun.Engine.Tests.Physics.PhysicsScene;

namespace Nettlerun.Engine.Tests.Physics;

public class BroadphaseTests
{
    /// <summary>
    /// Rows of tiles (every fifth a trigger) with crates dropped on them, walkers pacing and a full-height
    /// wall and a wide floor that most queries reach: <paramref name="columns"/> tiles a row.
    /// </summary>
    private static (PhysicsWorld2D World, List<GameObject> Bodies) Build(int tiles, int columns)
    {
        var host = new HeadlessHost();
        var world = PhysicsWorld2D.Of(host.Runtime);
        var bodies = new List<GameObject>();
        // Rounds up, so a part-filled last row still counts: 240 tiles give 80 rows at 3 columns
        // and 4 rows at 60.
        int rows = (tiles + columns - 1) / columns;
        Box("floor", new Vector2(columns * 1.5f, -1), new Vector2(columns * 3 + 4, 1));
        Box("wall", new Vector2(-2, rows * 2), new Vector2(0.5f, rows * 4 + 2));
        for (int i = 0; i < tiles; i++)
        {
            float x = i % columns * 3f, y = i / columns * 4f;
            // Tiles are 3 apart across and 4 apart upward, so unrotated ones leave gaps of 0.5 in
            // a row. Some are turned by 10 degrees so that slanted boxes are covered too.
            var tile = Box($"tile{i}", new Vector2(x, y), new Vector2(2.5f, 0.5f), rotation: i % 7 == 3 ? 10 : 0, trigger: i % 5 == 4);
            if (i % 5 == 4) tile.AddComponent<ContactLog>();
            if (i % 3 == 0)
            {
                // A heap of three that start overlapping, so each crate has several contacts to solve in order.
                for (int c = 0; c < 3; c++)
                {
                    // Neighbours in the heap are 0.5 apart across and 0.55 upward, both less than
                    // the 0.6 size, so each overlaps the next by 0.05 in height.
                    var crate = Box($"crate{i}.{c}", new Vector2(x + 0.3f + c % 2 * 0.5f, y + 1.5f + c * 0.55f), new Vector2(0.6f, 0.6f), body: RigidbodyType2D.Dynamic);
                    crate.AddComponent<ContactLog>();
                    bodies.Add(crate);
                }
            }
            if (i % 3 == 1)
            {
                // Centre 0.65 minus radius 0.4 gives 0.25, the top of an unrotated tile, so the
                // walker starts just touching it.
                var walker = Circle($"walker{i}", new Vector2(x, y + 0.65f), 0.4f, body: RigidbodyType2D.Kinematic);
                walker.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(i % 2 == 0 ? 0.8f : -0.8f, 0);
                bodies.Add(walker);
            }
        }
        return (world, bodies);
    }

    /// <summary>
    /// Steps a fresh scene 90 times and records, per step, each body's position and the contact
    /// count, then the contact events of the bodies. A null sweepOnY leaves the axis to the world,
    /// and sweptOnY reports the one in use after the last step.
    /// </summary>
    private static List<string> Run(int tiles, int columns, bool? sweepOnY, out bool sweptOnY)
    {
        var (world, bodies) = Build(tiles, columns);
        world.ForcedSweepOnY = sweepOnY;
        var trace = new List<string>();
        for (int step = 0; step < 90; step++)
        {
            world.FixedStep(1f / 60f);
            foreach (var b in bodies)
            {
                var p = b.Transform.Position;
                // Positions go in as raw float bits, so a difference in the last bit fails the
                // comparison.
                trace.Add($"{b.Name} {BitConverter.SingleToInt32Bits(p.X)} {BitConverter.SingleToInt32Bits(p.Y)}");
            }
            trace.Add($"contacts {world.ContactCount}");
        }
        // Walkers carry no ContactLog and add nothing here.
        foreach (var b in bodies) trace.AddRange(b.GetComponent<ContactLog>()?.Events ?? new List<string>());
        sweptOnY = world.SweepsOnY;
        return trace;
    }

    /// <summary>
    /// The tower is about 320 high and 9 wide, so sweeping on Y should be picked; the strip is
    /// about 180 wide and 16 high, so X should be.
    /// </summary>
    [Theory]
    [InlineData(240, 3, true)]
    [InlineData(240, 60, false)]
    public void Either_sweep_axis_gives_bit_identical_steps_and_the_layout_picks_the_cheaper(int tiles, int columns, bool tower)
    {
        var onX = Run(tiles, columns, sweepOnY: false, out _);
        var onY = Run(tiles, columns, sweepOnY: true, out _);
        var chosen = Run(tiles, columns, sweepOnY: null, out bool chosenY);

        Assert.Equal(onX, onY);
        Assert.Equal(onX, chosen);
        Assert.Equal(tower, chosenY);
        // Shows that crates really rested on something, as equal traces without contacts would
        // prove little.
        Assert.Contains(onX, e => e.Contains("CollisionStay", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(240, 3)]
    [InlineData(240, 60)]
    public void Queries_answer_as_a_scan_of_every_collider_does(int tiles, int columns)
    {
        var (world, _) = Build(tiles, columns);
        for (int i = 0; i < 30; i++) world.FixedStep(1f / 60f);
        // The fixed seed makes the same 600 questions come up on every run.
        var random = new Random(7);
        float width = columns * 3f + 6, height = (tiles / columns + 1) * 4f + 4;
        var hits = new List<RaycastHit2D>();
        var found = new List<Collider2D>();
        // Turns any of eight query kinds into a string, so one comparison covers which colliders
        // were found, their order and, for casts, the exact distance. A miss reads as "-" for
        // single results and as an empty string for lists.
        string Ask(int kind, Vector2 at, Vector2 dir, float size, float distance)
        {
            switch (kind)
            {
                case 0: return Name(world.Raycast(at, dir, distance));
                case 1: world.RaycastAll(at, dir, hits, distance, includeTriggers: false); return string.Join(",", hits.Select(Name));
                case 2: return Name(world.BoxCast(at, new Vector2(size, size * 0.5f), 20, dir, distance));
                case 3: world.CircleCastAll(at, size, dir, hits, distance); return string.Join(",", hits.Select(Name));
                case 4: world.OverlapBoxAll(at, new Vector2(size * 3, size), 30, found); return string.Join(",", found.Select(c => c.Name));
                case 5: world.OverlapCircleAll(at, size, found); return string.Join(",", found.Select(c => c.Name));
                case 6: return world.OverlapPoint(at)?.Name ?? "-";
                default: world.OverlapPointAll(at, found); return string.Join(",", found.Select(c => c.Name));
            }
        }
        static string Name(RaycastHit2D h) => h.Collider is null ? "-" : $"{h.Collider.Name}@{h.Distance:R}";

        int answered = 0;
        for (int q = 0; q < 600; q++)
        {
            int kind = q % 8;
            // Every fourth point sits on a tile's edge, where touching must still count.
            var at = q % 4 == 0
                ? new Vector2(random.Next(columns) * 3f + 1.25f, random.Next(tiles / columns) * 4f + 0.25f)
                : new Vector2(random.NextSingle() * width - 3, random.NextSingle() * height - 2);
            float angle = random.NextSingle() * MathF.Tau;
            var dir = q % 3 == 0 ? -Vector2.UnitY : new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Every tenth query gets an infinite distance, so a cast without an end is compared as
            // well.
            float size = 0.2f + random.NextSingle() * 2, distance = q % 10 == 0 ? float.PositiveInfinity : random.NextSingle() * 12;

            // The arguments are drawn beforehand, and no step runs between the two calls, so only
            // the flag differs.
            world.QueriesScanAll = true;
            string expected = Ask(kind, at, dir, size, distance);
            world.QueriesScanAll = false;
            Assert.Equal(expected, Ask(kind, at, dir, size, distance));
            if (expected is not "" and not "-") answered++;
        }
        // More than half of the questions must find something; otherwise the two modes could agree
        // on misses alone.
        Assert.True(answered > 300, $"only {answered} queries hit anything");
    }
}
