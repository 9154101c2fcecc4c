/*
 * Covers how a stomp begins, what ends it, and what the special stomps do to players. Landing
 * tests drop a character, press stomp through its input manager and step the arena until the stomp
 * ends. Special stomps are tested by passing a victim's collider straight to PerformSpecialStomp,
 * which leaves out the fall and the landing. A plain hit costs 10 of the initial 30 health, which
 * is where the expected 20 comes from.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Match;

public sealed class StompTests : IDisposable
{
    private readonly MatchArena arena = new();

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// The press is only a request; the step lets the character act on it, so callers can check the
    /// stomp state right away.
    /// </summary>
    private void PressStomp(CharacterRemake c)
    {
        c.GetComponent<VTInputManager>()!.StompButtonDown();
        arena.Step();
    }

    private static BaseStomp StompOf(CharacterRemake c) => c.GetComponent<BaseStomp>()!;

    private static bool Paralysed(CharacterRemake c) => c.GetComponent<CharacterStatusEffect>()!.CompareStatus(StatusEffect.Paralyze);

    public enum Target { Player, Ground, LetterBox, FallingPlatform, Pad }

    [Theory]
    [InlineData(Target.Player)]
    [InlineData(Target.Ground)]
    [InlineData(Target.LetterBox)]
    [InlineData(Target.FallingPlatform)]
    [InlineData(Target.Pad)]
    public void A_stomp_ends_by_what_it_lands_on(Target target)
    {
        CharacterRemake? victim = target == Target.Player ? arena.Spawn(feet: new Vector2(0, 0), playerId: "Player2") : null;
        if (target == Target.FallingPlatform) arena.Platform("Falling", new Vector2(0, 1f), new Vector2(2, 0.4f), tag: "FallingPlatform");
        StompJumper? pad = null;
        if (target == Target.Pad)
        {
            // The pad is a trigger on the hazards layer, so the stomper meets it as a touch and
            // not as ground to stand on.
            pad = arena.Platform("Pad", new Vector2(0, 0.15f), new Vector2(1.5f, 0.3f), KitLayers.Hazards, "Jumper", trigger: true).AddComponent<StompJumper>();
            pad.JumpPlatformBoost = 2f;
        }
        // Starting at height 4 leaves room to fall, since a stomp is refused on the ground.
        var stomper = target == Target.LetterBox ? arena.SpawnWith<LetterBoxStomp>(new Vector2(0, 4)) : arena.Spawn(feet: new Vector2(0, 4));
        var stomp = StompOf(stomper);
        arena.Step(2);
        PressStomp(stomper);
        Assert.True(stomp.stomping);
        // The stomp itself holds the movement lock on the way down. The cases below differ in
        // whether that lock is free once the stomp ends.
        Assert.True(stomper.FindAbility<CharacterHorizontalMovement>()!.MovementForbidden);

        var controller = stomper.Controller!;
        // Stops at the first step where the stomp is over, so speeds are read before gravity has
        // taken much off the rebound.
        Assert.True(arena.Host.StepUntil(() => !stomp.stomping, 120));
        switch (target)
        {
            case Target.Player:
                Assert.Equal(20, victim!.CharacterHealth!.CurrentHealth);
                Assert.True(controller.Speed.Y > 13f, "rebounds by 15");
                Assert.True(stomp.playerHasStomp);
                Assert.False(Paralysed(stomper));
                // A plain hit leaves the stomper free to steer its rebound.
                Assert.False(stomper.FindAbility<CharacterHorizontalMovement>()!.MovementForbidden);
                break;
            case Target.Ground:
                Assert.True(Paralysed(stomper));
                Assert.True(stomper.FindAbility<CharacterHorizontalMovement>()!.MovementForbidden);
                Assert.Equal(JumpRestrictions.CantJump, stomper.FindAbility<CharacterJump>()!.JumpRestrictions);
                // Just past the paralysis time, when movement and ground jumps must both be
                // allowed again.
                arena.StepSeconds(3.05f);
                Assert.False(Paralysed(stomper));
                Assert.False(stomper.FindAbility<CharacterHorizontalMovement>()!.MovementForbidden);
                Assert.Equal(JumpRestrictions.CanJumpOnGround, stomper.FindAbility<CharacterJump>()!.JumpRestrictions);
                break;
            case Target.LetterBox:
                // The stomper comes down on the same ground as in the Ground case, but the letter
                // box mark spares it the paralysis.
                Assert.False(Paralysed(stomper));
                break;
            case Target.FallingPlatform:
                Assert.InRange(controller.Speed.Y, 6f, 8.01f);
                Assert.False(stomper.FindAbility<CharacterHorizontalMovement>()!.MovementForbidden);
                break;
            case Target.Pad:
                // √(2 × 40 × 2 × 10) = √1600 = 40. The range of 38.5 to 40 allows for a little
                // gravity before the speed is read.
                float launch = MathF.Sqrt(2f * 40f * 2f * 10f);
                Assert.InRange(controller.Speed.Y, launch - 1.5f, launch);
                // A launch from a pad does not count as hitting a player.
                Assert.False(stomp.playerHasStomp);
                break;
        }
    }

    [Fact]
    public void A_stomp_requested_on_the_ground_is_cleared_without_effect_and_a_landed_one_allows_no_second_before_landing()
    {
        var stomper = arena.Spawn(feet: new Vector2(0, 0));
        // Stands in the same place as the stomper, so a stomp wrongly started on the ground would
        // have someone to hurt.
        var victim = arena.Spawn(feet: new Vector2(0, 0), playerId: "Player2");
        arena.Step(3);
        PressStomp(stomper);
        Assert.False(StompOf(stomper).stomping);
        Assert.False(StompOf(stomper).StompButtonPressed);
        Assert.Equal(30, victim.CharacterHealth!.CurrentHealth);

        stomper.Transform.Position = new Vector3(0, 4, 0);
        arena.Step();
        PressStomp(stomper);
        Assert.True(arena.Host.StepUntil(() => StompOf(stomper).playerHasStomp, 120));
        // The stomper is still rebounding and has not landed, so this second press must be
        // ignored.
        PressStomp(stomper);
        Assert.False(StompOf(stomper).stomping);
    }

    [Fact]
    public void Double_damage_deals_every_third_stomp_twice()
    {
        var stomper = arena.SpawnWith<DoubleDamage>(new Vector2(0, 5));
        var victim = arena.Spawn(feet: new Vector2(20, 0), playerId: "Player2");
        victim.CharacterHealth!.InitialHealth = victim.CharacterHealth.MaximumHealth = 1000;
        arena.Step(2);
        victim.CharacterHealth.CurrentHealth = 1000;
        var stomp = (DoubleDamage)StompOf(stomper);
        var dealt = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            int before = victim.CharacterHealth.CurrentHealth;
            stomp.PerformSpecialStomp(victim.GetComponent<BoxCollider2D>()!);
            dealt.Add(before - victim.CharacterHealth.CurrentHealth);
            // Ends the invincibility left by the hit. Without this the next stomp could deal 0 and
            // spoil the sequence.
            victim.CharacterHealth.DamageEnabled();
        }
        // The counter starts over after each double hit, so both the third and the sixth deal 20.
        Assert.Equal(new[] { 10, 10, 20, 10, 10, 20 }, dealt);
    }

    [Fact]
    public void Force_stomp_pushes_players_away_from_the_stomper_on_each_side()
    {
        var stomper = arena.SpawnWith<ForceStomp>(new Vector2(0, 0));
        var left = arena.Spawn(feet: new Vector2(-1.2f, 0), playerId: "Player2");
        var right = arena.Spawn(feet: new Vector2(1.2f, 0), playerId: "Player3");
        // The stomped victim is a fourth player, so the two bystanders at 1.2 on either side are
        // moved by the push alone.
        var victim = arena.Spawn(feet: new Vector2(0.3f, 0), playerId: "Player4");
        arena.Step(3);
        var force = (ForceStomp)StompOf(stomper);
        for (int round = 0; round < 2; round++)
        {
            force.PerformSpecialStomp(victim.GetComponent<BoxCollider2D>()!);
            Assert.True(left.Controller!.Speed.X < -14f);
            Assert.True(right.Controller!.Speed.X > 14f);
            // The stored push stays positive after someone was pushed left. If its sign were
            // flipped in place, the second round would send players the wrong way.
            Assert.Equal(15f, force.forceStompValue.X);
            arena.StepSeconds(1f);
        }
    }

    [Fact]
    public void Piercing_hurts_every_player_in_its_box_once_and_reset_stomp_gives_a_fresh_stomp_and_jumps()
    {
        var piercer = arena.SpawnWith<Piercing>(new Vector2(0, 0));
        var a = arena.Spawn(feet: new Vector2(-0.8f, 0), playerId: "Player2");
        var b = arena.Spawn(feet: new Vector2(0.8f, 0), playerId: "Player3");
        var far = arena.Spawn(feet: new Vector2(8f, 0), playerId: "Player4");
        arena.Step(3);
        // Only the first player's collider is passed in; the second is hurt because it stands
        // inside the box, while the one at 8 is out of reach.
        StompOf(piercer).PerformSpecialStomp(a.GetComponent<BoxCollider2D>()!);
        Assert.Equal(20, a.CharacterHealth!.CurrentHealth);
        Assert.Equal(20, b.CharacterHealth!.CurrentHealth);
        Assert.Equal(30, far.CharacterHealth!.CurrentHealth);
        Assert.Equal(30, piercer.CharacterHealth!.CurrentHealth);

        var resetter = arena.SpawnWith<ResetStomp>(new Vector2(20, 0));
        arena.Step(2);
        var jump = resetter.FindAbility<CharacterJump>()!;
        jump.NumberOfJumpsLeft = 0;
        // Set by hand to stand for a stomp in progress, since the special stomp is called without
        // a fall.
        StompOf(resetter).stomping = true;
        StompOf(resetter).PerformSpecialStomp(far.GetComponent<BoxCollider2D>()!);
        Assert.Equal(20, far.CharacterHealth!.CurrentHealth);
        // After a plain hit this flag stays set and blocks another stomp until landing; here it
        // must be cleared.
        Assert.False(StompOf(resetter).playerHasStomp);
        Assert.Equal(jump.NumberOfJumps, jump.NumberOfJumpsLeft);
    }

    /// <summary>A stomp that has landed on a letter box, as the steal mode's stomp marks it.</summary>
    public sealed class LetterBoxStomp : BaseStomp
    {
        public override void Stomp()
        {
            // Marked before the base method runs, so a landing handled in that same call already
            // sees the letter box.
            if (stomping) _stompingLetterTile = true;
            base.Stomp();
        }
    }
}
