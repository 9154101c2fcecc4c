using Nettlerun.Game.Core;

namespace Nettlerun.Game.Ai.Simulation;

/// <summary>What the simulator plays: the mode (its arena follows), the seed, how many seats are scripted humans.</summary>
public sealed record MatchSettings(GameMode.Modes Mode, int Seed)
{
    /// <summary>Seats 1 to this are humans on <see cref="HumanInput"/>; the rest, up to four, are bots.</summary>
    public int Humans { get; init; }

    /// <summary>A human seat's horizontal input (-1 to +1) at a moment of game time: (seat from 0, seconds).</summary>
    public Func<int, double, float>? HumanInput { get; init; }

    /// <summary>Game seconds after which the run gives up without a winner.</summary>
    public double MaxSeconds { get; init; } = 600;

    public float FrameDelta { get; init; } = 1f / 60f;

    /// <summary>Called after every frame with the frame number and the match's characters (for checks such as stillness).</summary>
    public Action<int, IReadOnlyList<Platformer.Character>>? OnFrame { get; init; }
}
