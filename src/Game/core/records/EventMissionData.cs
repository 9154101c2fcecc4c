namespace Nettlerun.Game.Core;

/// <summary>An event's daily mission pool with the rewards per cleared mission.</summary>
public sealed class EventMissionData
{
    public int EventCurrencyReward { get; set; }

    public int EventPointReward { get; set; }

    public List<EventMissionListData>? Missions { get; set; }
}
