namespace Nettlerun.Game.Core;

/// <summary>One mission of an event pool.</summary>
public sealed class EventMissionListData
{
    public string? MissionTitle { get; set; }

    public string? MissionType { get; set; }

    public int TargetCount { get; set; }
}
