/*
 * Mirrors EventData in an editable form: dates are text, and the lists and the mission block start
 * empty instead of null.
 */
namespace Nettlerun.Game.Core;

/// <summary>The editor-made description of one timed event that the upload tool turns into a catalogue event.</summary>
public sealed class EventSO
{
    /// <summary>
    /// The text of DateTime.MinValue in 12-hour form, where 12:00:00 AM is midnight.
    /// </summary>
    public const string NoDateText = "01/01/0001 12:00:00 AM";

    public string? EventId { get; set; }

    public string? EventName { get; set; }

    public string? EventCurrency { get; set; }

    public string StartTimestamp { get; set; } = NoDateText;

    public string EndTimestamp { get; set; } = NoDateText;

    /// <summary>
    /// The element type here is the nested EventPointRewardData below, which hides the record of
    /// the same name in the namespace; converting to EventData means copying member by member.
    /// </summary>
    public List<EventPointRewardData> EventPointReward { get; set; } = new();

    public DailyMissionData DailyMission { get; set; } = new();

    public sealed class EventPointRewardData
    {
        public int Amount { get; set; }

        public int PointNeeded { get; set; }

        public string? Title { get; set; }

        public string? Type { get; set; }
    }

    public sealed class DailyMissionData
    {
        public int EventCurrencyReward { get; set; }

        public int EventPointReward { get; set; }

        public List<MissionData> Missions { get; set; } = new();
    }

    public sealed class MissionData
    {
        public string? MissionTitle { get; set; }

        public string? MissionType { get; set; }

        public int TargetCount { get; set; }
    }
}
