namespace Nettlerun.Game.Core;

/// <summary>One mission of a season pool.</summary>
public sealed class SeasonPassMissionListData
{
    public string? MissionTitle { get; set; }

    public string? MissionType { get; set; }

    public int TargetCount { get; set; }
}
