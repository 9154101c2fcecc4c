namespace Nettlerun.Game.Core;

/// <summary>A catalogue scoreboard.</summary>
public sealed class ScoreboardData
{
    public string? ItemId { get; set; }
}
