/*
 * Holds a timed event's period as parsed date-times, with its mission pool and point milestones,
 * which stay null when the document lacks them.
 */
namespace Nettlerun.Game.Core;

/// <summary>A catalogue timed event.</summary>
public sealed class EventData
{
    public string? EventID { get; set; }

    public string? EventName { get; set; }

    public string? EventCurrency { get; set; }

    public DateTime StartTimestamp { get; set; }

    public DateTime EndTimestamp { get; set; }

    public EventMissionData? DailyMission { get; set; }

    public List<EventPointRewardData>? EventPointReward { get; set; }
}
