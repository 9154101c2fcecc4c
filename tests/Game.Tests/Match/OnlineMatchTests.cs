/*
 * Compares match events offline, where calls act at once, with online ones, where they travel
 * through a room of two in-process clients. Online tests spawn a character through its owning
 * peer, act on that peer's copy, pump the room until the result arrives, and then compare the
 * copies from peer.Copy. Extra pumps after the first arrival give a duplicate hit or call time to
 * show up in the exact totals. Code that creates objects or sends calls directly first makes the
 * right peer's runtime current.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Tests.Match;

public sealed class OnlineMatchTests
{
    private static bool Paralysed(CharacterRemake c) => c.GetComponent<CharacterStatusEffect>()!.CompareStatus(StatusEffect.Paralyze);

    private static ActionCounter Counter(CharacterRemake c) => c.GetComponent<CharacterActionCounter>()!.GetActionCounter();

    [Fact]
    public void Offline_a_stomp_hurts_paralyses_rebounds_and_counts()
    {
        using var arena = new MatchArena();
        var victim = arena.SpawnWith<ScoringStomp>(new Vector2(0, 0), "Player2");
        var stomper = arena.SpawnWith<ScoringStomp>(new Vector2(0, 3.5f));
        arena.Step(2);
        stomper.GetComponent<VTInputManager>()!.StompButtonDown();
        Assert.True(arena.Host.StepUntil(() => stomper.GetComponent<BaseStomp>()!.playerHasStomp, 120));
        Assert.True(stomper.Controller!.Speed.Y > 13f);
        Assert.Equal(20, victim.CharacterHealth!.CurrentHealth);
        Assert.True(Paralysed(victim));
        // The pairs read (stomps made, stomps taken): the stomper has 1 and 0, the victim 0 and 1.
        Assert.Equal((1, 0), (Counter(stomper).stomp, Counter(stomper).stomped));
        Assert.Equal((0, 1), (Counter(victim).stomp, Counter(victim).stomped));
        arena.StepSeconds(3.1f);
        Assert.False(Paralysed(victim));
        // A stomp that ends on bare ground paralyses the stomper, so this also shows that falling
        // back after the rebound did not count as one.
        Assert.False(Paralysed(stomper));
    }

    [Fact]
    public void Online_the_stomper_s_owner_decides_and_every_client_applies_the_stomp_once()
    {
        using var room = new MatchRoom(2);
        string path = room.RegisterVariant<ScoringStomp>();
        var (p1, p2) = (room.Peers[0], room.Peers[1]);
        // Victim and stomper have different owners, so the client that decides the stomp is not
        // the one that owns the character it hurts.
        var victim = room.Spawn(p2, new Vector2(0, 0), path);
        var stomper = room.Spawn(p1, new Vector2(0, 3.5f), path);
        room.Pump(2);
        stomper.GetComponent<VTInputManager>()!.StompButtonDown();
        // The other client sees the same landing with the owner's streamed flags; it must not decide it again.
        var remote = p2.Copy(stomper).GetComponent<BaseStomp>()!;
        room.Require(() =>
        {
            // Set again on each check while the copy is airborne, so the other client keeps seeing
            // a stomp in progress and has every chance to decide the landing itself.
            if (!p2.Copy(stomper).Controller!.State.IsGrounded) remote.stomping = true;
            return stomper.GetComponent<BaseStomp>()!.playerHasStomp;
        }, "the stomp lands");
        Assert.True(stomper.Controller!.Speed.Y > 13f, "the owner rebounds at once");
        room.Require(() => room.Peers.TrueForAll(p => Paralysed(p.Copy(victim))), "the victim is paralysed everywhere");
        // The paralysis may arrive before a second, unwanted copy of the hit. These pumps let such
        // a copy land before the exact checks: health would then drop below 20 or a counter would
        // reach 2.
        room.Pump(20);
        foreach (var peer in room.Peers)
        {
            var v = peer.Copy(victim);
            var s = peer.Copy(stomper);
            Assert.Equal(20, v.CharacterHealth!.CurrentHealth);
            Assert.Equal((1, 0), (Counter(s).stomp, Counter(s).stomped));
            Assert.Equal((0, 1), (Counter(v).stomp, Counter(v).stomped));
            Assert.False(Paralysed(s));
        }
        // The stream carries the owner's stomp flags to the other copy.
        Assert.True(p2.Copy(stomper).GetComponent<BaseStomp>()!.playerHasStomp || p2.Copy(stomper).Controller!.State.IsGrounded);
        // Pumps past the end of the paralysis, which has to run out on both clients.
        for (int i = 0; i < 200; i++) room.Pump();
        Assert.True(room.Peers.TrueForAll(p => !Paralysed(p.Copy(victim))));
    }

    [Fact]
    public void Online_a_hazard_hit_is_decided_by_the_owner_of_the_character_it_touches()
    {
        using var room = new MatchRoom(2);
        var (p1, p2) = (room.Peers[0], room.Peers[1]);
        var victim = room.Spawn(p2, new Vector2(0, 0));
        var hazards = new List<DamageOnTouchRemake>();
        foreach (var peer in room.Peers)
        {
            // A new GameObject belongs to the current runtime, so each client gets its own local
            // hazard, not a networked one.
            peer.Runtime.MakeCurrent();
            var go = new GameObject("Falling Damage") { Layer = KitLayers.Hazards };
            // Starts above the character and inactive in effect; it is lowered onto the character
            // only after the spawn has settled.
            go.Transform.Position = new Vector3(0, 2.5f, 0);
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(2, 0.4f);
            box.IsTrigger = true;
            var damage = go.AddComponent<DamageOnTouchRemake>();
            damage.DamageCaused = 10;
            damage.TargetLayerMask = LayerMask.FromLayer(KitLayers.Player);
            damage.DamageCausedKnockbackType = KnockbackStyles.NoKnockback;
            // No invincibility window, so a second copy of the hit would show.
            damage.InvincibilityDuration = 0;
            hazards.Add(damage);
        }
        room.Pump(3);
        foreach (var h in hazards)
        {
            h.IsActive = true;
            h.Transform.Position = new Vector3(0, 0.5f, 0);
        }
        // As the falling platform does, each copy of the damage stops once it has hit something.
        room.Require(() =>
        {
            // Runs on each check, so a hazard stops soon after its first touch. Without it, the
            // zero invincibility window would let one hazard hurt the victim again and again.
            foreach (var h in hazards)
                if (h.hitTarget) h.IsActive = false;
            return room.Peers.TrueForAll(p => p.Copy(victim).CharacterHealth!.CurrentHealth < 30);
        }, "the hit reaches every client");
        room.Pump(20);
        foreach (var peer in room.Peers)
        {
            // One hit of 10 takes 30 to 20. If both clients had decided their own hazard's touch,
            // the result would be 10.
            Assert.Equal(20, peer.Copy(victim).CharacterHealth!.CurrentHealth);
            Assert.True(Paralysed(peer.Copy(victim)));
        }
        // Both hazards touched their local copy of the victim, yet only one hit was counted.
        Assert.True(hazards.TrueForAll(h => h.hitTarget));
    }

    [Fact]
    public void Online_a_counter_changes_on_its_sender_only_when_the_call_comes_back()
    {
        using var room = new MatchRoom(2);
        var (p1, p2) = (room.Peers[0], room.Peers[1]);
        var character = room.Spawn(p1, new Vector2(0, 0));
        // The event is static, so this one handler hears both clients. Two counters rise on two
        // copies, four changes in all, but the total is 2: not every counter raises the point
        // event.
        int events = 0;
        Action count = () => events++;
        CharacterActionCounter.OnPointCounterChange += count;
        try
        {
            var counters = character.GetComponent<CharacterActionCounter>()!;
            p1.Runtime.MakeCurrent();
            counters.IncreaseSurvivePointCounter();
            counters.IncreaseDestroyChestCounter();
            counters.SetNamePointCounter(0);
            // Still 0 straight after the call, because the sender too waits for the message to
            // come back from the server.
            Assert.Equal(0, counters.GetSurvivePointCounter());
            room.Require(() => room.Peers.TrueForAll(p => Counter(p.Copy(character)).destroyChest == 1), "the counts arrive");
            room.Pump(5);
            foreach (var peer in room.Peers)
            {
                var c = Counter(peer.Copy(character));
                Assert.Equal((1, 1, 0), (c.survivePoint, c.destroyChest, c.namePoint));
            }
            Assert.Equal(2, events);
        }
        finally
        {
            // A static event outlives the test, so a handler left on it would go on counting for
            // later tests.
            CharacterActionCounter.OnPointCounterChange -= count;
        }
    }

    [Fact]
    public void Offline_a_counter_changes_at_once_and_raises_the_point_event_before_returning()
    {
        using var arena = new MatchArena();
        var character = arena.Spawn();
        arena.Step();
        var counters = character.GetComponent<CharacterActionCounter>()!;
        int events = 0;
        Action count = () => events++;
        CharacterActionCounter.OnPointCounterChange += count;
        try
        {
            counters.IncreaseGrailPointCounter();
            // No step runs between the call and this check, so both the value and the event must
            // be in place when the call returns.
            Assert.Equal((1, 1), (counters.GetGrailPointCounter(), events));
            counters.SetTowerHealthCounter(3);
            counters.DecreaseTowerHealthCounter();
            // 3 less 1 leaves 2. The event total goes from 1 to 2, so only one of the two tower
            // calls raised it.
            Assert.Equal((2, 2), (counters.GetTowerHealthCounter(), events));
        }
        finally
        {
            CharacterActionCounter.OnPointCounterChange -= count;
        }
    }

    [Fact]
    public void Online_a_respawn_moves_the_character_on_every_client_and_only_its_owner_may_send_it()
    {
        using var room = new MatchRoom(2);
        var (p1, p2) = (room.Peers[0], room.Peers[1]);
        var character = room.Spawn(p1, new Vector2(0, 0));
        room.Pump(3);
        p1.Runtime.MakeCurrent();
        var spawn = new GameObject("Spawn").Transform;
        spawn.Position = new Vector3(6, 0, 0);
        character.RespawnAt(spawn, Character.FacingDirections.Left);
        room.Require(() => room.Peers.TrueForAll(p => MathF.Abs(p.Copy(character).Transform.Position.X - 6) < 0.01f), "every copy is at the spawn");

        // Another client's copy asking to reposition is nobody's decision: nothing moves.
        p2.Runtime.MakeCurrent();
        // Goes past RespawnAt and sends the call straight from the copy that does not own the
        // character. If it were accepted, the copies would move to X = -6.
        p2.Copy(character).GetComponent<NetworkView>()!.RPC(nameof(CharacterRemake.Reposition), RpcTarget.AllViaServer, -6f, 0f, 0f);
        room.Pump(10);
        Assert.True(room.Peers.TrueForAll(p => p.Copy(character).Transform.Position.X > 5));
        // Facing is waited for separately, since it may reach the other client later than the
        // position.
        Assert.True(room.PumpUntil(() => !p2.Copy(character).IsFacingRight));
    }
}
