/*
 * Checks the Survival rules in a single offline match of four players, stepping the host by hand
 * so that delays can be measured. Most tests create an OfflineSurvival, call StartQuiet to get
 * past the intro, then deal hits with match.Hit or set life counters directly and read lives,
 * activity, freezing and completion. The seeded test skips StartQuiet and lets the challenges
 * themselves decide the match. OnModeComplete is a static event, so tests that count completions
 * subscribe inside a try and unsubscribe in finally.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Survival;

namespace Nettlerun.Game.Tests.SurvivalMode;

public sealed class TowerModeRulesTests
{
    [Fact]
    public void The_match_starts_everyone_with_three_lives_and_the_survival_stomp_then_the_intro_lets_them_move()
    {
        // Creating the match already runs it as far as the started mode; the players stay frozen
        // until the intro is over.
        using var match = new OfflineSurvival();
        Assert.True(match.Rules.Started);
        Assert.Equal(4, match.Players.Count);
        Assert.All(match.Players, p =>
        {
            Assert.Equal(3, OfflineSurvival.Lives(p));
            Assert.True(p.GetComponent<TowerStomp>()!.Enabled);
            Assert.True(MultiplayerLevelManagerRemake.IsFrozen(p));
        });
        // The random list holds as many entries as the six rates add up to, so a kind's rate is
        // its share of the draw. A rate of 2, for example, accounts for two entries.
        int listed = SurvivalChallengeSetup.ArrowRate + SurvivalChallengeSetup.LaserRate + SurvivalChallengeSetup.MeteorRate
            + SurvivalChallengeSetup.BombRate + SurvivalChallengeSetup.MissileRate + SurvivalChallengeSetup.BlackHoleRate;
        Assert.Equal(listed, match.Rules.ChallengeSpawnManager!.RandomChallengeList.Count);
        match.StartQuiet();
        Assert.All(match.Players, p => Assert.False(MultiplayerLevelManagerRemake.IsFrozen(p)));
    }

    /// <summary>
    /// Lives are 3 minus the hits, and the player returns only if something is left: 1 hit gives 2
    /// lives, 2 hits give 1, and 3 hits give 0 with no return.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(2, 1, true)]
    [InlineData(3, 0, false)]
    public void Each_hit_costs_one_life_and_only_a_player_with_lives_left_comes_back(int hits, int lives, bool back)
    {
        using var match = new OfflineSurvival();
        match.StartQuiet();
        var player = match.Players[0];
        var deaths = new List<(CharacterRemake, string)>();
        // Records each death with its cause, so the test can compare the number of events with the
        // hits as well as the player and type they carry.
        match.Rules.PlayerDeath += (p, t) => deaths.Add((p, t));
        for (int i = 0; i < hits; i++)
        {
            // Past the respawn and its 2 s of flicker, so the next hit counts.
            match.Host.StepUntil(() => player.GameObject.ActiveSelf && !player.CharacterHealth!.Invulnerable, 600);
            match.Hit(player, "Laser");
            Assert.False(player.GameObject.ActiveSelf);
        }
        // The respawn takes three seconds, so 3.2 is enough for a player with lives to be back and
        // for one without to prove that no respawn comes.
        match.Host.StepSeconds(3.2f);
        Assert.Equal(lives, OfflineSurvival.Lives(player));
        Assert.Equal(back, player.GameObject.ActiveSelf);
        Assert.Equal(hits, deaths.Count);
        Assert.All(deaths, d => Assert.Equal((player, "Laser"), d));
        // Even at 0 lives for this player, the three others still have theirs, so the match has to
        // go on.
        Assert.False(match.Rules.modeComplete);
    }

    [Fact]
    public void A_hit_player_reappears_at_a_respawn_point_after_three_seconds_and_is_vulnerable_again_two_seconds_later()
    {
        using var match = new OfflineSurvival();
        match.StartQuiet();
        var player = match.Players[1];
        // The arena's own respawn points are read from the scene, and the list must not be empty
        // or the position check below could not pass.
        var respawns = Objects.FindObjectOfType<TowerModeGameComponent>()!.RespawnPointList;
        Assert.NotEmpty(respawns);
        match.Hit(player);
        // Brackets the three-second delay: still gone at 2.9 s, back at 2.9 + 0.2 = 3.1 s.
        match.Host.StepSeconds(2.9f);
        Assert.False(player.GameObject.ActiveSelf);
        match.Host.StepSeconds(0.2f);
        Assert.True(player.GameObject.ActiveSelf);
        // Anything within half a unit of a point counts, which leaves room for the player to have
        // moved in the steps since the respawn.
        Assert.Contains(respawns, r => r.Position == player.Transform.Position || System.Numerics.Vector3.Distance(r.Position, player.Transform.Position) < 0.5f);
        Assert.True(player.CharacterHealth!.Invulnerable);
        // This hit falls into the invulnerable time and costs nothing, so lives stay at 2 after
        // the first hit.
        match.Hit(player);
        Assert.Equal(2, OfflineSurvival.Lives(player));
        // At most 0.2 s of the flicker has passed by now, and 2.1 s more takes it beyond its two
        // seconds; the next hit then counts and leaves 1 life.
        match.Host.StepSeconds(2.1f);
        Assert.False(player.CharacterHealth.Invulnerable);
        match.Hit(player);
        Assert.Equal(1, OfflineSurvival.Lives(player));
    }

    /// <summary>
    /// Shows that disabling the manager discards the wait instead of pausing it, and that a new
    /// request starts from zero.
    /// </summary>
    [Fact]
    public void Disabling_the_rules_during_the_wait_drops_the_respawn_and_a_fresh_death_waits_its_full_delay()
    {
        using var match = new OfflineSurvival();
        match.StartQuiet();
        var player = match.Players[1];
        var rules = Objects.FindObjectOfType<TowerModeManager>()!;
        match.Hit(player);
        match.Host.StepSeconds(1f);
        rules.Enabled = false;
        // 1 + 2.5 = 3.5 s since the hit, past the moment when the respawn would have been due.
        match.Host.StepSeconds(2.5f);
        Assert.False(player.GameObject.ActiveSelf);
        rules.Enabled = true;
        // A paused wait would have had 2 s left and run out within these 2.5 s, so a player who is
        // still inactive shows that the wait was dropped.
        match.Host.StepSeconds(2.5f);
        Assert.False(player.GameObject.ActiveSelf);

        // Re-asking while a wait runs keeps the first wait's time, as a second routine would have changed nothing.
        rules.RespawnPlayer(player);
        match.Host.StepSeconds(2f);
        rules.RespawnPlayer(player);
        // 2 + 1.1 = 3.1 s after the first request but only 1.1 s after the second: the player can
        // be back only if the second request did not restart the wait.
        match.Host.StepSeconds(1.1f);
        Assert.True(player.GameObject.ActiveSelf);
    }

    /// <summary>
    /// No step runs between the two hits. The first deactivates the player at once, and the second
    /// must not take another life, so 3 becomes 2 and not 1.
    /// </summary>
    [Fact]
    public void Two_challenges_touching_one_player_in_the_same_frame_cost_one_life()
    {
        using var match = new OfflineSurvival();
        match.StartQuiet();
        var player = match.Players[2];
        match.Hit(player, "Arrow");
        match.Hit(player, "Meteor");
        Assert.Equal(2, OfflineSurvival.Lives(player));
    }

    /// <summary>
    /// Rows hold the lives of the four players and whether the match ends. The limit lies between
    /// two players with lives, which goes on, and one; nobody left also ends it.
    /// </summary>
    public static TheoryData<int[], bool> EndCases => new()
    {
        { new[] { 3, 3, 3, 3 }, false },
        { new[] { 1, 1, 0, 0 }, false },
        { new[] { 3, 0, 0, 0 }, true },
        { new[] { 0, 0, 0, 0 }, true },
    };

    [Theory]
    [MemberData(nameof(EndCases))]
    public void The_match_ends_once_fewer_than_two_have_lives_freezing_everyone_invulnerable(int[] lives, bool ends)
    {
        using var match = new OfflineSurvival();
        match.StartQuiet();
        int completions = 0;
        // Kept in a variable so that the very same delegate can be taken off the static event in
        // the finally block.
        Action count = () => completions++;
        ModeManager.OnModeComplete += count;
        try
        {
            for (int i = 0; i < lives.Length; i++)
                match.Players[i].GetComponent<CharacterActionCounter>()!.SetTowerHealthCounter(lives[i]);
            // The counters are set directly instead of through a hit, so the rules get two steps
            // to notice; the second also gives a repeated completion a chance to show up in the
            // count.
            match.Host.Step(2);
            Assert.Equal(ends, match.Rules.modeComplete);
            Assert.Equal(ends ? 1 : 0, completions);
            // In the rows that go on, this must be false: at least one player is then not both
            // frozen and invulnerable.
            Assert.Equal(ends, match.Players.TrueForAll(p => MultiplayerLevelManagerRemake.IsFrozen(p) && p.CharacterHealth!.Invulnerable));
        }
        finally
        {
            ModeManager.OnModeComplete -= count;
        }
    }

    [Fact]
    public void The_last_life_lost_ends_the_match_at_once_and_a_player_still_respawning_stays_frozen()
    {
        using var match = new OfflineSurvival();
        match.StartQuiet();
        var (winner, loser) = (match.Players[0], match.Players[1]);
        // Leaves the winner with 3 lives and the loser with 1, while the remaining two are out.
        foreach (var other in match.Players.Skip(2)) other.GetComponent<CharacterActionCounter>()!.SetTowerHealthCounter(0);
        loser.GetComponent<CharacterActionCounter>()!.SetTowerHealthCounter(1);
        // The winner is hit first, dropping to 2 lives and starting a respawn. The loser's last
        // life then leaves one player with lives, and the match is complete in the same call,
        // without a step.
        match.Hit(winner);
        match.Hit(loser);
        Assert.True(match.Rules.modeComplete);
        match.Hit(winner);
        // Longer than the three-second respawn: the winner still comes back after the end, but
        // frozen and with the 2 lives unchanged by the hit above, while the loser stays away.
        match.Host.StepSeconds(3.5f);
        Assert.Equal(2, OfflineSurvival.Lives(winner));
        Assert.True(winner.GameObject.ActiveSelf);
        Assert.True(MultiplayerLevelManagerRemake.IsFrozen(winner));
        Assert.False(loser.GameObject.ActiveSelf);
        // Nothing hurts after the end, whatever is still in flight.
        match.Hit(winner);
        Assert.Equal(2, OfflineSurvival.Lives(winner));
    }

    [Fact]
    public void A_seeded_four_player_match_runs_on_its_challenges_until_fewer_than_two_have_lives()
    {
        // The seed is given so that the challenges' random choices do not differ from run to run.
        using var match = new OfflineSurvival(seed: 7);
        int completions = 0;
        Action count = () => completions++;
        ModeManager.OnModeComplete += count;
        try
        {
            var fired = new HashSet<EnvironmentChallengeType>();
            // The condition doubles as a sampler: each time it is evaluated it notes the kind of
            // challenge fired last, and the set drops repeats. The limit of 60 * 600 steps is ten
            // minutes at 60 steps a second.
            bool done = match.Host.StepUntil(() =>
            {
                if (match.Rules.ChallengeSpawnManager!.LastFired is { } last) fired.Add(last.ChallengeType);
                return completions > 0;
            }, 60 * 600);
            Assert.True(done, "the match ends within ten minutes");
            Assert.Equal(1, completions);
            // Fewer than two rather than exactly one, since the last players may lose their final
            // lives together and leave nobody.
            Assert.True(match.Players.Count(p => OfflineSurvival.Lives(p) > 0) < 2);
            Assert.True(fired.Count >= 3, "several kinds fired: " + string.Join(",", fired));
            // All four players need an entry in the results data, including those knocked out
            // early.
            var results = GameManagerRemake.InstanceRemake.GetPlayerGameplayData();
            Assert.Equal(4, results.Count);
            Assert.All(match.Players, p => Assert.True(MultiplayerLevelManagerRemake.IsFrozen(p)));

            Assert.True(match.Host.StepUntil(() => match.Host.Runtime.Scenes.IsLoaded(GameRankScene.Name), 60 * 10), "the outro and the curtain lead to the results");
            var ranking = Objects.FindObjectOfType<LevelRankManager>()!;
            // The rank manager may not exist yet when the scene counts as loaded, so up to 120
            // steps are allowed before its type is checked.
            Assert.True(match.Host.StepUntil(() => ranking.rankManager is not null, 120));
            Assert.IsType<TowerRankManager>(ranking.rankManager);
        }
        finally
        {
            ModeManager.OnModeComplete -= count;
        }
    }
}
