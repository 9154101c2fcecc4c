using BenchmarkDotNet.Attributes;
using Nettlerun.Bench.Core;
using Nettlerun.Engine;
using Nettlerun.Game.Ai.Simulation;
using Nettlerun.Game.Core;

namespace Nettlerun.Bench.Simulation;

/// <summary>
/// One frame of a four-bot offline match in the mode's arena (trees, agents, characters, mode rules, physics),
/// measured ten seconds into the match, when every bot runs; each iteration starts a fresh match of one seed.
/// </summary>
[Config(typeof(BenchConfig))]
[InvocationCount(FramesPerIteration)]
public class BotMatchFrameBenchmarks
{
    private const int FramesPerIteration = 600;
    private MatchSimulator? simulator;

    [Params(GameMode.Modes.Steal, GameMode.Modes.Bomb, GameMode.Modes.Chest, GameMode.Modes.Survival)]
    public GameMode.Modes Mode { get; set; }

    [IterationSetup]
    public void StartMatch()
    {
        simulator?.Dispose();
        Log.Enabled = false;
        simulator = new MatchSimulator(new MatchSettings(Mode, 1) { MaxSeconds = 3600 });
        simulator.Host.Step(600);
    }

    [Benchmark]
    public void Frame() => simulator!.Host.Runtime.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => simulator?.Dispose();
}

/// <summary>A whole four-bot match of one seed, as fast as it runs: simulated seconds over this time is the speed.</summary>
[Config(typeof(BenchConfig))]
public class BotMatchSpeedBenchmarks
{
    [Params(GameMode.Modes.Steal, GameMode.Modes.Bomb, GameMode.Modes.Chest, GameMode.Modes.Survival)]
    public GameMode.Modes Mode { get; set; }

    [GlobalSetup]
    public void Setup() => Log.Enabled = false;

    [Benchmark]
    public double WholeMatch() => MatchSimulator.Play(new MatchSettings(Mode, 1) { MaxSeconds = 1200 }).SimulatedSeconds;
}
