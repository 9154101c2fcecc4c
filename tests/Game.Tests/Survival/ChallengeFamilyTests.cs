/*
 * Fires the survival challenges (arrows, meteors, lasers, bombs, missiles and black holes) into a
 * small arena and checks their warnings, hits, pooling and targeting. SurvivalArena.Build supplies
 * the rules object, which records hits and the players hit, and the set of challenge spawners. A
 * test usually places players, calls a spawner and steps past the 2 s warning before looking at
 * the result. Missile tests control who is targeted by deactivating the other players during the
 * launch, because the spawner chooses the target itself.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Survival;
using Nettlerun.Game.Tests.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Survival;

public sealed class ChallengeFamilyTests : IDisposable
{
    private readonly MatchArena arena = new();
    private readonly TestSurvivalRules rules;
    private readonly SurvivalChallengeSetup.Challenges challenges;

    public ChallengeFamilyTests()
    {
        (rules, challenges) = SurvivalArena.Build();
        arena.Step();
    }

    public void Dispose()
    {
        SurvivalArena.Reset();
        arena.Dispose();
    }

    /// <summary>
    /// The kinds use different parts of the input: arrows and meteors take both points, lasers and
    /// bombs only the start, and a missile neither, as it picks its own spawn point and target. An
    /// unknown kind fires nothing, which the caller would see as a hit that never comes.
    /// </summary>
    private void Fire(string kind, Vector3 from, Vector3 to)
    {
        switch (kind)
        {
            case "Arrow": challenges.Arrows.SpawnChallengeRPC(from, to); break;
            case "Meteor": challenges.Meteors.SpawnChallengeRPC(from, to); break;
            case "Laser": challenges.Lasers.SpawnChallengeRPC(from, (int)SpawnPointOrientation.Right); break;
            case "Bomb": challenges.Bombs.SpawnChallengeRPC(from); break;
            case "Missile": challenges.Missiles.SpawnChallenge(); break;
        }
    }

    // Each kind starts far from the player, waits out its 2 s warning harmless, then reaches the player.
    [Theory]
    [InlineData("Arrow", -11f, 0.6f, 11f, 0.6f)]
    [InlineData("Meteor", 0f, 6.5f, 0f, 0f)]
    [InlineData("Laser", 12.6f, 0.6f, 0f, 0f)]
    [InlineData("Bomb", 0.5f, 1.5f, 0f, 0f)]
    [InlineData("Missile", 0f, 0f, 0f, 0f)]
    public void Each_kind_stays_harmless_through_its_warning_then_hits_the_player_once(string kind, float fromX, float fromY, float toX, float toY)
    {
        var player = SurvivalArena.Player(arena, rules, Vector2.Zero);
        // A missile starts from one of its spawn points; keeping only those on the right fixes the
        // side it comes from.
        if (kind == "Missile") challenges.Missiles.SpawnPoints.RemoveAll(p => p.Orientation != SpawnPointOrientation.Right);
        Fire(kind, new Vector3(fromX, fromY, 0), new Vector3(toX, toY, 0));
        // Stops just short of the 2 s warning. The wait that follows allows 360 frames, about 6 s,
        // for the hit.
        arena.StepSeconds(1.9f);
        Assert.Empty(rules.Hits);
        Assert.True(arena.Host.StepUntil(() => rules.Hits.Count > 0, 6 * 60), kind + " hits");
        // Gives a second hit time to show up; the comparison below would then find two entries
        // instead of one. The 0 is the same on both sides, so only the type is compared.
        arena.StepSeconds(1f);
        Assert.Equal(new[] { (0, kind) }, rules.Hits.Select(h => (0, h.Type)));
        Assert.Same(player, rules.HitPlayers[0]);
    }

    [Fact]
    public void An_arrow_waiting_behind_its_warning_does_not_hurt_a_player_standing_on_it()
    {
        SurvivalArena.Player(arena, rules, Vector2.Zero);
        // The arrow starts at the player's own position, at body height, so only its waiting state
        // keeps it from hitting.
        challenges.Arrows.SpawnChallengeRPC(new Vector3(0, 0.6f, 0), new Vector3(11, 0.6f, 0));
        arena.StepSeconds(1.9f);
        Assert.Empty(rules.Hits);
    }

    [Fact]
    public void An_arrow_whose_destination_is_its_origin_stays_put()
    {
        var at = new Vector3(-11f, 3f, 0);
        // Start and destination are equal, so the direction has zero length. Normalising it would
        // give NaN, which the position check at the end would catch.
        challenges.Arrows.SpawnChallengeRPC(at, at);
        var arrow = SurvivalArena.Active<Arrow>(challenges.Arrows);
        arena.StepSeconds(3f);
        // Shows that the warning is over and the arrow has been released, so it stands still for
        // want of a direction and not because it is waiting.
        Assert.True(arrow.canMove);
        Assert.Equal(at, arrow.Transform.Position);
    }

    [Theory]
    [InlineData(SpawnPointOrientation.Right, 0f)]
    [InlineData(SpawnPointOrientation.Left, 180f)]
    [InlineData(SpawnPointOrientation.Top, 180f)]
    [InlineData(SpawnPointOrientation.Bottom, 180f)]
    public void A_laser_faces_right_only_from_a_right_strip_and_shoots_for_two_seconds(SpawnPointOrientation orientation, float rotation)
    {
        challenges.Lasers.SpawnChallengeRPC(new Vector3(0, 5, 0), (int)orientation);
        var laser = SurvivalArena.Active<Laser>(challenges.Lasers);
        Assert.Equal(rotation, laser.Transform.Rotation);
        // 2.1 s is just past the 2 s warning, so the beam is on. 2 s later, at 4.1 s, the 2 s of
        // shooting are over as well.
        arena.StepSeconds(2.1f);
        Assert.True(laser.Shooting);
        arena.StepSeconds(2f);
        Assert.False(laser.Shooting);
    }

    [Fact]
    public void The_shot_and_explosion_sounds_play_once_per_volley()
    {
        challenges.Meteors.SpawnChallengeRPC(new Vector3(-2, 6, 0), new Vector3(-2, 0, 0));
        challenges.Meteors.PlayShootSFX();
        Assert.True(challenges.Meteors.HasPlayedShootSFX);
        challenges.Meteors.PlayExplodeSFX();
        Assert.True(challenges.Meteors.HasPlayedExplodeSFX);
        // A new volley has to clear both flags, or its sounds would be taken as already played.
        challenges.Meteors.SpawnChallengeRPC(new Vector3(2, 6, 0), new Vector3(2, 0, 0));
        Assert.False(challenges.Meteors.HasPlayedShootSFX || challenges.Meteors.HasPlayedExplodeSFX);
    }

    [Fact]
    public void The_arena_makes_its_warnings_at_the_start_so_a_whole_pool_of_arrows_at_once_makes_none()
    {
        int pool = ((SimpleObjectPooler)challenges.Arrows.ShootPoint!.ObjectPooler!).PoolSize;
        int icons = Objects.FindObjectsOfType<WarningIcon>(includeInactive: true).Count;
        Assert.True(icons >= pool, "a pool's worth of warnings is made up front");
        // No frame passes between the spawns, so all the arrows wait behind their warnings
        // together, the highest demand one full pool can make.
        for (int i = 0; i < pool; i++) challenges.Arrows.SpawnChallengeRPC(new Vector3(-12, 3, 0), new Vector3(12, 3, 0));
        Assert.Equal(pool, Objects.FindObjectsOfType<WarningIcon>().Count);
        // The count that includes inactive icons is unchanged, so the warnings shown came from
        // those made at the start.
        Assert.Equal(icons, Objects.FindObjectsOfType<WarningIcon>(includeInactive: true).Count);
    }

    [Fact]
    public void A_second_volley_reuses_the_bombs_and_warnings_and_a_reused_bomb_falls_again_from_rest()
    {
        // Off the ground's end, the first bomb is still falling fast when it explodes and goes back.
        challenges.Bombs.SpawnChallengeRPC(new Vector3(40, 6, 0));
        var first = Objects.FindObjectOfType<TowerBomb>()!;
        int icons = Objects.FindObjectsOfType<WarningIcon>(includeInactive: true).Count;
        // An inactive bomb has gone back to its pool, which is what lets the next spawn pick up
        // the same object.
        Assert.True(arena.Host.StepUntil(() => !first.GameObject.ActiveSelf, 6 * 60), "the bomb goes off");

        challenges.Bombs.SpawnChallengeRPC(new Vector3(0.5f, 1.5f, 0));
        var second = Objects.FindObjectOfType<TowerBomb>()!;
        Assert.Same(first, second);
        Assert.Equal(icons, Objects.FindObjectsOfType<WarningIcon>(includeInactive: true).Count);
        // Unlike the meteors' flag, this one is already set when the spawn call returns.
        Assert.True(challenges.Bombs.HasPlayedShootSFX);
        arena.Step();
        // One frame of falling from rest adds little speed. Velocity left over from the long first
        // fall would be well below -1.
        Assert.InRange(second.GetComponent<Rigidbody2D>()!.Velocity.Y, -1f, 0f);
        Assert.False(second.Exploded);
        Assert.False(second.DamageAreaObject!.ActiveSelf);
    }

    [Fact]
    public void A_black_hole_pulls_the_players_without_gravity_and_gives_gravity_back_when_it_ends()
    {
        var player = SurvivalArena.Player(arena, rules, new Vector2(-3, 0));
        challenges.BlackHoles.Duration = 3f;
        challenges.BlackHoles.SpawnChallengeRPC(new Vector3(0, 4, 0), 3f);
        var hole = Objects.FindObjectOfType<BlackHole>()!;
        Assert.Equal(3f, hole.Duration);
        arena.StepSeconds(2.1f);
        Assert.True(hole.CanPull);
        // Measured once the pull has begun, so that the drop in distance over the next second is
        // the hole's work.
        float startDistance = Vector3.Distance(player.Transform.Position, hole.Transform.Position);
        arena.StepSeconds(1f);
        Assert.False(player.Controller!.IsGravityActive);
        Assert.True(Vector3.Distance(player.Transform.Position, hole.Transform.Position) < startDistance - 0.3f, "pulled in");
        // Brings the total to 5.3 s, past the 2 s warning and the 3 s duration. Gravity must be
        // back by then, or the player would hang in the air and never land.
        arena.StepSeconds(2.2f);
        Assert.False(hole.GameObject.ActiveSelf);
        Assert.True(player.Controller.IsGravityActive);
        Assert.True(arena.Host.StepUntil(() => player.Controller.State.IsGrounded, 300), "falls back down");
    }

    [Fact]
    public void A_missile_turns_towards_its_target_and_passes_through_everyone_else()
    {
        var bystander = SurvivalArena.Player(arena, rules, new Vector2(5, 0), "Player2");
        var target = SurvivalArena.Player(arena, rules, new Vector2(0, 0));
        // Hidden only while the missile picks its target, then shown again so that it can be hit
        // during the flight.
        bystander.GameObject.SetActive(false);
        challenges.Missiles.SpawnPoints.RemoveAll(p => p.Orientation != SpawnPointOrientation.Right);
        challenges.Missiles.SpawnChallenge();
        bystander.GameObject.SetActive(true);
        var missile = SurvivalArena.Active<Missile>(challenges.Missiles);
        Assert.Same(target.GameObject, missile.GetTarget());
        Assert.True(target.GetComponent<TowerStomp>()!.IsTargeted);
        Assert.True(target.GetComponent<MissileTarget>()!.Model!.ActiveSelf, "marker shown");
        // Point it away: it must turn back towards the target.
        missile.Transform.Rotation = 90f;
        // Waits out the warning first, because the missile does not steer until it is released.
        arena.StepSeconds(2.05f);
        // The angle between the missile's heading, its up direction, and a point 0.6 above the
        // target's position. The clamp matters because rounding can push the dot product just past
        // 1, where Acos returns NaN.
        float Angle()
        {
            var to = Vector2.Normalize(new Vector2(target.Transform.Position.X, target.Transform.Position.Y + 0.6f) - new Vector2(missile.Transform.Position.X, missile.Transform.Position.Y));
            return MathF.Acos(Math.Clamp(Vector2.Dot(to, missile.Transform.Up), -1, 1));
        }
        float before = Angle();
        arena.StepSeconds(0.3f);
        Assert.True(Angle() < before, "turns towards the target");
        Assert.True(arena.Host.StepUntil(() => rules.Hits.Count > 0, 10 * 60));
        Assert.Equal(new[] { target }, rules.HitPlayers);
        Assert.False(missile.GameObject.ActiveSelf);
        // Hitting the target must also clear its mark, or it would still count as targeted with no
        // missile after it.
        Assert.False(target.GetComponent<TowerStomp>()!.IsTargeted);
    }

    [Fact]
    public void A_launch_at_a_player_no_missile_chased_before_allocates_nothing()
    {
        var first = SurvivalArena.Player(arena, rules, new Vector2(-4, 0), "Player2");
        var second = SurvivalArena.Player(arena, rules, new Vector2(4, 0));
        // A first launch at the other player covers one-time costs, and the self-destruct sends
        // the missile back for reuse. The second player stays unchased, so any cost tied to a new
        // target would still show.
        Launch(first).SelfDestruct();
        arena.Step();

        // Leaves the second player as the only possible target. Both activity changes lie outside
        // the two byte readings, so only the launch is measured.
        first.GameObject.SetActive(false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        challenges.Missiles.SpawnChallenge();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        first.GameObject.SetActive(true);

        Assert.Same(second.GameObject, SurvivalArena.Active<Missile>(challenges.Missiles).GetTarget());
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_targeted_stomper_hands_its_missiles_to_the_victim_and_is_counted()
    {
        var victim = SurvivalArena.Player(arena, rules, new Vector2(0, 0), "Player2");
        var stomper = SurvivalArena.Player(arena, rules, new Vector2(0, 3.5f));
        var missile = Launch(stomper);
        stomper.GetComponent<VTInputManager>()!.StompButtonDown();
        Assert.True(arena.Host.StepUntil(() => stomper.GetComponent<TowerStomp>()!.playerHasStomp, 120));
        // A handover has several parts that must agree: the missile's target, the IsTargeted flag
        // on both players and the list of missiles on both.
        Assert.Same(victim.GameObject, missile.GetTarget());
        Assert.True(victim.GetComponent<TowerStomp>()!.IsTargeted);
        Assert.False(stomper.GetComponent<TowerStomp>()!.IsTargeted);
        Assert.Contains(missile, victim.GetComponent<MissileTarget>()!.TargetingMissiles);
        Assert.Empty(stomper.GetComponent<MissileTarget>()!.TargetingMissiles);
        Assert.Equal(1, stomper.GetComponent<CharacterActionCounter>()!.GetActionCounter().GetMissileTaggedCounter());
        Assert.True(victim.GetComponent<CharacterStatusEffect>()!.CompareStatus(StatusEffect.Paralyze));
        // The stomp itself costs no health; the victim is only paralysed and given the missile.
        Assert.Equal(victim.CharacterHealth!.MaximumHealth, victim.CharacterHealth.CurrentHealth);
    }

    [Fact]
    public void An_untargeted_stomper_only_paralyses()
    {
        var victim = SurvivalArena.Player(arena, rules, new Vector2(0, 0), "Player2");
        var stomper = SurvivalArena.Player(arena, rules, new Vector2(0, 3.5f));
        // Nothing was launched, so there is no missile to pass on: the victim stays unmarked and
        // the tag counter stays at 0.
        stomper.GetComponent<VTInputManager>()!.StompButtonDown();
        Assert.True(arena.Host.StepUntil(() => stomper.GetComponent<TowerStomp>()!.playerHasStomp, 120));
        Assert.True(victim.GetComponent<CharacterStatusEffect>()!.CompareStatus(StatusEffect.Paralyze));
        Assert.False(victim.GetComponent<TowerStomp>()!.IsTargeted);
        Assert.Equal(0, stomper.GetComponent<CharacterActionCounter>()!.GetActionCounter().GetMissileTaggedCounter());
    }

    /// <summary>
    /// The cause of death decides first: a player killed by a missile keeps its missiles. For
    /// another cause they go to an active player, and with none active they destroy themselves.
    /// </summary>
    [Theory]
    [InlineData("Arrow", true, "handed over")]
    [InlineData("Arrow", false, "self-destructs")]
    [InlineData("Missile", true, "kept")]
    public void When_a_targeted_player_dies_its_missiles_go_to_another_player_or_destroy_themselves(string killedBy, bool otherVisible, string outcome)
    {
        var other = SurvivalArena.Player(arena, rules, new Vector2(8, 0), "Player2");
        var dead = SurvivalArena.Player(arena, rules, new Vector2(-8, 0));
        var missile = Launch(dead);
        // Has to come after Launch, which reactivates all the players before it returns.
        if (!otherVisible) other.GameObject.SetActive(false);
        rules.DamagePlayer(dead, killedBy);
        switch (outcome)
        {
            case "handed over":
                Assert.Same(other.GameObject, missile.GetTarget());
                Assert.True(other.GetComponent<TowerStomp>()!.IsTargeted);
                break;
            case "self-destructs":
                Assert.False(missile.GameObject.ActiveSelf);
                Assert.False(dead.GetComponent<TowerStomp>()!.IsTargeted);
                Assert.False(dead.GetComponent<MissileTarget>()!.Model!.ActiveSelf, "marker off");
                break;
            case "kept":
                Assert.Same(dead.GameObject, missile.GetTarget());
                break;
        }
    }

    /// <summary>
    /// Launches one missile at the given player by hiding the others while the spawner chooses,
    /// then shows everyone again. Someone who should stay hidden must therefore be hidden after
    /// this call. It also removes the spawn points that are not at the top for the rest of the
    /// test, so later launches start there too.
    /// </summary>
    private Missile Launch(CharacterRemake target)
    {
        challenges.Missiles.SpawnPoints.RemoveAll(p => p.Orientation != SpawnPointOrientation.Top);
        foreach (var c in rules.Players) if (c != target) c.GameObject.SetActive(false);
        challenges.Missiles.SpawnChallenge();
        foreach (var c in rules.Players) c.GameObject.SetActive(true);
        var missile = SurvivalArena.Active<Missile>(challenges.Missiles);
        Assert.Same(target.GameObject, missile.GetTarget());
        return missile;
    }
}
