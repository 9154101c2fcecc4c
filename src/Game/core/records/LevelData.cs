namespace Nettlerun.Game.Core;

/// <summary>One row of the level table: experience to leave the level and the rewards for reaching it.</summary>
public sealed class LevelData
{
    public string? Key { get; set; }

    public int Exp { get; set; }

    public List<LevelRewardData>? Reward { get; set; }
}
