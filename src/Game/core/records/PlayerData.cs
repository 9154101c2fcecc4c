/*
 * Stores a player's progress, currency, owned and selected items, and event and season state. The
 * properties pass values straight to the private fields without checks, and list properties hand
 * out the live list, so adding to one changes the record. The field initialisers set the state of
 * a new player. Under DataJson's settings a missing key keeps that initial value, while an
 * explicit null replaces it, so even a list that starts empty can be null after loading.
 */
namespace Nettlerun.Game.Core;

/// <summary>
/// The whole saved state of one player. The JSON keys are the property names, written in property order;
/// the fields are private so only those names are visible.
/// </summary>
public sealed class PlayerData
{
    /// <summary>
    /// Starts as a full record, not null, so a new player begins with the counters of
    /// AdsPlayerData, such as a RestoreCointCount of 3.
    /// </summary>
    private AdsPlayerData? adsData = new();
    private string? claimedDailyRewardDate;
    private int coin;
    /// <summary>
    /// The new pool takes its amount from CoinPoolData.GetMaxEnergy() at this moment: 100 by
    /// default, or 120 if SetMaxEnergy(120) ran before. Later changes of the capacity do not reach
    /// a record already made.
    /// </summary>
    private CoinPoolPlayerData? coinPoolData = new();
    private int currentExp;
    private int dailyRewardIndex;
    private string? dailyRewardStartDate;
    private string? email;
    private int eventCurrency;
    private string? eventCurrentID;
    /// <summary>
    /// Starts null, unlike the notification list below, so code must tell "no missions yet" from an
    /// empty list.
    /// </summary>
    private List<EventMissionPlayerData>? eventDailyMission;
    private List<EventNotificationData>? eventNotificationsList = new();
    private int eventPoint;
    private List<bool>? eventPointRewardClaimed;
    private int expToNextLevel;
    private bool hasChangedUsername;
    private bool hasReceivedNewFeedbackReward;
    private bool hasReceivedOpenBetaCompensation;
    private bool hasReceivedPlayWithGMReward;
    private bool hasReceivedZuvarAzudoderEventReward;
    private bool hasSeenFeedback;
    private bool hasSeenNewFeedback;
    private bool hasTopUp;
    private List<IAPTransactionData>? iapTransactionsList = new();
    private string? id;
    private bool isDailyRewardClaimed;
    private bool isDoneTutorial;
    private bool isFreeNameChangeAvailable;
    private string? lastLoginTime;
    private int matchPlayedCount;
    private int matchWonCount;
    private bool notNewPlayer;
    private int playerLevel;
    private string? playerName;
    private List<ProductTransactionData>? productTransactionsList = new();
    /// <summary>
    /// The frame, podium, scoreboard and season pass lists start null, while the avatar, costume,
    /// emoticon and item lists start empty. Create the list before adding to one of the former.
    /// </summary>
    private List<string>? purchasedAvatarFrameList;
    private List<string>? purchasedAvatarList = new();
    private List<string>? purchasedCostumeList = new();
    private List<string>? purchasedEmoticonList = new();
    private List<string>? purchasedItemList = new();
    private List<string>? purchasedPodiumList;
    private List<string>? purchasedSaleProduct = new();
    private List<string>? purchasedScoreboardList;
    private List<string>? purchasedSeasonPassList;
    private List<RedemptionCodeData>? redemptionCodesList = new();
    private string? seasonPassCurrentId;
    private int seasonPassExp;
    private List<SeasonPassLvlRewardClaimedData>? seasonPassLvlRewardClaimed;
    /// <summary>
    /// The three mission lists start null. MissionProgTempData remembers their entries by
    /// reference, so replacing an entry with an equal copy makes it count as a different mission
    /// there.
    /// </summary>
    private List<SeasonPassMissionPlayerData>? seasonPassMissionChallenge;
    private List<SeasonPassMissionPlayerData>? seasonPassMissionDaily;
    private List<SeasonPassMissionPlayerData>? seasonPassMissionWeekly;
    private int seasonPassPlayerLevel;
    private int seasonPassToken;
    /// <summary>
    /// Null until a picture is chosen or seeded; the same holds for the selected frame, podium and
    /// scoreboard.
    /// </summary>
    private string? selectedAvatar;
    private string? selectedAvatarFrame;
    private List<SelectedCostume>? selectedCostumeList = new();
    private List<SelectedItem>? selectedItemList = new();
    private string? selectedPodium;
    private string? selectedScoreboard;
    private int starTicket;
    private List<TrialCostumeData>? trialCostumeList = new();
    private string? userId;

