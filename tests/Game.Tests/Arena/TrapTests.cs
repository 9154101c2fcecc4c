/*
 * Checks how plates, traps and arrow shooters work together when a hero stomps, stands or touches.
 * A plate finds its prop by the name in its target, and traps sharing a trapId form a group. Each
 * test builds an arena from these boxes, brings down a hero whose FakeStomp says whether he is
 * stomping, and steps until the plate reacts. Cooldowns are then bracketed by stepping to just
 * before or just after their end.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match.Props;
using Nettlerun.Platformer;
using static Nettlerun.Game.Tests.Arena.PropArena;

namespace Nettlerun.Game.Tests.Arena;

public class TrapTests
{
    // The plate lies on the ground at x = 0; the spikes at the right end of the ground.
    private static readonly string Plate = Box(21, "trapTrigger", "Plate", 225, 240, 50, 10, Text("target", "Spikes"));
    /// <summary>
    /// The cooldown of 1 is what the timings in the tests are measured against, and the hide flag
    /// makes IsShown follow the armed state. The box ends at 230 + 20 = 250, level with the plate's
    /// 240 + 10.
    /// </summary>
    private static readonly string Spikes = Box(20, "trap", "Spikes", 400, 230, 80, 20, Text("trapId", "spikes") + ", " + Number("cooldown", 1) + ", " + Flag("hide", true));

    /// <summary>
    /// Spawns the hero above the ground so that he comes down on whatever lies at x. The stomping
    /// flag belongs to the fake and can be switched later, which lets one hero first walk and then
    /// stomp.
    /// </summary>
    private static Character Stomper(PropArena arena, float x, bool stomping = true)
    {
        var hero = arena.Hero(new Vector2(x, 0.5f));
        hero.GameObject.AddComponent<FakeStomp>().IsStomping = stomping;
        return hero;
    }

    [Fact]
    public void AStompOnThePlateArmsAHiddenTrapUntilItsCooldownEnds()
    {
        var arena = new PropArena(Spikes + ", " + Plate);
        // Inactive objects are included so that the search finds the trap whether or not hiding it
        // deactivates it.
        var trap = Objects.FindObjectOfType<Trap>(includeInactive: true)!;
        Assert.False(trap.IsShown);

        Stomper(arena, 0);
        Assert.True(arena.Host.StepUntil(() => trap.trapActivated, 60));
        Assert.True(trap.IsShown);
        Assert.True(trap.IsCooldown);
        arena.StepSeconds(1.1f);
        Assert.False(trap.trapActivated);
        Assert.False(trap.IsShown);
        Assert.False(trap.IsCooldown);
    }

    [Fact]
    public void StandingOnThePlateWithoutStompingOrStompingALiveTrapAgainChangesNothing()
    {
        var arena = new PropArena(Spikes + ", " + Plate);
        var trap = Objects.FindObjectOfType<Trap>(includeInactive: true)!;
        var walker = Stomper(arena, 0, stomping: false);
        arena.StepSeconds(0.6f);
        Assert.False(trap.trapActivated);

        // The flag alone is not enough to test a stomp, so the hero is also lifted and has to land
        // on the plate anew.
        walker.GetComponent<FakeStomp>()!.IsStomping = true;
        walker.Transform.Position = new Vector3(0, 1.5f, 0);
        Assert.True(arena.Host.StepUntil(() => trap.trapActivated, 60));
        // 0.5 + 0.3 = 0.8 s after arming is still inside the cooldown of 1, and another 0.3 makes
        // 1.1. A restart by the second stomp would keep the trap live beyond 1.5 s and fail the
        // last check.
        arena.StepSeconds(0.5f);
        walker.Transform.Position = new Vector3(0, 1.5f, 0);
        arena.StepSeconds(0.3f);
        Assert.True(trap.trapActivated);
        // The second stomp did not restart the cooldown: the trap ends 1 s after the first.
        arena.StepSeconds(0.3f);
        Assert.False(trap.trapActivated);
    }

    [Fact]
    public void ATouchedLiveTrapMovesToAnIdleSlotOfItsGroup()
    {
        // Shares the trapId with the first trap, which makes it a slot the first can move to. Its
        // centre, 20 + 40 = 60, is at the far left, away from where the toucher goes.
        var other = Box(22, "trap", "Other Spikes", 20, 230, 80, 20, Text("trapId", "spikes") + ", " + Number("cooldown", 5) + ", " + Flag("hide", true));
        var arena = new PropArena(Spikes + ", " + other + ", " + Plate);
        var traps = Objects.FindObjectsOfType<Trap>(includeInactive: true);
        var spikes = traps.Single(t => t.GameObject.Name == "Spikes");
        var idle = traps.Single(t => t.GameObject.Name == "Other Spikes");
        Stomper(arena, 0);
        Assert.True(arena.Host.StepUntil(() => spikes.trapActivated, 60));

        // A touch draws a slot of the group; drawing itself keeps the trap where it is, so touch until it moves.
        var toucher = arena.Hero(new Vector2(0, GroundTop));
        // Each round touches the spikes at x = 3.8 and then steps away to x = 0, so that the next
        // visit is a fresh contact. The limit of 20 keeps a trap that does not move from looping
        // forever.
        for (int touch = 0; touch < 20 && !idle.IsShown; touch++)
        {
            toucher.Transform.Position = new Vector3(3.8f, GroundTop + 0.5f, 0);
            arena.Step(3);
            toucher.Transform.Position = new Vector3(0, GroundTop + 0.5f, 0);
            arena.Step(3);
        }
        Assert.True(idle.IsShown);
        Assert.False(spikes.IsShown);
        // The hit mark must be gone from the slot that was left.
        Assert.False(spikes.isHit);
    }

    [Fact]
    public void APlateLetsItsArrowShooterFireOnceThenItCoolsDown()
    {
        var shooter = Box(20, "arrowShooter", "Shooter", 40, 200, 40, 40, Text("facing", "right") + ", " + Number("cooldown", 2));
        var plate = Box(21, "trapTrigger", "Plate", 225, 240, 50, 10, Text("target", "Shooter"));
        var arena = new PropArena(shooter + ", " + plate);
        var sight = Objects.FindObjectOfType<AIShootOnSightRemake>()!;
        var pool = arena.Prop("Shooter").GetComponentInChildren<SimpleObjectPooler>()!;
        // This hero stands in front of the shooter, which faces right, for a whole second: being
        // in view does not fire an arrow without the plate.
        arena.Hero(new Vector2(2.5f, GroundTop));
        arena.StepSeconds(1f);
        Assert.Equal(0, Flying(pool));

        Stomper(arena, 0);
        Assert.True(arena.Host.StepUntil(() => sight.isCoolDown, 60));
        Assert.False(sight.CanShoot);
        Assert.Equal(1, Flying(pool));
        // 2.1 s is just past the cooldown of 2. CanShoot stays false even then, so the end of the
        // cooldown does not release another arrow.
        arena.StepSeconds(2.1f);
        Assert.False(sight.isCoolDown);
        Assert.False(sight.CanShoot);
        arena.StepSeconds(1f);
        Assert.Equal(0, Flying(pool));
    }

    /// <summary>
    /// An arrow counts as flying while its pooled object is active; arrows waiting in the pool are
    /// inactive.
    /// </summary>
    private static int Flying(SimpleObjectPooler pool) => pool.PooledGameObjects.Count(a => a.ActiveSelf);
}
