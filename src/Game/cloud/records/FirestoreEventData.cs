/*
 * Describes one event's time window, currency, mission pool and point milestones; a player's own
 * progress sits apart, in FirestorePlayerData.
 */
namespace Nettlerun.Game.Cloud;

/// <summary>An "EVENTS" document.</summary>
public struct FirestoreEventData
{
    public string? EventID;

    public string? EventName;

    public string? EventCurrency;

    public DateTime StartTimestamp;

    public DateTime EndTimestamp;

    public FirestoreEventMissionData? DailyMission;

    public List<FirestoreEventPointRewardData>? EventPointReward;
}
