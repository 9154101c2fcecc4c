namespace Nettlerun.Game.Core;

/// <summary>A level reward; the amount is an integer in text form.</summary>
public sealed class LevelRewardData
{
    public string? RewardType { get; set; }

    public string? Amount { get; set; }
}
