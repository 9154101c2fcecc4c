/*
 * Plays single-process scenes in which one prop meets template characters: a cannon, a pair of
 * gates, a breakable platform, a stomped trap plate and a shockwave pool. Each test builds an
 * arena from a prop description, spawns characters at chosen heights and steps frames until the
 * prop reacts. Most effects are read through the character's status, movement locks and permitted
 * abilities. Prop coordinates are map units, 50 to a world unit, with x = 250 and y = 150 at the
 * world origin and y pointing down.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Match.Props;
using Nettlerun.Platformer;
using static Nettlerun.Game.Tests.Arena.PropArena;

namespace Nettlerun.Game.Tests.Glue;

/// <summary>The arena's props acting on the game's own characters, offline.</summary>
public class PropsOnCharacterTests
{
    // A 1.4 unit cannon standing on the ground, its centre at (-0.3, -1.3).
    private static readonly string GroundCannon = Box(20, "cannon", "Cannon", 200, 180, 70, 70, Number("boost", 9) + ", " + Number("wait", 2));

    /// <summary>
    /// Gate A spans x from 20 to 60 on the map, which is -4.6 to -3.8 in the world; Gate B spans
    /// 3.8 to 4.6, with its centre at 4.2.
    /// </summary>
    private static readonly string Gates =
        Box(20, "teleporter", "Gate A", 20, 170, 40, 80, Text("destination", "Gate B")) + ", " +
        Box(21, "teleporter", "Gate B", 440, 170, 40, 80, Text("destination", "Gate A"));

    // A 2 x 0.4 platform centred at (0, 0.8), its top at y = 1, broken by 20 points of stomps.
    private static readonly string StompPlatform =
        Box(20, "fallingPlatform", "Board", 200, 100, 100, 20, Text("fallBy", "stomp") + ", " + Number("fallSpeed", 10) + ", " + Whole("health", 20));

    // A plate on the ground at x = 0 arming hidden paralysing spikes at x = 3.8.
    private static readonly string PlateAndSpikes =
        Box(20, "trap", "Spikes", 400, 230, 80, 20, Text("trapId", "spikes") + ", " + Number("cooldown", 5) + ", " + Flag("hide", true) + ", " + Text("effect", "paralyze")) + ", " +
        Box(21, "trapTrigger", "Plate", 225, 240, 50, 10, Text("target", "Spikes"));

    private static bool Paralysed(Character c) => c.GetComponent<CharacterStatusEffect>()!.CompareStatus(StatusEffect.Paralyze);

    private static bool MovementForbidden(Character c) => c.FindAbility<CharacterHorizontalMovement>()!.MovementForbidden;

    /// <summary>
    /// The second case adds an intro hold while the cannon has the character, to show that the
    /// launch lifts the cannon's hold and leaves the other in place.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACannonHoldsACaughtCharacterUnderItsOwnLockAndItsLaunchReleasesOnlyThat(bool introHoldsToo)
    {
        using var arena = new GlueArena(GroundCannon);
        var cannon = arena.Prop("Cannon").GetComponent<CannonLauncher>()!;
        // The intro must be reported complete before the drop, since the cannon is expected to
        // catch only after that.
        cannon.OnLevelIntroComplete();
        var hero = arena.Spawn(new Vector2(-0.3f, 1.5f));
        var locks = hero.GetComponent<MovementLocks>()!;
        var stomp = hero.GetComponent<BaseStomp>()!;

        Assert.True(arena.StepUntil(() => cannon.LaunchInProgress, 120));
        Assert.Same(hero, cannon.currentCharacter);
        Assert.False(hero.CharacterModel!.ActiveSelf);
        Assert.Equal(MovementLockReason.Cannon, locks.MovementHolds);
        Assert.True(MovementForbidden(hero));
        Assert.False(hero.FindAbility<CharacterJump>()!.AbilityPermitted);
        Assert.False(stomp.AbilityPermitted);
        // Added after the check that the cannon's hold is the only one, so that check stays exact
        // in both cases.
        if (introHoldsToo) locks.HoldMovement(MovementLockReason.Intro);

        Assert.True(arena.StepUntil(() => !cannon.LaunchInProgress, 150));
        Assert.True(hero.CharacterModel.ActiveSelf);
        Assert.True(hero.Controller!.Speed.Y > 20f);
        Assert.True(hero.FindAbility<CharacterJump>()!.AbilityPermitted);
        Assert.True(stomp.AbilityPermitted);
        Assert.Null(cannon.currentCharacter);
        // With the intro hold the character is still forbidden to move after launch; without it,
        // it is free at once. Releasing the intro hold then frees it in both cases.
        Assert.Equal(introHoldsToo, MovementForbidden(hero));
        locks.ReleaseMovement(MovementLockReason.Intro);
        Assert.False(MovementForbidden(hero));
        arena.StepSeconds(0.3f);
        // The height is read 0.3 seconds later to show that the launch speed really carried the
        // character, more than 3 units above the ground.
        Assert.True(hero.Transform.Position.Y > GroundTop + 3f);
    }

    /// <summary>
    /// Either state makes the character uncatchable. It starts directly above the cannon, so the
    /// fall would otherwise end in a catch.
    /// </summary>
    [Theory]
    [InlineData("paralysed")]
    [InlineData("stomping")]
    public void AParalysedOrStompingCharacterFallsThroughTheCannon(string state)
    {
        using var arena = new GlueArena(GroundCannon);
        var cannon = arena.Prop("Cannon").GetComponent<CannonLauncher>()!;
        cannon.OnLevelIntroComplete();
        var hero = arena.Spawn(new Vector2(-0.3f, 2.5f));
        arena.Step();
        if (state == "paralysed") hero.GetComponent<CharacterStatusEffect>()!.AddStatus(StatusEffect.Paralyze, null, null);
        else hero.GetComponent<BaseStomp>()!.AIStomp();
        Assert.False(hero.CanBeCaughtByCannon);

        arena.StepSeconds(1f);
        Assert.False(cannon.LaunchInProgress);
        Assert.Null(cannon.currentCharacter);
        Assert.True(hero.CharacterModel!.ActiveSelf);
    }

    [Fact]
    public void ATeleportCountsOneFallOnTheCharactersCounterAndParalysesItOnce()
    {
        using var arena = new GlueArena(Gates);
        var hero = arena.Spawn(new Vector2(0, GroundTop));
        var counter = hero.GetComponent<CharacterActionCounter>()!.GetActionCounter();
        var b = arena.Prop("Gate B").Transform.Position;
        arena.Step(3);

        // x = -4.4 lies inside Gate A, so the teleport fires within the next steps and the
        // character ends at Gate B's x.
        hero.Transform.Position = new Vector3(-4.4f, GroundTop, 0);
        arena.Step(3);
        Assert.Equal(b.X, hero.Transform.Position.X, 3);
        Assert.Equal(1, counter.GetFallCounter());
        Assert.True(Paralysed(hero));
        Assert.True(MovementForbidden(hero));

        // Out of B and back in while still paralysed: a second fall, no second paralysis.
        hero.Transform.Position = new Vector3(0, GroundTop, 0);
        arena.Step(3);
        // It first left the gate for x = 0, so this counts as a new entry into Gate B and raises
        // the fall count from 1 to 2.
        hero.Transform.Position = new Vector3(b.X, GroundTop, 0);
        arena.Step(3);
        Assert.Equal(2, counter.GetFallCounter());
        // Status and movement lock must both have ended 3.1 seconds after the second entry, so
        // neither outlasts the other.
        arena.StepSeconds(3.1f);
        Assert.False(Paralysed(hero));
        Assert.False(MovementForbidden(hero));
    }

    [Fact]
    public void TwoRealStompsBreakAFallingPlatformWhichParalysesTheCharacterBelow()
    {
        using var arena = new GlueArena(StompPlatform);
        var board = arena.Prop("Board");
        var health = board.GetComponent<PlatformHealth>()!;
        // The victim stands on the ground under the board, and the stomper starts two units above
        // the board's top, both at x = 0.
        var victim = arena.Spawn(new Vector2(0, GroundTop), playerId: "Player2");
        var stomper = arena.Spawn(new Vector2(0, 3f));
        var stomp = stomper.GetComponent<BaseStomp>()!;

        arena.Step(2);
        stomp.AIStomp();
        // One stomp takes 10 of the 20 points, so the first leaves 10 and the second reaches 0.
        Assert.True(arena.StepUntil(() => health.CurrentHealth == 10, 90));
        // The stomp on the platform rebounds the stomper instead of failing on it.
        arena.Step(2);
        Assert.True(stomper.Controller!.Speed.Y > 0);
        arena.StepSeconds(0.5f);
        Assert.False(Paralysed(stomper));

        // The stomper must land from its rebound before it is lifted back to y = 3 for a second,
        // separate stomp.
        Assert.True(arena.StepUntil(() => stomper.Controller!.State.IsGrounded, 180));
        stomper.Transform.Position = new Vector3(0, 3f, 0);
        arena.Step(2);
        stomp.AIStomp();
        Assert.True(arena.StepUntil(() => health.CurrentHealth == 0, 90));
        // The order matters: health runs out first, the falling board then paralyses the victim,
        // and at last the board is switched off.
        Assert.True(arena.StepUntil(() => Paralysed(victim), 120));
        Assert.True(arena.StepUntil(() => !board.ActiveSelf, 120));
    }

    [Fact]
    public void AStompedPlateArmsAParalysingTrapThatParalysesWhoeverTouchesIt()
    {
        using var arena = new GlueArena(PlateAndSpikes);
        // Inactive objects are included so that the hidden trap is found even if its object is
        // switched off.
        var trap = Objects.FindObjectOfType<Trap>(includeInactive: true)!;
        var walker = arena.Spawn(new Vector2(3.8f, GroundTop), playerId: "Player2");
        var stomper = arena.Spawn(new Vector2(0, 1f));
        arena.Step(2);
        // The walker is already standing at the spikes, so a hidden trap that has not been armed
        // must leave it alone.
        Assert.False(Paralysed(walker));

        stomper.GetComponent<BaseStomp>()!.AIStomp();
        // Arming and hurting are awaited separately, so a failure shows whether the plate or the
        // spikes did not respond.
        Assert.True(arena.StepUntil(() => trap.trapActivated, 90));
        Assert.True(arena.StepUntil(() => Paralysed(walker), 30));
        Assert.True(MovementForbidden(walker));
    }

    [Fact]
    public void AFailedStompPlaysTheArenasPooledShockwave()
    {
        using var arena = new GlueArena("", extraLayers: GlueArena.ShockwavePool);
        var pool = ShockwaveAnimManager.Instance;
        var stomper = arena.Spawn(new Vector2(0, 1f));
        arena.Step(2);

        // With no props in the arena the stomp meets bare ground, and that failure paralyses the
        // stomper itself.
        stomper.GetComponent<BaseStomp>()!.AIStomp();
        Assert.True(arena.StepUntil(() => Paralysed(stomper), 90));
        // The pool holds two shockwaves; exactly one active shows that a single stomp takes a
        // single entry.
        Assert.Single(pool.shockwaveAnim, s => s.GameObject.ActiveSelf);
    }
}
