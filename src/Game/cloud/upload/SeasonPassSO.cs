/*
 * Holds one season as plain data, which CatalogueUploader.AddSeasonPassToDatabase checks and turns
 * into the stored record. Texts start empty, numbers at zero and nested parts as empty objects, so
 * the uploader can read them without null checks. A new instance is still refused until it has a
 * documentId and readable dates.
 */
namespace Nettlerun.Game.Cloud;

/// <summary>The authored description of one season that the upload tools publish; dates are "dd/MM/yyyy hh:mm:ss tt" texts.</summary>
public sealed class SeasonPassSO
{
    /// <summary>
    /// Names the document the season is written to, so changing it publishes to another document.
    /// </summary>
    public string documentId = string.Empty;
    public string SeasonId = string.Empty;
    public string SeasonName = string.Empty;
    public string SkinBonusId = string.Empty;
    public string Currency = string.Empty;
    public int ExpToNextLevel;
    public int UnlockPriceTicket;
    public string StartTimestamp = string.Empty;
    public string EndTimestamp = string.Empty;
    public DiscountData Discount = new();
    public List<Reward> RewardList = new();
    public ChallengeData Challenge = new();
    public ChallengeData DailyMission = new();
    public ChallengeData WeeklyMission = new();

    public sealed class DiscountData
    {
        public int DiscountPercentage;
        public string StartTimestamp = string.Empty;
        public string EndTimestamp = string.Empty;
    }

    public sealed class Reward
    {
        public RewardData RegularReward = new();
        public RewardData CarnivalReward = new();
    }

    public sealed class RewardData
    {
        public string Title = string.Empty;
        public string RewardType = string.Empty;
        public int Amount;
    }

    /// <summary>
    /// ExpReward and TokenReward belong to the pool as a whole; a single mission carries no reward
    /// of its own.
    /// </summary>
    public sealed class ChallengeData
    {
        public List<MissionData> MissionDataList = new();
        public int ExpReward;
        public int TokenReward;
    }

    public sealed class MissionData
    {
        public string Title = string.Empty;
        public string Type = string.Empty;
        public int TargetCount;
    }
}
