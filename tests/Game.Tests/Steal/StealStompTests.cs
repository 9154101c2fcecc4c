/*
 * Drops one character onto another in the steal arena and checks what the stomp does to letters,
 * paralysis, counters and movement. The constructor adds a FakeStealMode tied to the arena's level
 * manager; its rule decides through CanSteal who may be robbed. Tests spawn the victim on the
 * ground and the stomper above it, hand out letters, then let StompDown carry the stomp to its
 * landing.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Tests.Match;
using Nettlerun.Platformer;
using static Nettlerun.Game.Tests.Steal.StealArena;

namespace Nettlerun.Game.Tests.Steal;

public sealed class StealStompTests : IDisposable
{
    private readonly StealArena steal = new();
    private readonly FakeStealMode mode;

    public StealStompTests()
    {
        steal.Arena.Runtime.MakeCurrent();
        mode = new GameObject("Steal Mode").AddComponent<FakeStealMode>();
        mode.Level = steal.Arena.LevelManager;
    }

    public void Dispose() => steal.Dispose();

    private static bool Paralysed(CharacterRemake c) => c.GetComponent<CharacterStatusEffect>()!.CompareStatus(StatusEffect.Paralyze);

    private static ActionCounter Counter(CharacterRemake c) => c.GetComponent<CharacterActionCounter>()!.GetActionCounter();

    /// <summary>
    /// Steps two frames, presses the stomp button and runs up to 120 frames until playerHasStomp is
    /// set. It returns as soon as the stomp lands, so what a caller checks next is the state at
    /// impact.
    /// </summary>
    private void StompDown(CharacterRemake stomper)
    {
        steal.Step(2);
        stomper.GetComponent<VTInputManager>()!.StompButtonDown();
        Assert.True(steal.Arena.Host.StepUntil(() => Stomp(stomper).playerHasStomp, 120), "the stomp lands");
    }

    /// <summary>
    /// ANNA takes N from NA and leaves A; BOB can use neither letter. Once Mo holds all of MO, an
    /// incomplete victim may not be robbed, but a complete NAT still loses its N.
    /// </summary>
    public enum Case { Steals, NothingFits, VictimIncompleteWhileAnotherIsComplete, VictimComplete }

    [Theory]
    [InlineData(Case.Steals, "NA", "N", "A")]
    [InlineData(Case.NothingFits, "NA", "", "NA")]
    [InlineData(Case.VictimIncompleteWhileAnotherIsComplete, "NA", "", "NA")]
    [InlineData(Case.VictimComplete, "NAT", "N", "AT")]
    public void A_stomp_on_a_player_takes_the_first_letter_that_fits_when_the_rule_allows(Case rule, string victimHeld, string stomperShows, string victimShows)
    {
        var victim = steal.Spawn("NAT", new Vector2(0, 0), "Player2");
        var stomper = steal.Spawn(rule == Case.NothingFits ? "BOB" : "ANNA", new Vector2(0, 3.5f));
        if (rule == Case.VictimIncompleteWhileAnotherIsComplete)
        {
            var other = steal.Spawn("Mo", new Vector2(8, 0), "Player3");
            Give(other, "MO");
        }
        Give(victim, victimHeld);
        // CanSteal is set by a rule that runs per frame, so the letters just given need a step to
        // count.
        steal.Step(2);
        bool permitted = rule != Case.VictimIncompleteWhileAnotherIsComplete;
        Assert.Equal(permitted, Stomp(victim).CanSteal);

        StompDown(stomper);
        Assert.Equal(stomperShows, Shown(stomper));
        Assert.Equal(victimShows, Shown(victim));
        // Paralysis follows the permission, not the theft: BOB gains no letter and still
        // paralyses. The counters and the rebound below hold in all four cases.
        Assert.Equal(permitted, Paralysed(victim));
        Assert.Equal((1, 0), (Counter(stomper).stomp, Counter(stomper).stomped));
        Assert.Equal(1, Counter(victim).stomped);
        Assert.True(stomper.Controller!.Speed.Y > 13f, "the stomper rebounds");
        Assert.False(stomper.FindAbility<CharacterHorizontalMovement>()!.MovementForbidden);
    }

    [Fact]
    public void The_robbed_player_stays_protected_for_the_whole_window_while_the_rule_runs_every_frame()
    {
        var victim = steal.Spawn("NAT", new Vector2(0, 0), "Player2");
        var stomper = steal.Spawn("ANNA", new Vector2(0, 3.5f));
        Give(victim, "NA");
        StompDown(stomper);
        Assert.False(Stomp(victim).CanSteal);
        steal.StepSeconds(0.4f);
        Assert.True(Stomp(victim).IsInvulnerable);
        Assert.False(Stomp(victim).CanSteal, "the per-frame rule does not lift the protection");
        // 0.4 s after the robbery the protection still holds and at 0.55 s it is gone, so the
        // window must end between the two.
        steal.StepSeconds(0.15f);
        Assert.True(Stomp(victim).CanSteal);
    }
}
