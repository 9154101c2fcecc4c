/*
 * Checks platforms that drop when stepped on or when stomped to pieces, by running a small arena
 * on a headless host. Each test builds its own arena around one board, places heroes above or
 * below it, steps the host and reads the platform's state. A finished fall is recognised by
 * AutoRespawn reporting the board dead, and by then the board is already back at its start.
 */
using System.Numerics;
using Nettlerun.Game.Match.Props;
using Nettlerun.Platformer;
using static Nettlerun.Game.Tests.Arena.PropArena;

namespace Nettlerun.Game.Tests.Arena;

public class FallingPlatformTests
{
    // A 2 x 0.4 platform centred at (0, 0.8), 2.6 units above the ground.
    private static string Platform(string fallBy, string more) =>
        Box(20, "fallingPlatform", "Board", 200, 100, 100, 20, Text("fallBy", fallBy) + ", " + Number("fallSpeed", 10) + ", " + Number("respawn", 3) + ", " + more);

    /// <summary>
    /// Centre of the board's box: pixels 200 to 300 across and 100 to 120 down on a 500 x 300 map
    /// give (250 - 250) / 50 = 0 and (150 - 110) / 50 = 0.8.
    /// </summary>
    private static readonly Vector3 Start = new(0, 0.8f, 0);

    [Fact]
    public void SteppedOnItShakesThenFallsAndComesBackWholeAtItsStart()
    {
        var arena = new PropArena(Platform("step", Number("fallTime", 0.5f)));
        var board = arena.Prop("Board");
        var falling = board.GetComponent<FallingPlatformsRemake>()!;
        arena.Hero(new Vector2(0, 1.05f));

        // With a fallTime of 0.5 s, 0.3 s lies within the shaking, and the 0.7 s reached by the
        // next wait lies past it.
        arena.StepSeconds(0.3f);
        Assert.True(falling.Shaking);
        Assert.False(falling.Falling);
        arena.StepSeconds(0.4f);
        Assert.True(falling.Falling);
        Assert.True(board.Transform.Position.Y < Start.Y);
        Assert.True(arena.Host.StepUntil(() => board.GetComponent<AutoRespawn>()!.Dead, 120));
        Assert.Equal(Start, board.Transform.Position);
        Assert.False(falling.Falling);
    }

    [Fact]
    public void TwoStompsOfTenBreakAPlatformOfTwentyWhichHurtsWhoeverIsBelowAndComesBackWhole()
    {
        var arena = new PropArena(Platform("stomp", Whole("health", 20)));
        var board = arena.Prop("Board");
        var health = board.GetComponent<PlatformHealth>()!;
        var victim = arena.Hero(new Vector2(0, GroundTop));
        var stomper = arena.Hero(new Vector2(0, 2.5f));
        // FakeStomp takes 10 health per landing, so a board of 20 survives the first and breaks on
        // the second.
        stomper.GameObject.AddComponent<FakeStomp>();

        Assert.True(arena.Host.StepUntil(() => health.CurrentHealth == 10, 60));
        // The extra half second shows that a board with health left holds its place.
        arena.StepSeconds(0.5f);
        Assert.Equal(Start, board.Transform.Position);

        // Up and down again: a second landing is a second stomp.
        stomper.Transform.Position = new Vector3(0, 3f, 0);
        arena.Step(2);
        Assert.True(arena.Host.StepUntil(() => health.CurrentHealth == 0, 60));
        arena.Step(3);
        Assert.True(board.Transform.Position.Y < Start.Y);

        Assert.True(arena.Host.StepUntil(() => board.GetComponent<AutoRespawn>()!.Dead, 120));
        Assert.True(board.Transform.Position.Y == Start.Y && health.CurrentHealth == 20);
        // Being hit from above shows as sideways speed, while the victim's health stays at its
        // initial value.
        Assert.Equal(victim.CharacterHealth!.InitialHealth, victim.CharacterHealth.CurrentHealth);
        Assert.NotEqual(0f, victim.Controller!.Speed.X);
    }

    [Fact]
    public void ABrokenPlatformWithNobodyBelowStopsAtTheFloorAndCanBeBrokenAgain()
    {
        var arena = new PropArena(Platform("stomp", Whole("health", 10)));
        var board = arena.Prop("Board");
        var health = board.GetComponent<PlatformHealth>()!;
        var respawn = board.GetComponent<AutoRespawn>()!;
        var stomper = arena.Hero(new Vector2(0, 2.5f));
        stomper.GameObject.AddComponent<FakeStomp>();

        Assert.True(arena.Host.StepUntil(() => respawn.Dead, 180));
        Assert.Equal(Start, board.Transform.Position);
        Assert.Equal(10, health.CurrentHealth);

        Assert.True(arena.Host.StepUntil(() => !respawn.Dead, 240));
        // Feet at 3.0, two units above the board's top at 1.0, so the hero has to fall and land
        // anew.
        stomper.Transform.Position = new Vector3(0, 3.5f, 0);
        Assert.True(arena.Host.StepUntil(() => health.CurrentHealth == 0, 120));
    }

    [Fact]
    public void ACharacterThatIsNotStompingDoesNotDamageIt()
    {
        var arena = new PropArena(Platform("stomp", Whole("health", 20)));
        var health = arena.Prop("Board").GetComponent<PlatformHealth>()!;
        var walker = arena.Hero(new Vector2(0, 2.5f));
        // The ability is present but switched off, so the landing itself must cost no health.
        walker.GameObject.AddComponent<FakeStomp>().IsStomping = false;

        arena.StepSeconds(1f);
        Assert.Equal(20, health.CurrentHealth);
    }
}
