/*
 * Plays the bomb's rules offline in one MatchArena, with TestBombMode handing out the bomb and
 * keeping the countdown. A typical test spawns characters, lets them settle for two steps, calls
 * SpawnBomb with the carrier and all the players, and steps the clock until the fuse or a stomp
 * has done its work. Results are read from the characters' components and from the mode's record
 * of pushed seconds and death checks. Explosion events are static, so the teardown has to detach
 * every listener before the next test.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Bomb;
using Nettlerun.Game.Tests.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Bomb;

public sealed class BombTests : IDisposable
{
    private readonly MatchArena arena = new();
    private readonly TestBombMode mode;

    /// <summary>
    /// Field initialisers run before this body, so the arena exists when the mode's object is
    /// created. Without networking the mode has no NetworkView and sets the countdown directly.
    /// </summary>
    public BombTests() => mode = TestBombMode.Create(networked: false);

    /// <summary>
    /// Listeners go first and the arena last. Inactive characters are searched too, because a
    /// carrier that has exploded is inactive by now.
    /// </summary>
    public void Dispose()
    {
        // The explosion events are process-wide: this arena's carriers and mode leave them.
        foreach (var stomp in Objects.FindObjectsOfType<BombStomp>(includeInactive: true)) stomp.Enabled = false;
        mode.Enabled = false;
        arena.Dispose();
    }

    /// <summary>
    /// Adds the bomb parts on top of the arena's character; the tests read HopBomb and HopBombUI
    /// from the result.
    /// </summary>
    private CharacterRemake Spawn(Vector2 feet, string id)
    {
        var c = arena.SpawnWith<BombStomp>(feet, id);
        BombParts.Attach(c.GameObject);
        return c;
    }

    /// <summary>
    /// The null-forgiving mark checks nothing at run time, so a character without the component
    /// fails only where the result is used.
    /// </summary>
    internal static BombStomp StompOf(Character c) => c.GetComponent<BombStomp>()!;

    internal static bool Paralysed(Character c) => c.GetComponent<CharacterStatusEffect>()!.CompareStatus(StatusEffect.Paralyze);

    internal static ActionCounter Counter(Character c) => c.GetComponent<CharacterActionCounter>()!.GetActionCounter();

    internal static bool Dead(Character c) => c.ConditionState.CurrentState == CharacterStates.CharacterConditions.Dead;

    /// <summary>
    /// Medium is half the duration: 15 gives 7.5 and rounds to 8, 17 gives 8.5 and also rounds to
    /// 8, 19 gives 9.5 and rounds to 10. The fast column fits three tenths: 15 gives 4.5, which
    /// rounds down to 4, and 19 gives 5.7, which rounds to 6.
    /// </summary>
    [Theory]
    [InlineData(15, 8, 4)]
    [InlineData(16, 8, 5)]
    [InlineData(17, 8, 5)]
    [InlineData(18, 9, 5)]
    [InlineData(19, 10, 6)]
    public void Tempo_thresholds_round_half_to_even(int duration, int medium, int fast)
    {
        var ui = new GameObject("Bomb Look").AddComponent<HopBombUI>();
        ui.InitializeTime(duration);
        Assert.Equal((duration, medium, fast), (ui._normalTime, ui._mediumTime, ui._fastTime));
    }

    /// <summary>
    /// For 15 seconds the thresholds are 15, 8 and 4, and a faster tempo starts only below its
    /// threshold: 8 is still normal and 7 is medium, 4 is still medium and 3 is fast.
    /// </summary>
    [Theory]
    [InlineData(16, "")]
    [InlineData(15, "normal")]
    [InlineData(8, "normal")]
    [InlineData(7, "medium")]
    [InlineData(4, "medium")]
    [InlineData(3, "fast")]
    [InlineData(1, "fast")]
    public void A_fifteen_second_bomb_ticks_faster_as_it_runs_down(int secondsLeft, string tempo)
    {
        var ui = new GameObject("Bomb Look").AddComponent<HopBombUI>();
        ui.InitializeTime(15);
        ui.UpdateBombVisual(secondsLeft);
        Assert.Equal(tempo, ui.Tempo);
    }

    [Fact]
    public void The_carrier_explodes_when_the_fuse_runs_out_and_the_death_is_checked_once()
    {
        var carrier = Spawn(new Vector2(-3, 0), "Player1");
        var other = Spawn(new Vector2(3, 0), "Player2");
        arena.Step(2);
        mode.SpawnBomb(StompOf(carrier), new[] { StompOf(carrier), StompOf(other) }, 3);
        arena.Step();
        Assert.True(StompOf(carrier).HasBomb);
        Assert.True(carrier.GetComponent<HopBombUI>()!._bombModel!.ActiveSelf);
        Assert.Equal("normal", carrier.GetComponent<HopBombUI>()!.Tempo);

        // With a fuse of 3, 2.5 s is after the second tick and before the last, so the countdown
        // reads 1. The further 0.6 s carries the total to 3.1, just past the end.
        arena.StepSeconds(2.5f);
        Assert.False(Dead(carrier));
        Assert.Equal(1, mode.GetCurrentCountdown());

        arena.StepSeconds(0.6f);
        Assert.True(Dead(carrier));
        Assert.False(carrier.GameObject.ActiveSelf);
        Assert.False(StompOf(carrier).HasBomb);
        // SpawnBomb pushes the 3 itself and the ticks push the rest. Comparing the full list
        // catches a skipped second as well as one pushed twice.
        Assert.Equal(new[] { 3, 2, 1, 0 }, mode.Pushed);
        Assert.Equal(1, mode.Checks);
        Assert.False(Dead(other));
        // The extra two seconds give a second death check time to show up.
        arena.StepSeconds(2f);
        Assert.Equal(1, mode.Checks);
    }

    [Fact]
    public void A_carrier_s_stomp_passes_the_bomb_with_the_seconds_left()
    {
        var victim = Spawn(new Vector2(0, 0), "Player2");
        var carrier = Spawn(new Vector2(0, 3.5f), "Player1");
        arena.Step(2);
        mode.SpawnBomb(StompOf(carrier), new[] { StompOf(carrier), StompOf(victim) }, 10);
        // 3.95 s stops just short of the fourth tick. The carrier has fallen meanwhile, so he is
        // lifted again, and his stomp lands after that tick, when 10 - 4 = 6 seconds are left.
        arena.StepSeconds(3.95f);
        carrier.Transform.Position = new Vector3(0, 3.5f, 0);
        arena.Step(2);
        carrier.GetComponent<VTInputManager>()!.StompButtonDown();
        Assert.True(arena.Host.StepUntil(() => StompOf(victim).HasBomb, 120));

        Assert.False(StompOf(carrier).HasBomb);
        Assert.False(carrier.GetComponent<HopBombUI>()!._bombModel!.ActiveSelf);
        Assert.True(victim.GetComponent<HopBombUI>()!._bombModel!.ActiveSelf);
        Assert.True(Paralysed(victim));
        Assert.True(carrier.Controller!.Speed.Y > 13f, "the carrier rebounds");
        Assert.Equal((1, 1, 0), (Counter(carrier).stomp, Counter(carrier).bombTagged, Counter(carrier).stomped));
        Assert.Equal((0, 1), (Counter(victim).stomp, Counter(victim).stomped));
        // Health reads the same 30 as after a stomp without the bomb: passing it costs the victim
        // no health.
        Assert.Equal(30, victim.CharacterHealth!.CurrentHealth);

        // Six seconds were left: the victim's bomb goes off then, not after a fresh ten.
        arena.StepSeconds(5.5f);
        Assert.False(Dead(victim));
        arena.StepSeconds(1f);
        Assert.True(Dead(victim));
        Assert.False(Dead(carrier));
    }

    /// <summary>
    /// Repeats the drop of the passing test but never hands out a bomb, so neither counters nor
    /// status may change.
    /// </summary>
    [Fact]
    public void A_stomp_without_the_bomb_changes_nothing()
    {
        var victim = Spawn(new Vector2(0, 0), "Player2");
        var stomper = Spawn(new Vector2(0, 3.5f), "Player1");
        arena.Step(2);
        stomper.GetComponent<VTInputManager>()!.StompButtonDown();
        arena.Step(40);

        Assert.False(Paralysed(victim));
        Assert.Equal(30, victim.CharacterHealth!.CurrentHealth);
        Assert.Equal((0, 0), (Counter(stomper).stomp, Counter(victim).stomped));
        Assert.False(StompOf(victim).HasBomb);
    }

    [Fact]
    public void A_bomb_passed_on_is_not_passed_again_from_its_old_carrier()
    {
        var a = Spawn(new Vector2(-3, 0), "Player1");
        var b = Spawn(new Vector2(0, 0), "Player2");
        var c = Spawn(new Vector2(3, 0), "Player3");
        arena.Step(2);
        mode.SpawnBomb(StompOf(a), new[] { StompOf(a), StompOf(b), StompOf(c) }, 10);
        arena.Step();
        var collider = b.GetComponent<BoxCollider2D>()!;
        // PerformSpecialStomp is called directly with the collider landed on, which puts two
        // landings into the same step. The first call already takes the bomb from its carrier, so
        // the second has nothing to pass.
        StompOf(a).PerformSpecialStomp(collider);
        StompOf(a).PerformSpecialStomp(c.GetComponent<BoxCollider2D>()!);
        arena.Step();

        Assert.True(StompOf(b).HasBomb);
        Assert.False(StompOf(c).HasBomb);
        Assert.False(StompOf(a).HasBomb);
        Assert.Equal(1, Counter(a).bombTagged);
    }

    [Fact]
    public void A_character_handed_the_next_bomb_while_an_explosion_is_handled_carries_it_on()
    {
        var first = Spawn(new Vector2(-3, 0), "Player1");
        var next = Spawn(new Vector2(3, 0), "Player2");
        arena.Step(2);
        var everyone = new[] { StompOf(first), StompOf(next) };
        bool handed = false;
        // As the mode does: the death's check hands out the next bomb before the explosion's other handlers run.
        Action handOn = () =>
        {
            // The event is static and may be raised for another runtime, hence the first test. The
            // flag is set before SpawnBomb so that only the first check hands a bomb on.
            if (EngineRuntime.Current != arena.Runtime || handed) return;
            handed = true;
            mode.SpawnBomb(StompOf(next), everyone, 5);
        };
        mode.SpawnBomb(StompOf(first), everyone, 1);
        BombStomp.OnCompleteCheckExplode += handOn;
        try
        {
            // 1.2 s is past the first fuse of 1 but well inside the new one of 5, so the next
            // carrier must still be alive and ticking.
            arena.StepSeconds(1.2f);
        }
        finally
        {
            BombStomp.OnCompleteCheckExplode -= handOn;
        }

        Assert.True(handed);
        Assert.True(Dead(first));
        Assert.False(Dead(next));
        Assert.True(StompOf(next).HasBomb);
        Assert.True(next.GetComponent<HopBomb>()!.IsCountingDown);
    }

    /// <summary>
    /// The first explosion is the warm-up: it creates whatever is kept for reuse. Only the second
    /// is measured, and an unchanged number of EffectLifetime objects shows that the blast was
    /// reused.
    /// </summary>
    [Fact]
    public void After_a_first_explosion_the_next_one_shows_its_blast_again_and_allocates_nothing()
    {
        var first = Spawn(new Vector2(-3, 0), "Player1");
        var second = Spawn(new Vector2(3, 0), "Player2");
        arena.Step(2);
        var everyone = new[] { StompOf(first), StompOf(second) };
        // Each pushed second is appended to this list. Reserving room now keeps the list from
        // growing, and so allocating, inside the measured stretch.
        mode.Pushed.Capacity = 32;
        mode.SpawnBomb(StompOf(first), everyone, 1);
        arena.StepSeconds(1.5f);
        Assert.True(Dead(first));
        int effects = Objects.FindObjectsOfType<EffectLifetime>(includeInactive: true).Count;
        mode.SpawnBomb(StompOf(second), everyone, 1);
        // Half of the one-second fuse runs before measuring, which leaves the hand-out's own
        // allocations outside.
        arena.Step(30);
        // Created before the first reading because a capturing lambda allocates.
        Func<bool> secondDead = () => Dead(second);

        long before = GC.GetAllocatedBytesForCurrentThread();
        bool died = arena.Host.StepUntil(secondDead, 60);
        // Read before the assertions and searches below, which may allocate themselves. The
        // counter covers this thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(died);
        Assert.Equal(0, allocated);
        var blast = Objects.Find("Bomb Explosion");
        Assert.NotNull(blast);
        Assert.Equal(second.Transform.Position.X, blast.Transform.Position.X, 3);
        Assert.Equal(effects, Objects.FindObjectsOfType<EffectLifetime>(includeInactive: true).Count);
    }
}
