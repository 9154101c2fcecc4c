/*
 * Describes one season: its time window, unlock price, level rewards, mission pools and discount.
 * The nested pools and discount are nullable, so one that the document lacks reads as null, not as
 * zeros.
 */
namespace Nettlerun.Game.Cloud;

/// <summary>A "SEASON_PASS" document.</summary>
public struct FirestoreSeasonPassData
{
    public string? SeasonID;

    public string? SeasonName;

    public string? Currency;

    public int ExpToNextLevel;

    public DateTime StartTimestamp;

    public DateTime EndTimestamp;

    public int UnlockPriceTicket;

    public string? SkinBonusId;

    public List<FirestoreSeasonPassRewardData>? RewardList;

    public FirestoreSeasonPassMissionData? Challenge;

    public FirestoreSeasonPassMissionData? DailyMission;

    public FirestoreSeasonPassMissionData? WeeklyMission;

    public FirestoreSeasonPassDiscount? Discount;
}
