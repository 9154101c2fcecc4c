/*
 * Tests timed status effects and the stomp shield on characters in an offline arena. Effects are
 * started through the stomp, the status component or the effect itself, and simulated time is then
 * stepped to just before and just after the expected end. Shield tests drive damage and special
 * stomps by direct calls, so hits can be counted exactly without any falling. Each test steps the
 * arena after spawning, before it uses the components.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Match;

public sealed class StatusAndShieldTests : IDisposable
{
    private readonly MatchArena arena = new();

    public void Dispose() => arena.Dispose();

    [Fact]
    public void A_paralysis_lasts_its_duration_runs_the_stomp_callbacks_and_a_second_one_is_refused_by_the_stomp()
    {
        var character = arena.Spawn();
        arena.Step(2);
        var stomp = character.GetComponent<BaseStomp>()!;
        var status = character.GetComponent<CharacterStatusEffect>()!;
        var animator = character.CharacterAnimator!;
        stomp.AddParalyzeStatus();
        stomp.AddParalyzeStatus();
        // Two requests leave one status: the stomp refuses the second while the first is running.
        Assert.Single(status.GetCurrentStatus());
        Assert.True(animator.GetBool("GotHit"));
        // No stomp has landed here; the flag comes from the paralysis callbacks, which also set
        // the animator's GotHit.
        Assert.True(stomp.playerHasStomp);
        Assert.True(character.Transform.Find("Status")!.Find("Stars")!.GameObject.ActiveSelf);

        arena.StepSeconds(2.9f);
        Assert.True(status.CompareStatus(StatusEffect.Paralyze));
        // 2.9 and 0.2 seconds bracket the end: the paralysis is still on at 2.9 and gone by 3.1.
        arena.StepSeconds(0.2f);
        Assert.Empty(status.GetCurrentStatus());
        Assert.False(animator.GetBool("GotHit"));
        Assert.False(character.Transform.Find("Status")!.Find("Stars")!.GameObject.ActiveSelf);
        Assert.False(character.FindAbility<CharacterHorizontalMovement>()!.MovementForbidden);
    }

    [Fact]
    public void A_paralysis_and_its_end_allocate_nothing_once_warm_even_after_a_collection()
    {
        var character = arena.Spawn();
        arena.Step(2);
        var stomp = character.GetComponent<BaseStomp>()!;
        var status = character.GetComponent<CharacterStatusEffect>()!;
        // A full first cycle pays for one-time costs such as JIT compilation and lazily filled
        // caches, so the measured cycle shows only what repeats.
        stomp.AddParalyzeStatus();
        arena.StepSeconds(3.2f);
        Assert.Empty(status.GetCurrentStatus());
        // A collection may drop the runtime's cached type names, which the effect look-up once read.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Counts the current thread's allocations alone, so other threads do not disturb the
        // figure. Nothing else, not even an assertion, may be put between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        stomp.AddParalyzeStatus();
        arena.StepSeconds(3.2f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(status.GetCurrentStatus());
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Statuses_without_an_effect_of_their_name_are_ignored_and_a_reset_ends_the_newest_first()
    {
        var character = arena.Spawn();
        arena.Step(2);
        var status = character.GetComponent<CharacterStatusEffect>()!;
        status.AddStatus(StatusEffect.Rush, null, null);
        status.AddStatus(StatusEffect.Mark, null, null);
        Assert.Empty(status.GetCurrentStatus());

        var ended = new List<string>();
        status.AddStatus(StatusEffect.Paralyze, null, () => ended.Add("paralyze"));
        status.AddStatus(StatusEffect.Slow, null, () => ended.Add("slow"));
        var movement = character.FindAbility<CharacterHorizontalMovement>()!;
        // The Slow status is in force, so the speed is 1; the reset must bring back WalkSpeed.
        Assert.Equal(1f, movement.MovementSpeed);
        status.ResetStatus(() => ended.Add("reset"));
        Assert.Empty(status.GetCurrentStatus());
        Assert.Equal(movement.WalkSpeed, movement.MovementSpeed);
        // The callback given to the reset runs once for each of the two statuses, in place of
        // their own end callbacks.
        Assert.Equal(new[] { "reset", "reset" }, ended);
        // Outlasts the original paralysis. A timer that survived the reset would add a third
        // entry.
        arena.StepSeconds(3.5f);
        Assert.Equal(2, ended.Count);
    }

    [Fact]
    public void Rush_climbs_by_a_tenth_to_its_threshold_and_its_end_restores_the_multiplier_and_silence_needs_a_skill()
    {
        var character = arena.Spawn();
        arena.Step(2);
        var rush = character.GetComponentInChildren<RushEffect>()!;
        var movement = character.FindAbility<PlayerHorizontalMovement>()!;
        int starts = 0;
        // Five activations but only three take hold, each adding a tenth: 1 + 3 × 0.1 = 1.3. The
        // refused ones do not run the start callback either.
        for (int i = 0; i < 5; i++) rush.Activate(character.GameObject, () => starts++, null);
        Assert.Equal(3, starts);
        Assert.Equal(1.3f, movement.MovementSpeedMultiplier, 3);
        arena.StepSeconds(3.1f);
        Assert.Equal(1f, movement.MovementSpeedMultiplier);

        var silence = character.GetComponentInChildren<SilenceEffect>()!;
        silence.Activate(character.GameObject, () => starts++, null);
        // The character has no skill to silence yet, so the count stays at the 3 left by the rush.
        Assert.Equal(3, starts);
        var skill = character.GameObject.AddComponent<SilenceSkill>();
        arena.Step();
        silence.Activate(character.GameObject, () => starts++, null);
        Assert.False(skill.CanActivate);
        arena.StepSeconds(3.1f);
        Assert.True(skill.CanActivate);
    }

    [Fact]
    public void A_shield_absorbs_three_stomps_then_drops_and_expires_after_its_time()
    {
        var victim = arena.SpawnWith<ShieldedStomp>(new Vector2(0, 0), "Player2");
        var stomper = arena.Spawn(feet: new Vector2(4, 0));
        arena.Step(2);
        var shields = victim.GetComponent<CharacterShieldController>()!;
        shields.Activate();
        Assert.True(shields.IsShieldActivated());
        var stomp = stomper.GetComponent<BaseStomp>()!;
        var health = victim.CharacterHealth!;
        for (int i = 0; i < 3; i++)
        {
            stomp.DamageOnStomp(health, 1);
            // Makes the character open to damage again, so each of the three calls counts as a
            // separate hit.
            health.DamageEnabled();
            arena.Step();
        }
        // A full shield holds 30 and each stomp takes 10, so the third one uses it up exactly and
        // none of it reaches the health.
        Assert.Equal(30, health.CurrentHealth);
        Assert.False(shields.IsShieldActivated());

        shields.Activate();
        // The second shield takes no hits, so only time can end it: up at 4.9 seconds, down by
        // 5.1.
        arena.StepSeconds(4.9f);
        Assert.True(shields.IsShieldActivated());
        arena.StepSeconds(0.2f);
        Assert.False(shields.IsShieldActivated());
    }

    [Fact]
    public void A_shielded_stomp_raises_the_shield_on_its_third_hit_and_refills_a_raised_one()
    {
        var stomper = arena.SpawnWith<ShieldedStomp>(new Vector2(0, 0));
        var victim = arena.Spawn(feet: new Vector2(0.2f, 0), playerId: "Player2");
        // Enough health to survive six stomps, so the victim's death cannot cut the count short.
        victim.CharacterHealth!.InitialHealth = victim.CharacterHealth.MaximumHealth = 1000;
        arena.Step(2);
        victim.CharacterHealth.CurrentHealth = 1000;
        var stomp = (ShieldedStomp)stomper.GetComponent<BaseStomp>()!;
        var shields = stomper.GetComponent<CharacterShieldController>()!;
        var collider = victim.GetComponent<BoxCollider2D>()!;
        for (int i = 0; i < 2; i++) stomp.PerformSpecialStomp(collider);
        Assert.False(shields.IsShieldActivated());
        stomp.PerformSpecialStomp(collider);
        Assert.True(shields.IsShieldActivated());

        // Both values are set below full, so a refill can be told apart from a shield that was
        // merely left standing.
        shields.characterShield!.currentShieldHealth = 5;
        shields.characterShield.currentDuration = 1;
        // The count starts over after the shield is raised, so it takes three more hits to refill
        // it to 30 health and 5 seconds.
        for (int i = 0; i < 3; i++) stomp.PerformSpecialStomp(collider);
        Assert.True(shields.IsShieldActivated());
        Assert.Equal(30f, shields.characterShield.currentShieldHealth);
        Assert.Equal(5f, shields.characterShield.currentDuration);
    }
}
