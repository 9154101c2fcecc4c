/*
 * Plays whole matches without a display through MatchSimulator and judges them by the MatchResult
 * they return. The theory runs every listed mode over all seeds and hooks a StillnessWatch to each
 * frame, so a bot that gets stuck fails the test even if the match ends. The facts cover listener
 * clean-up, repeatability by seed and the seating of scripted humans. Each test opens a FlowScope
 * before it touches the simulator and holds it to the end.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Ai.Simulation;
using Nettlerun.Game.Core;
using Nettlerun.Game.Tests.Flow;

namespace Nettlerun.Game.Tests.Ai;

/// <summary>Whole offline matches of four bots through the simulator, one arena per mode.</summary>
public sealed class BotMatchTests
{
    private const int Seeds = 20;

    // Game seconds a match may take: steal and survival run on their own clocks; bomb rounds and chest holds are open-ended.
    private static double Budget(GameMode.Modes mode) => mode switch
    {
        GameMode.Modes.Steal => 90,
        GameMode.Modes.Survival => 400,
        GameMode.Modes.Bomb => 600,
        _ => 900,
    };

    [Theory]
    [InlineData(GameMode.Modes.Steal)]
    [InlineData(GameMode.Modes.Bomb)]
    [InlineData(GameMode.Modes.Chest)]
    [InlineData(GameMode.Modes.Survival)]
    public void Four_bots_play_every_seed_to_a_winner_and_none_stands_still_for_long(GameMode.Modes mode)
    {
        using var scope = new FlowScope();
        // Problems are gathered rather than asserted at once, so one run names every bad seed of
        // the mode.
        var failures = new List<string>();
        for (int seed = 1; seed <= Seeds; seed++)
        {
            // A new watch per seed, because it keeps its longest times by name. With 1/60 s a
            // frame, a character unmoved from frame 100 to frame 460 scores 360 / 60 = 6 s and
            // breaks the 5 s limit below.
            var watch = new StillnessWatch(1f / 60f);
            var result = MatchSimulator.Play(new MatchSettings(mode, seed) { MaxSeconds = Budget(mode), OnFrame = watch.Observe });
            if (!result.Completed || result.Winner.Length == 0) failures.Add($"seed {seed}: {result}");
            if (result.Seats.Count != 4 || !result.Seats.All(s => s.Bot)) failures.Add($"seed {seed}: seats {result}");
            foreach (var (name, seconds) in watch.LongestSeconds)
                if (seconds > 5) failures.Add($"seed {seed}: {name} stood still {seconds:0.0} s");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // The kit's bus is process-wide: a finished match that kept its listeners would be handed every later
    // match's events (the tests and the bench play hundreds in one process).
    [Fact]
    public void A_finished_match_leaves_no_listener_on_the_event_bus()
    {
        using var scope = new FlowScope();
        // Compared with a baseline and not with zero, so listeners registered elsewhere do not
        // matter.
        int before = Platformer.EventBus.ListenerCount<Platformer.TimeScaleEvent>();
        using (var simulator = new MatchSimulator(new MatchSettings(GameMode.Modes.Bomb, 3)))
        {
            simulator.Host.Step(60);
            // Shows that the match did subscribe; without this, the check after disposal would
            // also pass for a match that never listened.
            Assert.True(Platformer.EventBus.ListenerCount<Platformer.TimeScaleEvent>() > before);
        }
        Assert.Equal(before, Platformer.EventBus.ListenerCount<Platformer.TimeScaleEvent>());
    }

    [Fact]
    public void One_seed_plays_the_same_match_twice_and_another_seed_another()
    {
        using var scope = new FlowScope();
        var settings = new MatchSettings(GameMode.Modes.Bomb, 7) { MaxSeconds = 60 };
        var first = MatchSimulator.Play(settings);
        var again = MatchSimulator.Play(settings);
        var other = MatchSimulator.Play(settings with { Seed = 8 });

        Assert.Equal(first.Frames, again.Frames);
        Assert.Equal(first.Winner, again.Winner);
        Assert.Equal(first.Seats, again.Seats);
        Assert.Equal(Trace(first), Trace(again));
        Assert.NotEqual(Trace(first), Trace(other));
    }

    [Fact]
    public void Scripted_humans_take_their_seats_and_bots_the_rest()
    {
        using var scope = new FlowScope();
        var result = MatchSimulator.Play(new MatchSettings(GameMode.Modes.Steal, 3) { Humans = 2, HumanInput = (seat, t) => seat == 0 ? 1f : -1f, MaxSeconds = 90 });

        Assert.True(result.Completed, result.ToString());
        Assert.Equal(new[] { false, false, true, true }, result.Seats.Select(s => s.Bot));
        Assert.True(result.Speed > 1, result.ToString());
    }

    /// <summary>
    /// Keeps the result text up to the first " after " and appends the seats, so whatever follows
    /// that marker cannot make two runs differ.
    /// </summary>
    private static string Trace(MatchResult r) => r.ToString().Split(" after ")[0] + string.Join(",", r.Seats);
}
