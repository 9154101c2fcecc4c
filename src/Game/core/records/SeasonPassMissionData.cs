namespace Nettlerun.Game.Core;

/// <summary>A season mission pool with the rewards per cleared mission.</summary>
public sealed class SeasonPassMissionData
{
    public int TokenReward { get; set; }

    public int ExpReward { get; set; }

    public List<SeasonPassMissionListData>? Missions { get; set; }
}
