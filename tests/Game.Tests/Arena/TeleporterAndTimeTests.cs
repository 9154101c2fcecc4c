/*
 * Puts a hero in contact with map props and checks what they do to the hero and to game time. Each
 * test builds its own PropArena from box descriptions, moves or spawns a hero at a prop, steps the
 * arena and then reads positions, the fake counters or the time scale. Contacts are noticed while
 * the arena steps, so a new position has to be stepped before it is checked.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match.Props;
using Nettlerun.Platformer;
using static Nettlerun.Game.Tests.Arena.PropArena;

namespace Nettlerun.Game.Tests.Arena;

public class TeleporterAndTimeTests
{
    /// <summary>
    /// Each gate names the other as its destination, so one pair serves both directions. Their
    /// centres, 20 + 20 = 40 and 440 + 20 = 460, lie 210 to either side of the arena's middle at
    /// 250.
    /// </summary>
    private static readonly string Gates =
        Box(20, "teleporter", "Gate A", 20, 170, 40, 80, Text("destination", "Gate B")) + ", " +
        Box(21, "teleporter", "Gate B", 440, 170, 40, 80, Text("destination", "Gate A"));

    [Fact]
    public void ATeleportedPlayerArrivesCountsOneFallAndIsParalysedOnlyIfNotAlready()
    {
        var arena = new PropArena(Gates);
        var hero = arena.Hero(new Vector2(0, GroundTop));
        var status = hero.GameObject.AddComponent<FakeCounterAndStatus>();
        var b = arena.Prop("Gate B").Transform.Position;

        hero.Transform.Position = new Vector3(-4.4f, -1.5f, 0);
        arena.Step(3);
        Assert.Equal(b.X, hero.Transform.Position.X, 3);
        // Half a second of standing in Gate B would expose a bounce back, since another trip would
        // raise the falls above 1.
        arena.StepSeconds(0.5f);
        Assert.Equal(1, status.Falls);
        Assert.Equal(1, status.Paralyses);

        // Out of B and back in: to A, another fall, no second paralysis while the first holds.
        hero.Transform.Position = new Vector3(0, -1.5f, 0);
        arena.Step(3);
        hero.Transform.Position = new Vector3(b.X, -1.5f, 0);
        arena.Step(3);
        Assert.Equal(arena.Prop("Gate A").Transform.Position.X, hero.Transform.Position.X, 3);
        Assert.Equal(2, status.Falls);
        Assert.Equal(1, status.Paralyses);
    }

    [Fact]
    public void ASlowMotionPickupIsGoneAtTheTouchSlowsTimeForItsDurationAndEndsOnTime()
    {
        var arena = new PropArena(Box(20, "timePickup", "Clock", 230, 180, 40, 40, Number("timeSpeed", 0.5f) + ", " + Number("duration", 1)));
        var pickup = arena.Prop("Clock");
        arena.Hero(new Vector2(0, GroundTop));
        Assert.True(arena.Host.StepUntil(() => !pickup.GetComponent<SpriteRenderer>()!.Enabled, 30));

        // The touch switches off the sprite and the collider only; the object itself stays active
        // until the slow motion ends.
        Assert.False(pickup.GetComponent<CircleCollider2D>()!.Enabled);
        Assert.True(pickup.ActiveSelf);
        Assert.Equal(0.5f, arena.Host.Runtime.Time.TimeScale, 3);
        Assert.True(GUIManager.Instance.TimeSplashVisible);

        // 0.9 lies inside the duration of 1 and 0.9 + 0.2 = 1.1 lies past it, which pins the end
        // between the two.
        arena.StepSeconds(0.9f);
        Assert.True(pickup.ActiveSelf);
        arena.StepSeconds(0.2f);
        Assert.False(pickup.ActiveSelf);
        Assert.Equal(1f, arena.Host.Runtime.Time.TimeScale, 3);
        Assert.False(GUIManager.Instance.TimeSplashVisible);
    }
}
