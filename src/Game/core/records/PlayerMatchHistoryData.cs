namespace Nettlerun.Game.Core;

/// <summary>One participant of a recorded match.</summary>
public sealed class PlayerMatchHistoryData
{
    public string? PlayerName { get; set; }

    public string? UserId { get; set; }

    public string? PlayerType { get; set; }

    public string? Character { get; set; }
}
