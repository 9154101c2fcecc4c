/*
 * Fixes the shape of the stored player document. VTFirebaseFirestore deserialises the save layer's
 * JSON into this struct and serialises it again before a write, and does the same to document text
 * coming back, so a key needs a field here to survive either direction. Live records can skip the
 * first conversion through a one-pass writer that pairs this struct with PlayerData; when the two
 * do not pair, the JSON route is used instead.
 */
namespace Nettlerun.Game.Cloud;

/// <summary>
/// The player document as stored: every key of the player record except PurchasedItemList, in this order,
/// which is also the key order of the JSON handed back to the save layer.
/// </summary>
public struct FirestorePlayerData
{
    public string? Id;

    public string? UserId;

    public string? PlayerName;

    public string? Email;

    public int StarTicket;

    public int Coin;

    /// <summary>
    /// A plain bool or int cannot show absence: a document without the key reads as false or 0,
    /// just like a stored one.
    /// </summary>
    public bool NotNewPlayer;

    public bool HasSeenFeedback;

    public int DailyRewardIndex;

    public string? ClaimedDailyRewardDate;

    public int PlayerLevel;

    public int ExpToNextLevel;

    public int CurrentExp;

    public bool IsDailyRewardClaimed;

    public string? DailyRewardStartDate;

    public bool IsDoneTutorial;

    public bool HasTopUp;

    public bool HasChangedUsername;

    public bool IsFreeNameChangeAvailable;

    public bool HasReceivedOpenBetaCompensation;

    public string? LastLoginTime;

    public List<string>? PurchasedCostumeList;

    public List<FirestoreSelectedCostume>? SelectedCostumeList;

    public List<FirestoreSelectedItem>? SelectedItemList;

    public List<FirestoreIAPTransactionData>? IAPTransactionList;

    public List<FirestoreProductTransactionData>? ProductTransactionList;

    public List<FirestoreEventNotificationData>? EventNotificationsList;

    public List<FirestoreRedemptionCodeData>? RedemptionCodesList;

    public List<string>? PurchasedSaleProduct;

    /// <summary>
    /// Nullable, so a document without a pool stays distinct from a pool whose AmountLeft is 0.
    /// </summary>
    public FirestoreCoinPoolData? CoinPoolData;

    public FirestoreAdsPlayerData? AdsData;

    public List<string>? PurchasedAvatarList;

    public string? SelectedAvatar;

    public int MatchPlayedCount;

    public int MatchWonCount;

    public int SeasonPassExp;

    public int SeasonPassPlayerLevel;

    /// <summary>
    /// Entries hold two claim flags and no level number, so only the position in the list ties an
    /// entry to its level; keep the order.
    /// </summary>
    public List<FirestoreSeasonPassLvlRewardClaimedData>? SeasonPassLvlRewardClaimed;

    public List<FirestoreSeasonPassMissionPlayerData>? SeasonPassMissionDaily;

    public List<FirestoreSeasonPassMissionPlayerData>? SeasonPassMissionWeekly;

    public List<FirestoreSeasonPassMissionPlayerData>? SeasonPassMissionChallenge;

    public int SeasonPassToken;

    public string? SeasonPassCurrentId;

    public List<string>? PurchasedSeasonPassList;

    public List<string>? PurchasedPodiumList;

    public List<string>? PurchasedEmoticonList;

    public string? SelectedPodium;

    public List<string>? PurchasedAvatarFrameList;

    public string? SelectedAvatarFrame;

    public List<string>? PurchasedScoreboardList;

    public string? SelectedScoreboard;

    public bool HasReceivedPlayWithGMReward;

    public bool HasReceivedZuvarAzudoderEventReward;

    public List<FirestoreTrialCostumeData>? TrialCostumeList;

    public bool HasSeenNewFeedback;

    public bool HasReceivedNewFeedbackReward;

    public string? EventCurrentID;

    public int EventCurrency;

    public int EventPoint;

    public List<FirestoreEventMissionPlayerData>? EventDailyMission;

    /// <summary>
    /// Bare flags told apart only by position, so reordering them would move claims to other
    /// rewards.
    /// </summary>
    public List<bool>? EventPointRewardClaimed;
}
