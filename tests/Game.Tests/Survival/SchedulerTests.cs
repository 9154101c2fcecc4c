/*
 * Checks the timing and choice of survival challenges in one local arena: the weighted pick list,
 * the spawn loop, growth over time and the on-screen warnings. The constructor builds a fresh
 * arena with its rules and challenges, and tests that need a known mix replace the scheduler's
 * list through Rates. Time moves only when a test steps the arena, so delays are checked by
 * stepping to just before or just after a limit. Dispose restores the static game mode and the
 * time scale, which one test sets to zero.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Content;
using Nettlerun.Game.Modes.Survival;
using Nettlerun.Game.Tests.Match;

namespace Nettlerun.Game.Tests.Survival;

public sealed class SchedulerTests : IDisposable
{
    private readonly MatchArena arena = new();
    private readonly TestSurvivalRules rules;
    private readonly SurvivalChallengeSetup.Challenges challenges;

    public SchedulerTests()
    {
        (rules, challenges) = SurvivalArena.Build();
        arena.Step();
    }

    public void Dispose()
    {
        SurvivalArena.Reset();
        Time.TimeScale = 1f;
        arena.Dispose();
    }

    /// <summary>
    /// Replaces the default kinds and rebuilds the pick list. Changing ChallengeList alone is not
    /// enough, since picks come from the list that CreateRandomChallengeList derives from it.
    /// </summary>
    private void Rates(params (EnvironmentChallengeType Type, int Rate)[] rates)
    {
        challenges.Scheduler.ChallengeList.Clear();
        foreach (var (type, rate) in rates) challenges.Scheduler.ChallengeList.Add(new EnvironmentChallengeRate { Type = type, Rate = rate });
        challenges.Scheduler.CreateRandomChallengeList();
    }

    [Fact]
    public void The_pick_list_holds_each_kind_rate_times_and_a_seeded_shuffle_is_a_repeatable_permutation()
    {
        Rates((EnvironmentChallengeType.Arrow, 2), (EnvironmentChallengeType.Laser, 1), (EnvironmentChallengeType.Missile, 3));
        var list = challenges.Scheduler.RandomChallengeList;
        // Rates 2, 1 and 3 add up to six entries, so a kind's chance is its share of the list:
        // half of the picks here are missiles.
        Assert.Equal(6, list.Count);
        Assert.Equal(2, list.Count(m => m == challenges.Arrows));
        Assert.Equal(1, list.Count(m => m == challenges.Lasers));
        Assert.Equal(3, list.Count(m => m == challenges.Missiles));

        // Each call gets its own source list and its own generator, so equal results can come only
        // from the equal seed.
        var first = EnviromentalChallengeSpawnManager.Shuffle(Enumerable.Range(0, 20).ToList(), new GameRandom(7));
        var again = EnviromentalChallengeSpawnManager.Shuffle(Enumerable.Range(0, 20).ToList(), new GameRandom(7));
        var other = EnviromentalChallengeSpawnManager.Shuffle(Enumerable.Range(0, 20).ToList(), new GameRandom(8));
        Assert.Equal(again, first);
        // Sorting the shuffled list must give back 0 to 19, which proves that nothing was lost or
        // doubled.
        Assert.Equal(Enumerable.Range(0, 20), first.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), first);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void Picks_follow_the_rates_and_a_kind_without_a_manager_fires_nothing()
    {
        // Without strips a volley sends nothing, so only the picks are counted.
        foreach (var m in challenges.Managers) m.SpawnPoints.Clear();
        Rates((EnvironmentChallengeType.Arrow, 2), (EnvironmentChallengeType.Laser, 1));
        int arrows = 0, lasers = 0;
        for (int i = 0; i < 3000; i++)
        {
            Assert.True(challenges.Scheduler.CheckCanSpawnChallenge());
            // With two kinds listed, whatever is not an arrow volley must be a laser volley.
            if (challenges.Scheduler.LastFired == challenges.Arrows) arrows++;
            else lasers++;
        }
        // Rates 2 to 1 predict about 2000 arrows and 1000 lasers. The range allows for chance:
        // over 3000 picks it accepts 1929 to 2062 arrows.
        Assert.InRange(arrows / (double)lasers, 1.8, 2.2);

        Objects.Destroy(challenges.Lasers.GameObject);
        // One step lets the destruction take effect before the list is rebuilt without a laser
        // manager.
        arena.Step();
        challenges.Scheduler.ChallengeList.Clear();
        challenges.Scheduler.ChallengeList.Add(new EnvironmentChallengeRate { Type = EnvironmentChallengeType.Laser, Rate = 2 });
        challenges.Scheduler.CreateRandomChallengeList();
        Assert.False(challenges.Scheduler.CheckCanSpawnChallenge());
    }

    [Fact]
    public void The_loop_waits_five_seconds_after_a_volley_but_retries_next_frame_while_a_missile_flies()
    {
        var target = SurvivalArena.Player(arena, rules, new Vector2(0, 0));
        Rates((EnvironmentChallengeType.Missile, 1));
        challenges.Scheduler.EnableContinuosSpawn();
        arena.Step();
        Assert.True(challenges.Missiles.HasActiveMissile);
        var missile = SurvivalArena.Active<Missile>(challenges.Missiles);
        // The missile keeps chasing a player it cannot hurt.
        target.CharacterHealth!.Invulnerable = true;
        // Together with the invulnerable target, this keeps the first missile out for the whole
        // wait, so its presence is what blocks the next launch.
        missile.DamageOnTouch!.ReturnToPoolOnHit = false;
        // After the 5 s pause the missile is picked every frame and never fired while the first is out.
        arena.StepSeconds(6f);
        // Refreshes the manager's missile list before counting. A second launch during the last
        // second of the wait would show up here.
        challenges.Missiles.FindMissiles();
        Assert.Single(challenges.Missiles.Missiles);
        missile.SelfDestruct();
        // Two frames are far shorter than the five-second pause, so a new missile now proves that
        // a refused pick is retried at once.
        arena.Step(2);
        Assert.True(challenges.Missiles.HasActiveMissile, "the next frame fires, with no 5 s pause");
        Assert.True(target.GetComponent<TowerStomp>()!.IsTargeted);
    }

    /// <summary>
    /// Amount is 1 plus one per full 15 s, and a cap of 0 means no cap. 45 s gives 1 + 3 = 4, or 2
    /// with a cap of 2. 90 s would give 7 but stops at 3, and 14 s is still short of the first
    /// step.
    /// </summary>
    [Theory]
    [InlineData(0, 45f, 4)]
    [InlineData(2, 45f, 2)]
    [InlineData(3, 90f, 3)]
    [InlineData(0, 14f, 1)]
    public void A_volley_grows_by_one_every_15_s_of_play_up_to_its_cap(int max, float seconds, int expected)
    {
        foreach (var manager in new EnvironmentChallengeManager[] { challenges.Arrows, challenges.Lasers, challenges.Meteors, challenges.Bombs })
        {
            manager.MaxAmount = max;
            manager.OnLevelIntroComplete();
        }
        // The extra 0.1 s carries the clock past the 15 s boundary, so the result does not hang on
        // frame rounding. The 14 s case still ends before 15.
        arena.StepSeconds(seconds + 0.1f);
        Assert.All(new EnvironmentChallengeManager[] { challenges.Arrows, challenges.Lasers, challenges.Meteors, challenges.Bombs }, m => Assert.Equal(expected, m.Amount));
        Assert.Equal(1, challenges.Missiles.Amount);
        Assert.Equal(1, challenges.BlackHoles.Amount);
    }

    [Fact]
    public void Missiles_speed_up_and_black_holes_last_longer_instead()
    {
        // Zero lifts the limit here too: the speed reaches 7 although MaxSpeed is 0.
        challenges.Missiles.MaxSpeed = 0;
        challenges.Missiles.OnLevelIntroComplete();
        arena.StepSeconds(60.1f);
        Assert.Equal(7f, challenges.Missiles.Speed, 3);
        // The black hole's growth counts real time from its start, intro or not.
        Assert.Equal(7f, challenges.BlackHoles.Duration, 3);
    }

    /// <summary>
    /// The view is 1280 by 720 px and the icon 56 px wide, so its centre stays 25 + 28 = 53 px from
    /// an edge. That gives 53 and 1227 across, 53 and 667 down. World y points up while screen y
    /// points down, so y 30 lands at 53.
    /// </summary>
    [Theory]
    [InlineData(-30f, 0f, 53f, 360f)]
    [InlineData(30f, 0f, 1227f, 360f)]
    [InlineData(0f, 30f, 640f, 53f)]
    [InlineData(0f, -30f, 640f, 667f)]
    [InlineData(0f, 0f, 640f, 360f)]
    public void A_warning_is_kept_25_px_inside_the_screen(float x, float y, float screenX, float screenY)
    {
        var challenge = new Probe();
        var icon = challenges.Warnings.SpawnWarningIcon(() => ProbeIcon(), new Vector3(x, y, 0), challenge)!;
        arena.Step();
        var p = RectTransform.Of(icon.GameObject).AnchoredPosition;
        Assert.Equal(screenX, p.X, 1);
        Assert.Equal(screenY, p.Y, 1);
    }

    [Fact]
    public void A_warning_counts_two_seconds_of_real_time_even_with_the_game_paused()
    {
        var challenge = new Probe();
        var icon = challenges.Warnings.SpawnWarningIcon(() => ProbeIcon(), Vector3.Zero, challenge)!;
        Time.TimeScale = 0f;
        // The steps end at 1.9 s and then 2.1 s, either side of the two-second limit, while the
        // time scale stays at zero.
        arena.StepSeconds(1.9f);
        Assert.Equal(0, challenge.Activations);
        arena.StepSeconds(0.2f);
        Assert.Equal(1, challenge.Activations);
        Assert.False(icon.GameObject.ActiveSelf);
    }

    private static WarningIcon ProbeIcon()
    {
        var go = new GameObject("Icon");
        RectTransform.Of(go).SizeDelta = new Vector2(56, 56);
        return go.AddComponent<WarningIcon>();
    }

    /// <summary>
    /// Counts calls instead of setting a flag, so a warning that activated its challenge twice
    /// would be caught.
    /// </summary>
    private sealed class Probe : IEnviromentalChallenge
    {
        public int Activations { get; private set; }

        public void Activate() => Activations++;
    }
}
