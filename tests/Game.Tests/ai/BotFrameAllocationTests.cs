using Nettlerun.Engine;
using Nettlerun.Game.Ai.Simulation;
using Nettlerun.Game.Core;
using Nettlerun.Game.Tests.Flow;

namespace Nettlerun.Game.Tests.Ai;

/// <summary>
/// A four-bot match under way makes no garbage: every frame of a stretch of play, with its stomps, pickups,
/// hits and spawns, allocates nothing. A collection pause mid-match is a visible hitch.
/// </summary>
public sealed class BotFrameAllocationTests
{
    private const float Delta = 1f / 60f;
    private const int WarmFrames = 600;
    private const int MeasuredFrames = 1800;
    private const int Seeds = 3;

    [Theory]
    [InlineData(GameMode.Modes.Steal)]
    [InlineData(GameMode.Modes.Bomb)]
    [InlineData(GameMode.Modes.Chest)]
    [InlineData(GameMode.Modes.Survival)]
    public void Frames_of_a_match_under_way_allocate_nothing(GameMode.Modes mode)
    {
        using var scope = new FlowScope();
        // Process-wide first uses (compiled animation event receivers, a type's default comparer, the bus's
        // delivery arrays) happen once in a process: the same matches are played once to get them done. Every
        // match's own start-up is measured again in the second round.
        for (int seed = 1; seed <= Seeds; seed++) Play(mode, seed, failures: null);
        var failures = new List<string>();
        for (int seed = 1; seed <= Seeds; seed++) Play(mode, seed, failures);
        Assert.True(failures.Count == 0, $"{failures.Count} frames allocated:\n" + string.Join("\n", failures.Take(20)));
    }

    private static void Play(GameMode.Modes mode, int seed, List<string>? failures)
    {
        using var simulator = new MatchSimulator(new MatchSettings(mode, seed) { MaxSeconds = 3600 });
        var runtime = simulator.Host.Runtime;
        for (int f = 0; f < WarmFrames; f++) runtime.Tick(Delta);
        for (int f = 0; f < MeasuredFrames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            runtime.Tick(Delta);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) failures?.Add($"seed {seed}, frame {WarmFrames + f}: {bytes} B");
        }
    }
}
