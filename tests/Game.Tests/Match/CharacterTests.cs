/*
 * Covers four behaviours of a character in the match: the navigation agent's switch, the survival
 * respawn, the launch from a jump pad and the pause key. Most of it runs on a single-engine
 * MatchArena, while the online half of the first test uses a MatchRoom with two clients. Both
 * helpers set the process-wide connection mode, so they must not overlap.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Match;

public sealed class CharacterTests
{
    [Fact]
    public void The_navigation_agent_is_on_only_for_bots_and_online_the_switch_reaches_every_client()
    {
        // The block disposes the arena before the room is built. Its Dispose sets the connection
        // back to Local, which would undo the room's Online setting if it ran later.
        using (var arena = new MatchArena())
        {
            var player = arena.Spawn();
            var bot = arena.Spawn(feet: new Vector2(3, 0), type: Character.CharacterTypes.AI);
            arena.Step();
            Assert.False(player.navAgent!.ActiveSelf);
            Assert.True(bot.navAgent!.ActiveSelf);
            bot.NavAgentSetActive(false);
            Assert.False(bot.navAgent.ActiveSelf);
        }

        using var room = new MatchRoom(2);
        var onMaster = room.Spawn(room.Peers[0], new Vector2(0, 0), type: Character.CharacterTypes.AI);
        room.Pump(2);
        // Pumping steps both engines, so the owner's engine is made current again before its
        // character is called directly.
        room.Peers[0].Runtime.MakeCurrent();
        onMaster.NavAgentSetActive(false);
        room.Require(() => room.Peers.TrueForAll(p => !p.Copy(onMaster).navAgent!.ActiveSelf), "the agent goes off everywhere");
    }

    [Fact]
    public void The_survival_respawn_brings_back_a_hidden_dead_character_with_full_health()
    {
        using var arena = new MatchArena();
        var c = arena.Spawn();
        arena.Step(2);
        c.CharacterHealth!.Kill();
        c.GameObject.SetActive(false);
        var spawn = new GameObject("Tower Spawn").Transform;
        spawn.Position = new Vector3(4, 2, 0);
        // The plain respawn leaves a hidden character hidden. The tower respawn below is the one
        // that also switches the object on.
        c.RespawnAt(spawn, Character.FacingDirections.Right);
        Assert.False(c.GameObject.ActiveSelf);

        c.TowerModeRespawnAt(spawn, Character.FacingDirections.Left);
        Assert.True(c.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(4, 2, 0), c.Transform.Position);
        Assert.Equal(30, c.CharacterHealth.CurrentHealth);
        Assert.False(c.IsFacingRight);
        Assert.Equal(CharacterStates.CharacterConditions.Normal, c.ConditionState.CurrentState);
    }

    [Fact]
    public void A_pad_launches_a_falling_character_to_its_boost_and_a_standing_one_not_at_all()
    {
        using var arena = new MatchArena();
        // The pad's sensor reaches above it, so a fall is caught before the feet touch the ground.
        var pad = arena.Platform("Pad", new Vector2(0, 0.5f), new Vector2(1.5f, 1f), KitLayers.Hazards, "Jumper", trigger: true).AddComponent<StompJumper>();
        // The sensor spans y from 0 to 1 and x from -0.75 to 0.75, so the faller drops into it
        // from y = 2 while the other character stands inside it from the start.
        pad.JumpPlatformBoost = 3f;
        var faller = arena.Spawn(feet: new Vector2(0, 2));
        var stander = arena.Spawn(feet: new Vector2(0.3f, 0), playerId: "Player2");
        Assert.True(arena.Host.StepUntil(() => faller.Controller!.Speed.Y > 10f, 120));
        // The upper bound is the square root of 240, about 15.49, and grows with the boost of 3.
        // The lower bound of 13 leaves room for speed lost before the step at which the launch is
        // noticed.
        Assert.InRange(faller.Controller!.Speed.Y, 13f, MathF.Sqrt(2 * 40f * 3f));
        Assert.True(stander.Controller!.State.IsGrounded);
    }

    [Fact]
    public void Holding_the_pause_key_pauses_once()
    {
        using var arena = new MatchArena();
        var manager = new GameObject("Game Manager").AddComponent<GameManager>();
        arena.Spawn();
        arena.Step(2);
        arena.Runtime.Input.SetKey(Key.Escape, true);
        // The key stays down for six steps. If each step toggled the pause, the second check would
        // already fail.
        for (int i = 0; i < 6; i++)
        {
            arena.Step();
            Assert.True(manager.Paused);
        }
        // The release needs a step of its own, so that the next press counts as a new one and ends
        // the pause.
        arena.Runtime.Input.SetKey(Key.Escape, false);
        arena.Step();
        arena.Runtime.Input.SetKey(Key.Escape, true);
        arena.Step(3);
        Assert.False(manager.Paused);
    }
}
