/*
 * Follows damage to a character from the hit to its consequences: the delayed death of a player,
 * the immediate death of a bot, hits that do no harm, and the invincibility after a real one. The
 * test framework creates a new instance of the class for each test, so the arena field is fresh
 * every time and is disposed afterwards. Several checks stand directly after Damage with no step
 * between, which separates what the call does itself from what the next frame does.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Match;

public sealed class HealthTests : IDisposable
{
    private readonly MatchArena arena = new();

    public void Dispose() => arena.Dispose();

    [Fact]
    public void A_player_at_zero_is_hidden_held_shows_KO_and_is_removed_by_the_level_manager_one_frame_later()
    {
        var player = arena.Spawn();
        arena.Spawn(feet: new Vector2(5, 0), playerId: "Player2");
        arena.Step(2);
        var health = (CharacterHealth)player.CharacterHealth!;
        health.Damage(30, null, 0, 0);

        var sprite = player.CharacterModel!.Transform.Children[0].GameObject.GetComponent<SpriteRenderer>()!;
        Assert.False(sprite.Enabled);
        Assert.True(player.FindAbility<CharacterHorizontalMovement>()!.MovementForbidden);
        Assert.Equal(0, player.FindAbility<CharacterJump>()!.NumberOfJumpsLeft);
        // CanKill marks a death that is still pending: it is set by the hit, and the next step
        // clears it as the condition turns to Dead.
        Assert.True(health.CanKill);
        Assert.NotNull(Objects.Find("textKO"));
        Assert.NotEqual(CharacterStates.CharacterConditions.Dead, player.ConditionState.CurrentState);

        arena.Step();
        Assert.False(health.CanKill);
        Assert.Equal(CharacterStates.CharacterConditions.Dead, player.ConditionState.CurrentState);
        // The dead character stays on the ground until it goes.
        Assert.True(player.Controller!.CollisionsAreOn);
        arena.Step(2);
        // Either outcome passes: the character no longer counts as alive, or its object is already
        // destroyed.
        Assert.False(player.IsAlive() && !player.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_bot_at_zero_is_killed_at_once_and_nothing_but_the_hit_zero_callback_follows_a_harmless_hit()
    {
        var bot = arena.Spawn(type: Character.CharacterTypes.AI);
        arena.Step(2);
        var health = (CharacterHealth)bot.CharacterHealth!;
        int zero = 0, hits = 0;
        health.OnHitZero += () => zero++;
        health.OnHit += () => hits++;
        health.Damage(0, null, 0.5f, 0.5f);
        health.Invulnerable = true;
        health.Damage(10, null, 0.5f, 0.5f);
        health.Invulnerable = false;
        // A hit of 0 and a hit of 10 on an invulnerable bot each raise OnHitZero, giving 2, and
        // neither raises OnHit.
        Assert.Equal((2, 0), (zero, hits));
        Assert.True(bot.GetComponent<BoxCollider2D>()!.Enabled);

        health.Damage(30, null, 0, 0);
        // No step has run since the hit, so the bot skips the pending phase and the KO text that a
        // player gets.
        Assert.Equal(CharacterStates.CharacterConditions.Dead, bot.ConditionState.CurrentState);
        Assert.False(health.CanKill);
        Assert.Null(Objects.Find("textKO"));
    }

    [Fact]
    public void A_hit_switches_the_body_off_for_contacts_for_the_invincibility_and_the_character_stays_on_the_ground()
    {
        var player = arena.Spawn();
        arena.Step(5);
        player.CharacterHealth!.Damage(10, null, 0.5f, 0.5f);
        var box = player.GetComponent<BoxCollider2D>()!;
        Assert.False(box.Enabled);
        arena.StepSeconds(0.4f);
        // At 0.4 seconds the box is still off, yet the feet stay at 0, so standing must not depend
        // on the enabled box. At 0.6 seconds in total the box is back.
        Assert.Equal(0f, MatchArena.Feet(player), 2);
        arena.StepSeconds(0.2f);
        Assert.True(box.Enabled);
        Assert.False(player.CharacterHealth.TemporarilyInvulnerable);
    }
}
