/*
 * Describes one season as an entry of ServerData.SeasonPass, filled when SaveManager deserializes
 * the catalogue.
 */
namespace Nettlerun.Game.Core;

/// <summary>A catalogue season: window, level rewards, mission pools and discount.</summary>
public sealed class SeasonPassData
{
    public string? SeasonID { get; set; }

    public string? SeasonName { get; set; }

    public string? Currency { get; set; }

    public int ExpToNextLevel { get; set; }

    /// <summary>
    /// Not nullable: a start missing from the JSON reads as DateTime.MinValue, not null.
    /// </summary>
    public DateTime StartTimestamp { get; set; }

    public DateTime EndTimestamp { get; set; }

    public int UnlockPriceTicket { get; set; }

    public string? SkinBonusId { get; set; }

    /// <summary>
    /// Stays null when the catalogue omits it, so check before indexing.
    /// </summary>
    public List<SeasonPassRewardData>? RewardList { get; set; }

    public SeasonPassMissionData? Challenge { get; set; }

    public SeasonPassMissionData? DailyMission { get; set; }

    public SeasonPassMissionData? WeeklyMission { get; set; }

    public SeasonPassDiscount? Discount { get; set; }
}