    /// <summary>
    /// Property order from here on sets the key order in the saved JSON. Renaming a property
    /// changes its key: the old key is then ignored as unknown, and the member keeps its initial
    /// value.
    /// </summary>
    public string? Id { get => id; set => id = value; }

    public string? UserId { get => userId; set => userId = value; }

    public string? PlayerName { get => playerName; set => playerName = value; }

    public string? Email { get => email; set => email = value; }

    public int StarTicket { get => starTicket; set => starTicket = value; }

    /// <summary>
    /// Any int is stored, negative ones included. In JSON the number may be missing, which leaves
    /// 0, but an explicit null cannot be converted to int and fails the load.
    /// </summary>
    public int Coin { get => coin; set => coin = value; }

    public bool NotNewPlayer { get => notNewPlayer; set => notNewPlayer = value; }

    public bool HasSeenFeedback { get => hasSeenFeedback; set => hasSeenFeedback = value; }

    public int DailyRewardIndex { get => dailyRewardIndex; set => dailyRewardIndex = value; }

    /// <summary>
    /// A date kept as text. DataJson turns off date parsing for string members, so the text comes
    /// back exactly as it was written.
    /// </summary>
    public string? ClaimedDailyRewardDate { get => claimedDailyRewardDate; set => claimedDailyRewardDate = value; }

    public List<string>? PurchasedCostumeList { get => purchasedCostumeList; set => purchasedCostumeList = value; }

    /// <summary>
    /// TrialCosmeticsManager walks a copy of this list, because resetting an ended trial changes
    /// the selection during the walk; it does nothing when the list is null.
    /// </summary>
    public List<SelectedCostume>? SelectedCostumeList { get => selectedCostumeList; set => selectedCostumeList = value; }

    public int PlayerLevel { get => playerLevel; set => playerLevel = value; }

    public int ExpToNextLevel { get => expToNextLevel; set => expToNextLevel = value; }

    public int CurrentExp { get => currentExp; set => currentExp = value; }

    public bool IsDailyRewardClaimed { get => isDailyRewardClaimed; set => isDailyRewardClaimed = value; }

    public string? DailyRewardStartDate { get => dailyRewardStartDate; set => dailyRewardStartDate = value; }

    public bool IsDoneTutorial { get => isDoneTutorial; set => isDoneTutorial = value; }

    /// <summary>
    /// The saved key is IAPTransactionList, without the "s" that the field name has after
    /// Transaction; the same goes for ProductTransactionList.
    /// </summary>
    public List<IAPTransactionData>? IAPTransactionList { get => iapTransactionsList; set => iapTransactionsList = value; }

    public List<ProductTransactionData>? ProductTransactionList { get => productTransactionsList; set => productTransactionsList = value; }

    public List<EventNotificationData>? EventNotificationsList { get => eventNotificationsList; set => eventNotificationsList = value; }

    public bool HasTopUp { get => hasTopUp; set => hasTopUp = value; }

    public bool HasChangedUsername { get => hasChangedUsername; set => hasChangedUsername = value; }

    public bool IsFreeNameChangeAvailable { get => isFreeNameChangeAvailable; set => isFreeNameChangeAvailable = value; }

    public bool HasReceivedOpenBetaCompensation { get => hasReceivedOpenBetaCompensation; set => hasReceivedOpenBetaCompensation = value; }

    public List<RedemptionCodeData>? RedemptionCodesList { get => redemptionCodesList; set => redemptionCodesList = value; }

    public List<string>? PurchasedSaleProduct { get => purchasedSaleProduct; set => purchasedSaleProduct = value; }

    /// <summary>
    /// Inside this class the bare name CoinPoolData means this property, not the static settings
    /// class, so reaching GetMaxEnergy from here needs the qualified class name.
    /// </summary>
    public CoinPoolPlayerData? CoinPoolData { get => coinPoolData; set => coinPoolData = value; }

    public string? LastLoginTime { get => lastLoginTime; set => lastLoginTime = value; }

    public AdsPlayerData? AdsData { get => adsData; set => adsData = value; }

    public List<string>? PurchasedAvatarList { get => purchasedAvatarList; set => purchasedAvatarList = value; }

    public string? SelectedAvatar { get => selectedAvatar; set => selectedAvatar = value; }

