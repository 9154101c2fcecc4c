namespace Nettlerun.Game.Ai.Simulation;

/// <summary>One seat's end of the match: its character, whether a bot played it, the mode's points.</summary>
public sealed record SeatResult(string Character, bool Bot, int Points);

/// <summary>How a simulated match ended.</summary>
public sealed record MatchResult(bool Completed, string Winner, IReadOnlyList<SeatResult> Seats, double SimulatedSeconds, double RealSeconds, int Frames)
{
    /// <summary>Game seconds played per real second.</summary>
    public double Speed => RealSeconds <= 0 ? double.PositiveInfinity : SimulatedSeconds / RealSeconds;

    public override string ToString()
        => $"{(Completed ? "winner " + Winner : "no winner")} after {SimulatedSeconds:0.0} s ({Speed:0}x real time): "
           + string.Join(", ", Seats.Select(s => $"{s.Character}{(s.Bot ? "*" : "")} {s.Points}"));
}