    public int MatchPlayedCount { get => matchPlayedCount; set => matchPlayedCount = value; }

    public int MatchWonCount { get => matchWonCount; set => matchWonCount = value; }

    public int SeasonPassExp { get => seasonPassExp; set => seasonPassExp = value; }

    public int SeasonPassPlayerLevel { get => seasonPassPlayerLevel; set => seasonPassPlayerLevel = value; }

    public List<SeasonPassLvlRewardClaimedData>? SeasonPassLvlRewardClaimed { get => seasonPassLvlRewardClaimed; set => seasonPassLvlRewardClaimed = value; }

    /// <summary>
    /// Loading builds new entry objects, so entries that MissionProgTempData collected before a
    /// reload are no longer the ones in this list.
    /// </summary>
    public List<SeasonPassMissionPlayerData>? SeasonPassMissionDaily { get => seasonPassMissionDaily; set => seasonPassMissionDaily = value; }

    public List<SeasonPassMissionPlayerData>? SeasonPassMissionWeekly { get => seasonPassMissionWeekly; set => seasonPassMissionWeekly = value; }

    public List<SeasonPassMissionPlayerData>? SeasonPassMissionChallenge { get => seasonPassMissionChallenge; set => seasonPassMissionChallenge = value; }

    public int SeasonPassToken { get => seasonPassToken; set => seasonPassToken = value; }

    public string? SeasonPassCurrentId { get => seasonPassCurrentId; set => seasonPassCurrentId = value; }

    public List<string>? PurchasedSeasonPassList { get => purchasedSeasonPassList; set => purchasedSeasonPassList = value; }

    /// <summary>
    /// Null in a new record, and also after loading a document without this key.
    /// </summary>
    public List<string>? PurchasedPodiumList { get => purchasedPodiumList; set => purchasedPodiumList = value; }

    public string? SelectedPodium { get => selectedPodium; set => selectedPodium = value; }

    public List<string>? PurchasedAvatarFrameList { get => purchasedAvatarFrameList; set => purchasedAvatarFrameList = value; }

    public string? SelectedAvatarFrame { get => selectedAvatarFrame; set => selectedAvatarFrame = value; }

    public List<string>? PurchasedScoreboardList { get => purchasedScoreboardList; set => purchasedScoreboardList = value; }

    public string? SelectedScoreboard { get => selectedScoreboard; set => selectedScoreboard = value; }

    public List<string>? PurchasedItemList { get => purchasedItemList; set => purchasedItemList = value; }

    public List<SelectedItem>? SelectedItemList { get => selectedItemList; set => selectedItemList = value; }

    public bool HasReceivedPlayWithGMReward { get => hasReceivedPlayWithGMReward; set => hasReceivedPlayWithGMReward = value; }

    public List<string>? PurchasedEmoticonList { get => purchasedEmoticonList; set => purchasedEmoticonList = value; }

    public bool HasReceivedZuvarAzudoderEventReward { get => hasReceivedZuvarAzudoderEventReward; set => hasReceivedZuvarAzudoderEventReward = value; }

    /// <summary>
    /// Starts empty. A costume listed as selected may come from a trial instead of a purchase,
    /// which is why TrialCosmeticsManager checks both before it resets one.
    /// </summary>
    public List<TrialCostumeData>? TrialCostumeList { get => trialCostumeList; set => trialCostumeList = value; }

    public bool HasSeenNewFeedback { get => hasSeenNewFeedback; set => hasSeenNewFeedback = value; }

    public bool HasReceivedNewFeedbackReward { get => hasReceivedNewFeedbackReward; set => hasReceivedNewFeedbackReward = value; }

    public string? EventCurrentID { get => eventCurrentID; set => eventCurrentID = value; }

    public int EventCurrency { get => eventCurrency; set => eventCurrency = value; }

    public int EventPoint { get => eventPoint; set => eventPoint = value; }

    /// <summary>
    /// Entries name their mission by number, not by title or type, so they make sense only beside
    /// the mission pool of the event they were made for.
    /// </summary>
    public List<EventMissionPlayerData>? EventDailyMission { get => eventDailyMission; set => eventDailyMission = value; }

    /// <summary>
    /// The flags carry no milestone id, so only their position can link them to a reward; inserting
    /// or reordering entries would shift the claims.
    /// </summary>
    public List<bool>? EventPointRewardClaimed { get => eventPointRewardClaimed; set => eventPointRewardClaimed = value; }
}
