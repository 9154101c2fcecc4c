/*
 * Runs the season-pass screen over the player record that DataManager holds. Start enters the
 * season and requests the reward icons; once they are in, LoadSeasonPass starts BuildTrack, which
 * makes the tiles, fills the mission rows and sets IsBuilt. Claims and purchases change the record
 * in memory first, then wait on SaveConfirmation, whose callbacks open a popup or the failure
 * board. The flags claimRunning and transactionRunning turn away further presses while one is in
 * progress. UpdateSeasonPassUIData redraws badges, bars, tiles and rows from the record, so it has
 * to follow a change to level, experience, claim flags or ownership.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Season;

/// <summary>
/// The season-pass panel: season entry (reset on a new season, missions drawn, claim flags made), the level
/// track of free and premium rewards, the daily, weekly and challenge missions, the premium unlock and the level
/// purchase for star tickets. Every claim and purchase is saved and shown as done only once the save commits.
/// </summary>
public sealed partial class SeasonPass : Behaviour
{
    public const int LevelPriceTickets = 50;
    public const int UnlockBonusTickets = 50;
    /// <summary>
    /// An upper limit, not a guarantee: a pool of three missions gives three.
    /// </summary>
    public const int MissionsPerDraw = 4;
    public const string BuyLevelProductPrefix = "seasonpass_buylevel_";
    public const string NotEnoughTicketsText = "Not enough star tickets";
    public const string SaveFailedText = "Could not save. Please try again.";

    public enum MissionGroup { Daily, Weekly, Challenge }

    // Panel
    public GameObject? seasonPassPanel;
    public GameObject? _emptyState;
    public GameObject? _levelRewardPanel;
    public GameObject? _toMissionPanelButton;
    public GameObject? _missionPanel;
    public GameObject? _toRewardPanelButton;
    public GameObject? _dailyPanel;
    public GameObject? _weeklyPanel;
    public GameObject? _challengePanel;
    public GameObject? _dailyMissionPanel;
    public GameObject? _weeklyMissionPanel;
    public GameObject? _challengeMissionPanel;
    public UIImage? _dailyMissionBtnImage;
    public UIImage? _weeklyMissionBtnImage;
    public UIImage? _challengeBtnImage;
    public Color _btnSelectedColor = Color.White;
    public Color _btnUnselectedColor = Color.Gray;
    public Sprite? _btnSelectedSprite;
    public Sprite? _btnUnselectedSprite;
    public UIText? _playerLevel;
    public UIText? _playerExp;
    public UIText? _seasonTitleText;
    public UIText? _seasonEndsInText;
    public UIText? _dailyTimespanText;
    public UIText? _weeklyTimespanText;
    public UIImage? _expBar;

    // Level track
    public Func<RectTransform, SeasonPassReward>? _rewardRegularTemplates;
    public Func<RectTransform, SeasonPassReward>? _rewardCarnivalTemplates;
    public Func<RectTransform, SeasonPassLevelStar>? _levelStarTemplates;
    public RectTransform? _scrollviewContent;
    public RectTransform? _regularParent;
    public RectTransform? _carnivalParent;
    public RectTransform? _levelStarParent;
    public float _tileWidth = 150f;
    public Slider? _levelRewardSlider;
    public ScrollRect? _levelScrollView;
    public Button? _claimAllButtonReward;

    // Missions
    public List<SeasonPassMission> _dailyMissionComponents = new();
    public List<SeasonPassMission> _weeklyMissionComponents = new();
    public List<SeasonPassMission> _challengeMissionComponents = new();
    public Button? _claimAllButtonMission;

    // Badges
    public GameObject? _notifClaimMainMenu;
    public GameObject? _notifClaimSeasonReward;
    public GameObject? _notifClaimMission;
    /// <summary>
    /// These flags are recomputed by UpdateSeasonPassUIData, so a value written elsewhere lasts
    /// only until the next refresh.
    /// </summary>
    public bool _dailyMissionClaimable;
    public bool _weeklyMissionClaimable;
    public bool _challengeMissionClaimable;
    public bool _seasonRewardClaimable;

    // Popups
    public SeasonPassRewardNotification? _seasonRewardNotification;
    public MissionRewardNotification? _missionNotification;
    public SeasonUnlockNotification? _seasonUnlockNotification;
    public GameObject? _pleaseWaitPanel;

    // Transaction section
    public GameObject? _transactionSection;
    public GameObject? _unlockOptions;
    public GameObject? _unlockConfirmation;
    public GameObject? _succeedNotif;
    public GameObject? _failedNotif;
    public UIText? _failedText;
    public GameObject? _buyLevelOption;
    public GameObject? _buyLevelConfirmation;
    public GameObject? _maxLevelNotif;
    public List<UIText> _seasonPassPriceTicketTexts = new();
    public List<UIText> _buyLevelPriceTexts = new();
    public List<UIText> _discountTexts = new();
    public GameObject? _discountUI;
    public UIText? _levelAmountText;
    public Button? _unlockPassButton;
    public GameObject? _unlockButtonCover;
    public float _animDuration = 0.2f;

    /// <summary>Time of day of the daily reset (UTC); the daily-reset service sets it.</summary>
    public TimeSpan DailyResetTimeOfDay { get; set; } = TimeSpan.Zero;

    /// <summary>Start of the weekly missions' next renewal (the reward calendar's collection start plus 7 days); none shows 0.</summary>
    public DateTime? WeeklyTargetReset { get; set; }

    /// <summary>
    /// Index i holds the tile of level i + 1. ClaimAllLevels relies on that order and checks each
    /// list's length, because a missing template or parent leaves its list empty.
    /// </summary>
    private readonly List<SeasonPassReward> regularTiles = new();
    private readonly List<SeasonPassReward> carnivalTiles = new();
    private readonly List<SeasonPassLevelStar> stars = new();
    /// <summary>
    /// Levels in the pending purchase. IncreaseLevel caps it at the levels left, DecreaseLevel
    /// stops at 1, and both set 0 at the top level, an amount BuyLevel refuses.
    /// </summary>
    private int _buyLevelAmount = 1;
    /// <summary>
    /// A latch set by Start or Update when no season is in force. From then on Update returns at
    /// once and ResetFaces keeps the reward track hidden.
    /// </summary>
    private bool _expiredLastUpdate;
    /// <summary>
    /// While true, BuyLevel and UnlockUsingTicket ignore presses. A path that leaves a purchase
    /// early has to clear it, or no further purchase could start.
    /// </summary>
    private bool transactionRunning;
    /// <summary>
    /// The same guard for mission and level claims. It is separate from transactionRunning, so a
    /// claim waiting for its save does not turn away a purchase.
    /// </summary>
    private bool claimRunning;
    /// <summary>
    /// No real second equals -1, so the first Update writes the countdown texts without waiting for
    /// a tick.
    /// </summary>
    private long lastCountdownSecond = -1;

    /// <summary>The track and the rows are built.</summary>
    public bool IsBuilt { get; private set; }

    /// <summary>Raised when a claim or purchase has been saved and shown.</summary>
    public event Action? OnSaved;

    public int BuyLevelAmount => _buyLevelAmount;

    public IReadOnlyList<SeasonPassReward> RegularTiles => regularTiles;

    public IReadOnlyList<SeasonPassReward> CarnivalTiles => carnivalTiles;

    /// <summary>
    /// Looked up on each call, not cached, so a change of the current season id is seen at once.
    /// Callers treat null as no season.
    /// </summary>
    public static SeasonPassData? Season() => DataManager.GetSeasonPassData(DataManager.GetCurrentSeasonPassID());

    /// <summary>
    /// Ownership is per season: the list must hold the current season's id. A null list yields null
    /// from Contains, which the comparison turns into false.
    /// </summary>
    public static bool IsPremiumOwned()
        => DataManager.GetPlayerData().PurchasedSeasonPassList?.Contains(DataManager.GetCurrentSeasonPassID()) == true;

    /// <summary>The claim flags of level index i, none when the list does not reach it.</summary>
    public static SeasonPassLvlRewardClaimedData? ClaimFlags(int levelIndex)
    {
        var list = DataManager.GetPlayerData().SeasonPassLvlRewardClaimed;
        return list is not null && levelIndex >= 0 && levelIndex < list.Count ? list[levelIndex] : null;
    }

    // Start-up --------------------------------------------------------------------------

    protected override void OnDisable() => SeasonPassRewardSpriteProvider.OnLoadComplete -= LoadSeasonPass;

    protected override void Start()
    {
        var season = Season();
        if (season is null || DataManager.IsSeasonPassExpired())
        {
            // No season in force: the panel shows its empty state and builds nothing.
            _expiredLastUpdate = true;
            ShowEmptyState(true);
            return;
        }
        ShowEmptyState(false);
        EnterSeason(season);
        // Subscribed before Initialize, because RewardSpriteCache can complete inside that call
        // when there is nothing to load or the icons are already held. Subscribing afterwards
        // would miss that event and the track would never be built.
        SeasonPassRewardSpriteProvider.OnLoadComplete += LoadSeasonPass;
        SeasonPassRewardSpriteProvider.Initialize();
        SetupPriceTexts();
    }

    /// <summary>Resets the progress of another season and fills whatever lists are missing, each fill saving.</summary>
    public void EnterSeason(SeasonPassData season)
    {
        var player = DataManager.GetPlayerData();
        // The reset comes before the checks below, so that whatever lists it leaves empty are
        // filled again for the new season.
        if (player.SeasonPassCurrentId != DataManager.GetCurrentSeasonPassID()) DataManager.ResetSeasonPassPlayer();
        // The pattern fails for null as well as for an empty list, so a new player and a freshly
        // reset one take the same path.
        if (player.SeasonPassMissionDaily is not { Count: > 0 })
        {
            player.SeasonPassMissionDaily = new();
            RandomizeDailyMission();
        }
        if (player.SeasonPassMissionWeekly is not { Count: > 0 })
        {
            player.SeasonPassMissionWeekly = new();
            RandomizeWeeklyMission();
        }
        if (player.SeasonPassMissionChallenge is not { Count: > 0 })
        {
            player.SeasonPassMissionChallenge = new();
            AssignChallengeList();
        }
        // Flags are matched to levels by position, so entry i belongs to level i + 1. This fill
        // and the loop after it only append, which keeps flags already set on their own levels.
        if (player.SeasonPassLvlRewardClaimed is not { Count: > 0 })
        {
            player.SeasonPassLvlRewardClaimed = new();
            AssignRewardClaimedList();
        }
        // A list shorter than the season (levels added later) gets its missing flags, so every level can be claimed.
        while (player.SeasonPassLvlRewardClaimed.Count < (season.RewardList?.Count ?? 0)) DataManager.AddSeasonPassLvlRewardClaimed();
    }

    /// <summary>
    /// Puts the screen on its reward side or hides that side completely. The mission panel and the
    /// button back to the rewards are off in both cases.
    /// </summary>
    private void ShowEmptyState(bool empty)
    {
        _emptyState?.SetActive(empty);
        _levelRewardPanel?.SetActive(!empty);
        _missionPanel?.SetActive(false);
        _toMissionPanelButton?.SetActive(!empty);
        _toRewardPanelButton?.SetActive(false);
    }

    private void LoadSeasonPass()
    {
        // Unsubscribes first, so one completed load builds one track even if the event is raised
        // again for another load.
        SeasonPassRewardSpriteProvider.OnLoadComplete -= LoadSeasonPass;
        // A second build would append duplicate tiles to the lists, and a coroutine needs an
        // object to run on.
        if (IsBuilt || GameObject is null) return;
        StartCoroutine(BuildTrack());
    }

    // One level per frame, as every tile-building screen does.
    private IEnumerator BuildTrack()
    {
        var season = Season();
        int n = season?.RewardList?.Count ?? 0;
        // The content is as wide as its tiles: ten levels at a width of 150 make 1500. The height
        // is kept as laid out.
        if (_scrollviewContent is not null) _scrollviewContent.SizeDelta = new Vector2(_tileWidth * n, _scrollviewContent.SizeDelta.Y);
        for (int i = 0; i < n; i++)
        {
            if (_levelStarParent is not null && _levelStarTemplates is not null)
            {
                var star = _levelStarTemplates(_levelStarParent);
                // Centres the star over its tile: at a width of 150, index 0 sits at 75 and index
                // 2 at 375.
                RectTransform.Of(star.GameObject).AnchoredPosition = new Vector2(_tileWidth * 0.5f + _tileWidth * i, 0);
                star.SetLevelText(i + 1);
                stars.Add(star);
            }
            AddTile(_regularParent, _rewardRegularTemplates, "regularRewardLevel", i, regularTiles);
            AddTile(_carnivalParent, _rewardCarnivalTemplates, "carnivalRewardLevel", i, carnivalTiles);
            yield return null;
        }
        // The rows are filled here whatever was drawn in the meantime, which is why the renewal
        // methods may skip their own row update before IsBuilt is set.
        AssignDailyMissionUI();
        AssignWeeklyMissionUI();
        AssignChallengeUI();
        IsBuilt = true;
        UpdateSeasonPassUIData();
        NextHighlight();
    }

    private void AddTile(RectTransform? parent, Func<RectTransform, SeasonPassReward>? template, string name, int index, List<SeasonPassReward> tiles)
    {
        // Without a parent or a template this side of the track is left out, and its list stays
        // empty.
        if (parent is null || template is null) return;
        var tile = template(parent);
        // The object's name counts levels from 1, while SetRewardUIData takes the index from 0.
        // That index is later compared with the player's level and used to find the claim flags.
        tile.GameObject.Name = name + (index + 1).ToString(CultureInfo.InvariantCulture);
        tile.SetRewardUIData(index, _seasonRewardNotification);
        tile.OnWaiting += ShowPleaseWait;
        // The listener captures this tile, so a click claims exactly the reward shown on it.
        tile._claimRewardButton?.OnClick.AddListener(() => ClaimLevelReward(tile));
        tiles.Add(tile);
    }

    // Draws ---------------------------------------------------------------------------

    public void RandomizeDailyMission() => Draw(Season()?.DailyMission, DataManager.AddSeasonPassDailyMission);

    public void RandomizeWeeklyMission() => Draw(Season()?.WeeklyMission, DataManager.AddSeasonPassWeeklyMission);

    /// <summary>
    /// Challenges are not drawn at random: the whole pool is added in order, so an entry's position
    /// equals its mission index.
    /// </summary>
    public void AssignChallengeList()
    {
        int count = Season()?.Challenge?.Missions?.Count ?? 0;
        for (int i = 0; i < count; i++) DataManager.AddSeasonPassChallengeMission(i);
        SaveManager.SaveData();
    }

    /// <summary>
    /// Adds one flag entry per season level. It appends without checking what is there, so the
    /// caller must start it on an empty list.
    /// </summary>
    public void AssignRewardClaimedList()
    {
        int count = Season()?.RewardList?.Count ?? 0;
        for (int i = 0; i < count; i++) DataManager.AddSeasonPassLvlRewardClaimed();
        SaveManager.SaveData();
    }

    /// <summary>Up to four distinct pool missions in random order, then a save.</summary>
    public static void Draw(SeasonPassMissionData? pool, Action<int> append)
    {
        // What is stored is the mission's index in the pool, not the mission itself. Reordering a
        // live pool would therefore change which missions players hold. A missing pool counts as
        // empty and draws nothing.
        foreach (int index in DrawIndices(pool?.Missions?.Count ?? 0, EngineRuntime.Current.Random)) append(index);
        SaveManager.SaveData();
    }

    /// <summary>
    /// Picks without replacement. With a pool of five, order starts as 0, 1, 2, 3, 4; drawing
    /// position 2 takes index 2 and leaves 0, 1, 3, 4, so drawing position 2 again takes index 3.
    /// The loop ends at four picks or when the pool runs out.
    /// </summary>
    public static List<int> DrawIndices(int poolSize, GameRandom random)
    {
        // A shuffle's first picks: uniform, distinct, and bounded in steps.
        var order = new List<int>(poolSize);
        for (int i = 0; i < poolSize; i++) order.Add(i);
        var picked = new List<int>(MissionsPerDraw);
        while (picked.Count < MissionsPerDraw && order.Count > 0)
        {
            // The upper bound has to be exclusive, since order.Count is one past the last valid
            // position.
            int at = random.Range(0, order.Count);
            picked.Add(order[at]);
            order.RemoveAt(at);
        }
        return picked;
    }

    public void GetNewDailyMission()
    {
        // The draw only appends, so the old missions must be dropped first, together with their
        // counts and claimed marks.
        DataManager.GetPlayerData().SeasonPassMissionDaily = new();
        RandomizeDailyMission();
        // Before the build there is nothing to refresh; BuildTrack assigns the rows itself at its
        // end.
        if (IsBuilt) AssignDailyMissionUI();
    }

    /// <summary>Renews the weekly missions; the reward calendar calls it when a new collection has begun.</summary>
    public void GetNewWeeklyMission()
    {
        DataManager.GetPlayerData().SeasonPassMissionWeekly = new();
        RandomizeWeeklyMission();
        if (IsBuilt) AssignWeeklyMissionUI();
    }

    // Mission rows -------------------------------------------------------------------------

    public void AssignDailyMissionUI() => AssignRows(MissionGroup.Daily);

    public void AssignWeeklyMissionUI() => AssignRows(MissionGroup.Weekly);

    public void AssignChallengeUI() => AssignRows(MissionGroup.Challenge);

    /// <summary>
    /// May be null before EnterSeason has filled the lists, so callers check. Positions in this
    /// list are what rows, claim clicks and SetClaimed use as an index.
    /// </summary>
    public static List<SeasonPassMissionPlayerData>? Entries(MissionGroup group)
    {
        var player = DataManager.GetPlayerData();
        return group switch
        {
            MissionGroup.Daily => player.SeasonPassMissionDaily,
            MissionGroup.Weekly => player.SeasonPassMissionWeekly,
            _ => player.SeasonPassMissionChallenge,
        };
    }

    public static SeasonPassMissionData? Pool(MissionGroup group) => group switch
    {
        MissionGroup.Daily => Season()?.DailyMission,
        MissionGroup.Weekly => Season()?.WeeklyMission,
        _ => Season()?.Challenge,
    };

    /// <summary>
    /// Goes from the player's entry to the mission it points at. An index outside the pool, as
    /// after the pool has shrunk, gives null: the row is then hidden and the mission cannot be
    /// claimed.
    /// </summary>
    public static SeasonPassMissionListData? PoolMission(MissionGroup group, SeasonPassMissionPlayerData entry)
    {
        var missions = Pool(group)?.Missions;
        return missions is not null && entry.MissionIndex >= 0 && entry.MissionIndex < missions.Count ? missions[entry.MissionIndex] : null;
    }

    public List<SeasonPassMission> Rows(MissionGroup group) => group switch
    {
        MissionGroup.Daily => _dailyMissionComponents,
        MissionGroup.Weekly => _weeklyMissionComponents,
        _ => _challengeMissionComponents,
    };

    /// <summary>
    /// Matches row i with entry i. Rows past the end of the entries, or whose mission cannot be
    /// found, are hidden, so a short draw leaves no blank rows.
    /// </summary>
    private void AssignRows(MissionGroup group)
    {
        var entries = Entries(group);
        var rows = Rows(group);
        var pool = Pool(group);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var entry = entries is not null && i < entries.Count ? entries[i] : null;
            var mission = entry is null ? null : PoolMission(group, entry);
            row.GameObject.SetActive(mission is not null);
            if (entry is null || mission is null) continue;
            // A copy for the callbacks below. They would otherwise share the loop variable and all
            // see its final value, rows.Count.
            int position = i;
            // Title and target come from the mission, but experience and tokens come from the
            // pool, so missions of one group pay the same.
            row.SetMissionUI(mission.MissionTitle ?? string.Empty, entry.ClearedCount, mission.TargetCount, pool?.ExpReward ?? 0, pool?.TokenReward ?? 0, entry.Claimed, _missionNotification);
            // The row gets callbacks and does not need to know its group or position. Binding
            // again on each assignment keeps them in step with the current entry.
            row.Bind(() => ClaimMissionClick(group, position), () => SetClaimed(group, position), UpdateSeasonPassUIData, ShowPleaseWait);
        }
    }

    private static void SetClaimed(MissionGroup group, int index)
    {
        switch (group)
        {
            case MissionGroup.Daily: DataManager.SetDailyClaimedReward(index, true); break;
            case MissionGroup.Weekly: DataManager.SetWeeklyClaimedReward(index, true); break;
            default: DataManager.SetChallengeClaimedReward(index, true); break;
        }
    }

    /// <summary>
    /// Claimable means found in the pool, not yet claimed and at or past the target: with a target
    /// of 5, counts of 5 and 7 qualify and 4 does not. An index out of range answers false instead
    /// of throwing.
    /// </summary>
    public static bool IsClaimable(MissionGroup group, int index)
    {
        var entries = Entries(group);
        if (entries is null || index < 0 || index >= entries.Count) return false;
        var entry = entries[index];
        var mission = PoolMission(group, entry);
        return mission is not null && !entry.Claimed && entry.ClearedCount >= mission.TargetCount;
    }

    /// <summary>What a mission's experience credits now: half again with the buff, nothing at the top level.</summary>
    public static int CreditedExp(int exp)
    {
        var season = Season();
        if (season is null || DataManager.GetSeasonPassPlayerLevel() >= (season.RewardList?.Count ?? 0)) return 0;
        // Integer division drops the half: with the buff 20 becomes 30 and 25 becomes 37.
        return AppFlags.BuffEXPSeasonPassActive ? exp + exp / 2 : exp;
    }

    /// <summary>
    /// Claims one mission in memory only and reports whether it did; the caller must save
    /// afterwards. The claim runs through the row component, so an entry without a row is refused.
    /// </summary>
    private bool ClaimMission(MissionGroup group, int index)
    {
        var rows = Rows(group);
        if (!IsClaimable(group, index) || index >= rows.Count) return false;
        var row = rows[index];
        // The credit is worked out at each claim, not once for a batch, because the level or the
        // buff may have changed since the previous claim.
        row.ClaimMissionReward(CreditedExp(row._rewardExpAmount));
        return true;
    }

    /// <summary>A row's click: claims it, saves, and shows the popup once the save commits.</summary>
    public void ClaimMissionClick(MissionGroup group, int index)
    {
        // The flag is tested first, so a click during a running claim changes nothing. A mission
        // that cannot be claimed starts no save.
        if (claimRunning || !ClaimMission(group, index)) return;
        StartCoroutine(SaveThenShow(ShowMissionPopup));
    }

    public void ClaimAllMissionButton()
    {
        if (claimRunning) return;
        StartCoroutine(ClaimAllMissions());
    }

    private IEnumerator ClaimAllMissions()
    {
        // Raised before the first yield, so a second press in the frames that follow finds it set.
        claimRunning = true;
        ShowPleaseWait();
        yield return null;
        bool any = false;
        foreach (var group in new[] { MissionGroup.Daily, MissionGroup.Weekly, MissionGroup.Challenge })
        {
            int count = Entries(group)?.Count ?? 0;
            for (int i = 0; i < count; i++)
            {
                // Missions that are unfinished, already claimed or without a row are passed over
                // without costing a frame; each successful claim is followed by one.
                if (!ClaimMission(group, i)) continue;
                any = true;
                yield return null;
            }
        }
        claimRunning = false;
        if (!any)
        {
            ClosePleaseWaitPanel();
            yield break;
        }
        // One save covers the whole batch, and the popup opens once for everything claimed.
        yield return SaveThenShow(ShowMissionPopup);
    }

    private void ShowMissionPopup()
    {
        _missionNotification?.ShowNotification();
        UpdateSeasonPassUIData();
        ClosePleaseWaitPanel();
    }

    // Level rewards --------------------------------------------------------------------

    /// <summary>A tile's click: claims its reward, saves, and shows the reward popup once the save commits.</summary>
    public void ClaimLevelReward(SeasonPassReward tile)
    {
        // Eligibility is checked again at the click, because the tile's look may be older than the
        // player record.
        if (claimRunning || !CanClaim(tile) || tile.Detail is not { } d) return;
        if (!tile.ClaimReward(d.RewardType, d.Amount, d.Title))
        {
            // The tile's OnWaiting event may already have raised the cover, and with no save to
            // follow nothing else would take it down.
            ClosePleaseWaitPanel();
            return;
        }
        StartCoroutine(SaveThenShow(ShowRewardPopup));
    }

    private static bool CanClaim(SeasonPassReward tile)
    {
        var flags = ClaimFlags(tile._rewardIndex);
        // The index counts from 0 and the level from 1: at level 3 the indices 0, 1 and 2 are open
        // and index 3 is not. Missing flags also refuse the claim.
        if (flags is null || tile._rewardIndex >= DataManager.GetSeasonPassPlayerLevel()) return false;
        if (!tile._isGoldPass) return !flags.RegularRewardClaimed;
        // The carnival side needs both the pass and an unset flag. Its flag is separate from the
        // regular one, so buying the pass late still opens the earlier levels.
        return IsPremiumOwned() && !flags.CarnivalRewardClaimed;
    }

    public void ClaimAllLevelButton()
    {
        if (claimRunning) return;
        StartCoroutine(ClaimAllLevels());
    }

    private IEnumerator ClaimAllLevels()
    {
        claimRunning = true;
        ShowPleaseWait();
        yield return null;
        bool any = false;
        // Read once, so the pass over the track has a fixed end even though it spans many frames.
        int level = DataManager.GetSeasonPassPlayerLevel();
        for (int i = 0; i < level; i++)
        {
            // The |= operator evaluates its right side even when any is already true. A
            // short-circuiting || would stop claiming after the first success.
            any |= TryClaim(i < regularTiles.Count ? regularTiles[i] : null);
            any |= TryClaim(i < carnivalTiles.Count ? carnivalTiles[i] : null);
            yield return null;
        }
        claimRunning = false;
        if (!any)
        {
            // Nothing claimed: the popup has nothing to build, so the cover closes here.
            ClosePleaseWaitPanel();
            UpdateSeasonPassUIData();
            yield break;
        }
        yield return SaveThenShow(ShowRewardPopup);
    }

    private static bool TryClaim(SeasonPassReward? tile)
        => tile is not null && CanClaim(tile) && tile.Detail is { } d && tile.ClaimReward(d.RewardType, d.Amount, d.Title);

    private void ShowRewardPopup()
    {
        UpdateSeasonPassUIData();
        // The cover stays up until the popup calls back, which hides the gap while the popup is
        // being prepared. Without a popup it closes straight away.
        if (_seasonRewardNotification is null) ClosePleaseWaitPanel();
        else _seasonRewardNotification.ShowThen(ClosePleaseWaitPanel);
    }

    /// <summary>
    /// Common end of the claim paths. The rewards are already in the player record here; the save
    /// only decides which message appears. A failed save does not take them back, so the refresh
    /// after it shows the claims as made.
    /// </summary>
    private IEnumerator SaveThenShow(Action show)
    {
        claimRunning = true;
        yield return SaveConfirmation.Save(() =>
        {
            // Released before show runs, so a new claim can be started from the popup or from an
            // OnSaved handler.
            claimRunning = false;
            show();
            OnSaved?.Invoke();
        }, () =>
        {
            claimRunning = false;
            ClosePleaseWaitPanel();
            UpdateSeasonPassUIData();
            ShowFailure(SaveFailedText);
        });
    }

    // Refresh ------------------------------------------------------------------------------

    public void UpdateSeasonPassUIData()
    {
        var season = Season();
        if (season is null) return;
        var player = DataManager.GetPlayerData();
        int level = player.SeasonPassPlayerLevel;
        int n = season.RewardList?.Count ?? 0;
        if (_seasonTitleText is not null) _seasonTitleText.Text = season.SeasonName + " Ends In :";

        // The badges are worked out from the record on each refresh, so a claim or newly finished
        // mission needs no badge handling of its own.
        _dailyMissionClaimable = AnyClaimable(MissionGroup.Daily);
        _weeklyMissionClaimable = AnyClaimable(MissionGroup.Weekly);
        _challengeMissionClaimable = AnyClaimable(MissionGroup.Challenge);
        _seasonRewardClaimable = AnyLevelRewardClaimable(level);
        bool missionClaimable = _dailyMissionClaimable || _weeklyMissionClaimable || _challengeMissionClaimable;
        bool rewardClaimable = _seasonRewardClaimable;
        _notifClaimSeasonReward?.SetActive(rewardClaimable);
        _notifClaimMission?.SetActive(missionClaimable);
        // The main menu badge covers both kinds of claim, while the other two point to the side of
        // the panel where it waits.
        _notifClaimMainMenu?.SetActive(rewardClaimable || missionClaimable);

        player.PurchasedSeasonPassList ??= new();
        bool owned = IsPremiumOwned();
        if (_unlockPassButton is not null) _unlockPassButton.Interactable = !owned;
        _unlockButtonCover?.SetActive(owned);

        int perLevel = season.ExpToNextLevel;
        // The float cast prevents integer division, which would give 0 for a partly filled bar: 30
        // of 120 is 0.25. The clamp covers experience beyond one level, and a step of zero or less
        // gives an empty bar.
        float fraction = perLevel > 0 ? Math.Clamp(player.SeasonPassExp / (float)perLevel, 0f, 1f) : 0f;
        if (_playerLevel is not null) _playerLevel.Text = level.ToString(CultureInfo.InvariantCulture);
        if (_playerExp is not null) _playerExp.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", player.SeasonPassExp, perLevel);
        if (_expBar is not null) _expBar.FillAmount = fraction;
        if (_levelRewardSlider is not null)
        {
            // Kept at 1 or more, so a season without levels still has a usable slider range.
            _levelRewardSlider.MaxValue = Math.Max(n, 1);
            _levelRewardSlider.Value = TrackSliderValue(level, fraction, n);
        }

        foreach (var tile in regularTiles) tile.UpdateRewardUI();
        foreach (var tile in carnivalTiles) tile.UpdateRewardUI();
        foreach (var star in stars) star.UpdateLevelStarUI(level);
        FocusTrack(level, n);
        foreach (var group in new[] { MissionGroup.Challenge, MissionGroup.Daily, MissionGroup.Weekly }) UpdateRowCounts(group);
        _claimAllButtonReward?.GameObject.SetActive(rewardClaimable);
        _claimAllButtonMission?.GameObject.SetActive(missionClaimable);
    }

    /// <summary>Half a level's width plus the bar at level 0, the level plus the bar below the top, full at the top.</summary>
    public static float TrackSliderValue(int level, float fraction, int levelCount)
    {
        // For ten levels and a bar at 0.4: level 0 gives 0.7, level 3 gives 3.4 and level 10 gives
        // 10. Testing the top first also covers a season without levels, which returns 1 to match
        // the slider's maximum.
        if (level >= levelCount) return Math.Max(levelCount, 1);
        return level == 0 ? fraction * 0.5f + 0.5f : level + fraction;
    }

    private void FocusTrack(int level, int n)
    {
        // A single level leaves nothing to scroll, and n - 1 would make the divisor below zero.
        if (_levelScrollView is null || n <= 1) return;
        // Scrolls in step with the level reached: level 5 of 11 gives 4 / 10 = 0.4, level 0 and
        // level 1 both give the left end, and the top level the right end.
        _levelScrollView.HorizontalNormalizedPosition = Math.Clamp(Math.Max(level - 1, 0) / (float)(n - 1), 0f, 1f);
    }

    public static bool AnyClaimable(MissionGroup group)
    {
        int count = Entries(group)?.Count ?? 0;
        for (int i = 0; i < count; i++)
            if (IsClaimable(group, i)) return true;
        return false;
    }

    /// <summary>
    /// Looks only at levels already reached. A premium reward counts only for an owner, so players
    /// without the pass get no badge for something they cannot claim.
    /// </summary>
    public static bool AnyLevelRewardClaimable(int level)
    {
        bool owned = IsPremiumOwned();
        for (int i = 0; i < level; i++)
        {
            // The level can exceed the number of flags; such levels are skipped.
            if (ClaimFlags(i) is not { } flags) continue;
            if (!flags.RegularRewardClaimed || (owned && !flags.CarnivalRewardClaimed)) return true;
        }
        return false;
    }

    /// <summary>
    /// Refreshes only progress and claimed state. Titles, targets and callbacks stay as AssignRows
    /// set them, so a new draw needs AssignRows and not just this.
    /// </summary>
    private void UpdateRowCounts(MissionGroup group)
    {
        var entries = Entries(group);
        var rows = Rows(group);
        if (entries is null) return;
        for (int i = 0; i < rows.Count && i < entries.Count; i++) rows[i].UpdateMissionCount(entries[i].ClearedCount, entries[i].Claimed);
    }

    // Opening and tabs -----------------------------------------------------------------------

    public void OpenSeasonPassUIPanel()
    {
        GameAnalytics.LogEvent("EVENT_OPEN_SEASONPASS", "SEASONPASS_ID", DataManager.GetCurrentSeasonPassID());
        seasonPassPanel?.SetActive(true);
        UpdateSeasonPassUIData();
        ResetFaces();
    }

    /// <summary>
    /// Brings the panel back to its reward side with the daily tab chosen and the transaction
    /// section closed, whichever view was left open last time. With no season, or an expired one,
    /// the reward side stays hidden.
    /// </summary>
    private void ResetFaces()
    {
        bool empty = Season() is null || _expiredLastUpdate;
        _levelRewardPanel?.SetActive(!empty);
        _toMissionPanelButton?.SetActive(!empty);
        _missionPanel?.SetActive(false);
        _toRewardPanelButton?.SetActive(false);
        _transactionSection?.SetActive(false);
        SelectTab(MissionGroup.Daily);
    }

    public void OpenMissionFace()
    {
        LogOpenMissionPanel();
        _levelRewardPanel?.SetActive(false);
        _toMissionPanelButton?.SetActive(false);
        _missionPanel?.SetActive(true);
        _toRewardPanelButton?.SetActive(true);
        SelectTab(MissionGroup.Daily);
    }

    public void OpenRewardFace()
    {
        _levelRewardPanel?.SetActive(true);
        _toMissionPanelButton?.SetActive(true);
        _missionPanel?.SetActive(false);
        _toRewardPanelButton?.SetActive(false);
    }

    public void LogOpenMissionPanel() => GameAnalytics.LogEvent("EVENT_SEASONPASS_MISSION_OPEN", "SEASONPASS_ID", DataManager.GetCurrentSeasonPassID());

    public void OnDailyMissionBtnClick() => SelectTab(MissionGroup.Daily);

    public void OnWeeklyMissionBtnClick() => SelectTab(MissionGroup.Weekly);

    public void OnChallengeMissionBtnClick() => SelectTab(MissionGroup.Challenge);

    /// <summary>
    /// Sets all three panels and buttons on each call, so exactly one tab is selected whatever was
    /// open before.
    /// </summary>
    private void SelectTab(MissionGroup group)
    {
        _dailyMissionPanel?.SetActive(group == MissionGroup.Daily);
        _weeklyMissionPanel?.SetActive(group == MissionGroup.Weekly);
        _challengeMissionPanel?.SetActive(group == MissionGroup.Challenge);
        MarkTab(_dailyMissionBtnImage, group == MissionGroup.Daily);
        MarkTab(_weeklyMissionBtnImage, group == MissionGroup.Weekly);
        MarkTab(_challengeBtnImage, group == MissionGroup.Challenge);
    }

    private void MarkTab(UIImage? image, bool selected)
    {
        if (image is null) return;
        image.Color = selected ? _btnSelectedColor : _btnUnselectedColor;
        // Without a sprite for this state the image keeps the one it has, and the colour alone
        // marks the tab.
        if ((selected ? _btnSelectedSprite : _btnUnselectedSprite) is { } sprite) image.Sprite = sprite;
    }

    // Countdowns ---------------------------------------------------------------------------

    protected override void Update()
    {
        if (_expiredLastUpdate) return;
        var season = Season();
        if (season is null) return;
        var now = TimeManager.UtcNow;
        // The texts change once a second; between ticks there is nothing to write.
        long second = now.Ticks / TimeSpan.TicksPerSecond;
        if (second == lastCountdownSecond) return;
        lastCountdownSecond = second;
        // Time left is held at zero, so the last text written before the latch below closes reads
        // 0d 0h 0m and not a negative time.
        var left = Positive(season.EndTimestamp - now);
        if (_seasonEndsInText is not null) _seasonEndsInText.Text = DaysHoursMinutes(left);
        if (DataManager.IsSeasonPassExpired())
        {
            _expiredLastUpdate = true;
            return;
        }
        // The target is tomorrow's reset even when today's is still ahead. Hours leaves out whole
        // days, so the text is right in both cases: with a reset at 05:00, 03:00 gives 26 hours
        // and shows 2h, while 06:00 gives 23 hours and shows 23h.
        var dailyTarget = now.Date + DailyResetTimeOfDay + TimeSpan.FromDays(1);
        var daily = Positive(dailyTarget - now);
        if (_dailyTimespanText is not null) _dailyTimespanText.Text = Invariant(daily.Hours) + "h " + Invariant(daily.Minutes) + "m";
        var weekly = WeeklyTargetReset is { } target ? Positive(target - now) : TimeSpan.Zero;
        if (_weeklyTimespanText is not null) _weeklyTimespanText.Text = Invariant(weekly.Days) + "d " + Invariant(weekly.Hours) + "h ";
    }

    /// <summary>"Expired in " with the largest whole unit left; "Expired in 0 minute" at the end.</summary>
    public static string ExpiredInText(TimeSpan left)
    {
        // Only the largest unit appears, and the rest is cut off: 1 day 23 hours reads "1 day",
        // and 59 seconds falls through to "0 minute".
        if (left.Days > 0) return "Expired in " + Invariant(left.Days) + (left.Days == 1 ? " day" : " days");
        if (left.Hours > 0) return "Expired in " + Invariant(left.Hours) + (left.Hours == 1 ? " hour" : " hours");
        if (left.Minutes > 0) return "Expired in " + Invariant(left.Minutes) + (left.Minutes == 1 ? " minute" : " minutes");
        return "Expired in 0 minute";
    }

    /// <summary>
    /// Hours and minutes are what remains after the larger units, so 26 hours 5 minutes reads 1d 2h
    /// 5m.
    /// </summary>
    public static string DaysHoursMinutes(TimeSpan t) => Invariant(t.Days) + "d " + Invariant(t.Hours) + "h " + Invariant(t.Minutes) + "m";

    private static TimeSpan Positive(TimeSpan t) => t < TimeSpan.Zero ? TimeSpan.Zero : t;

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);

    // Transactions -------------------------------------------------------------------------

    /// <summary>The premium price: the discount applies inside its window, both ends included, rounded in the player's favour.</summary>
    public static int UnlockPrice(SeasonPassData season, DateTime utcNow)
    {
        int price = season.UnlockPriceTicket;
        if (!IsDiscountOpen(season, utcNow)) return price;
        // The negative divisor turns the discount into a negative term: 500 tickets at 20 percent
        // give 500 * 20 / -100 = -100, so the price is 400. IsDiscountOpen has already ruled out a
        // null Discount.
        return price + price * season.Discount!.DiscountPercentage / -100;
    }

    public static bool IsDiscountOpen(SeasonPassData season, DateTime utcNow)
        => season.Discount is { } d && d.StartTimestamp <= utcNow && utcNow <= d.EndTimestamp;

    /// <summary>
    /// Three levels cost 150 tickets. The premium discount plays no part in it.
    /// </summary>
    public int GetBuyLevelPrice() => _buyLevelAmount * LevelPriceTickets;

    public void OpenUnlockPassSection()
    {
        // The boards share one section, so those left from the last visit are hidden before the
        // section is shown.
        HideBoards();
        SetAmountText();
        SetupPriceTexts();
        _transactionSection?.SetActive(true);
        OpenBoard(_unlockOptions);
    }

    public void OpenBuyLevelSection()
    {
        // Reset before the texts are written, so the amount and price shown match what BuyLevel
        // will charge.
        _buyLevelAmount = 1;
        HideBoards();
        SetAmountText();
        SetupPriceTexts();
        _transactionSection?.SetActive(true);
        // At the top level there is nothing left to buy, so the notice opens in place of the
        // purchase board.
        OpenBoard(DataManager.GetSeasonPassPlayerLevel() < LevelCount() ? _buyLevelOption : _maxLevelNotif);
    }

    private void HideBoards()
    {
        foreach (var board in new[] { _unlockConfirmation, _succeedNotif, _failedNotif, _unlockOptions, _buyLevelConfirmation, _buyLevelOption, _maxLevelNotif })
            board?.SetActive(false);
    }

    public void ConfirmFailedTransaction()
    {
        CloseBoard(_failedNotif);
        // Ownership picks the board to return to: level purchase for an owner, the unlock options
        // for anyone else.
        OpenBoard(IsPremiumOwned() ? _buyLevelOption : _unlockOptions);
    }

    public void IncreaseLevel(int amount)
    {
        int level = DataManager.GetSeasonPassPlayerLevel();
        // Capped at the levels left: at level 8 of 10, going from 1 up by 5 gives 2, not 6.
        _buyLevelAmount = level >= LevelCount() ? 0 : Math.Min(_buyLevelAmount + amount, LevelCount() - level);
        SetAmountText();
        SetupPriceTexts();
    }

    public void DecreaseLevel(int amount)
    {
        // Never goes below one level while some are left: 4 down by 10 gives 1.
        _buyLevelAmount = DataManager.GetSeasonPassPlayerLevel() >= LevelCount() ? 0 : Math.Max(_buyLevelAmount - amount, 1);
        SetAmountText();
        SetupPriceTexts();
    }

    private static int LevelCount() => Season()?.RewardList?.Count ?? 0;

    private void SetAmountText()
    {
        if (_levelAmountText is not null) _levelAmountText.Text = Invariant(_buyLevelAmount);
    }

    private void SetupPriceTexts()
    {
        // Hidden first and shown again only inside the window, so the badge disappears once the
        // discount has ended.
        _discountUI?.SetActive(false);
        foreach (var text in _buyLevelPriceTexts) text.Text = Invariant(GetBuyLevelPrice());
        var season = Season();
        if (season is null) return;
        // One reading of the clock serves both the badge and the price, so they cannot disagree at
        // the edge of the window.
        var now = TimeManager.UtcNow;
        if (IsDiscountOpen(season, now))
        {
            _discountUI?.SetActive(true);
            foreach (var text in _discountTexts) text.Text = "-" + Invariant(season.Discount!.DiscountPercentage) + "%";
        }
        foreach (var text in _seasonPassPriceTicketTexts) text.Text = Invariant(UnlockPrice(season, now));
    }

    /// <summary>Buys the chosen number of levels for star tickets; the success board opens once the save commits.</summary>
    public void BuyLevel()
    {
        if (transactionRunning) return;
        // Copied before anything changes, so the levels added, the tickets taken and the product
        // id all use the same number.
        int amount = _buyLevelAmount;
        int price = amount * LevelPriceTickets;
        if (amount <= 0 || Season() is null) return;
        // Checked before the first change to the record, so a refused purchase leaves nothing to
        // undo. A balance equal to the price is enough.
        if (DataManager.GetTicket() < price)
        {
            ShowFailure(NotEnoughTicketsText);
            return;
        }
        GameAnalytics.LogEvent("EVENT_BUY_SEASONPASS_LEVEL", "SEASONPASS_ID", DataManager.GetCurrentSeasonPassID());
        DataManager.AddSeasonPassPlayerLevel(amount);
        DataManager.SubtractStarTicket(price);
        DataManager.AddProductTransaction(BuyLevelProductPrefix + Invariant(amount), RewardGrant.Timestamp(), "Ticket", price);
        // Levels and tickets have changed in memory by now; the success board still waits for the
        // commit.
        StartCoroutine(SaveTransaction(() =>
        {
            UpdateSeasonPassUIData();
            ShowSuccess();
        }));
    }

    public void UnlockUsingTicket()
    {
        if (transactionRunning) return;
        StartCoroutine(UnlockRoutine());
    }

    // Pays once: a second press while the routine runs, or after the pass is owned, spends nothing.
    private IEnumerator UnlockRoutine()
    {
        transactionRunning = true;
        ShowPleaseWait();
        // Gives the cover a frame to appear. The checks follow the wait, so they see the record as
        // it is when the payment is made.
        yield return null;
        var season = Season();
        if (season is null || IsPremiumOwned())
        {
            transactionRunning = false;
            ClosePleaseWaitPanel();
            yield break;
        }
        // Worked out anew at payment, so a discount that has ended since the price was shown no
        // longer applies.
        int price = UnlockPrice(season, TimeManager.UtcNow);
        // The balance is tested before the bonus tickets are added, so the bonus cannot help to
        // pay for the pass.
        if (DataManager.GetTicket() < price)
        {
            transactionRunning = false;
            ClosePleaseWaitPanel();
            ShowFailure(NotEnoughTicketsText);
            yield break;
        }
        GameAnalytics.LogEvent("EVENT_UNLOCK_GOLDPASS", "SEASONPASS_ID", DataManager.GetCurrentSeasonPassID());
        string stamp = RewardGrant.Timestamp();
        // The pass and its bonus costume are recorded as two transactions with one shared stamp;
        // the costume's entry has a price of 0.
        DataManager.AddProductTransaction(DataManager.GetCurrentSeasonPassID(), stamp, "Ticket", price);
        DataManager.AddProductTransaction(season.SkinBonusId ?? string.Empty, stamp, "Reward", 0);
        DataManager.AddPurchasedSeasonPassList(DataManager.GetCurrentSeasonPassID());
        if (!string.IsNullOrEmpty(season.SkinBonusId)) DataManager.AddPurchasedCostume(season.SkinBonusId);
        // The bonus and the price are booked separately, so the balance changes by their
        // difference: a price of 400 with the bonus of 50 lowers it by 350.
        DataManager.AddStarTicket(UnlockBonusTickets);
        DataManager.SubtractStarTicket(price);
        transactionRunning = false;
        yield return SaveTransaction(() =>
        {
            ClosePleaseWaitPanel();
            _seasonUnlockNotification?.ShowNotification(true);
            UpdateSeasonPassUIData();
            ShowSuccess();
        });
    }

    /// <summary>The store page granted the boost pack (pass, bonus costume, levels).</summary>
    public void SuccessBoostUnlock()
    {
        _seasonUnlockNotification?.ShowNotification(true);
        UpdateSeasonPassUIData();
        CloseTransactionSection();
    }

    /// <summary>
    /// Common end of both purchases, matching SaveThenShow for claims. It must run after the record
    /// has been changed, and exactly one of its two callbacks follows. Success runs the purchase's
    /// own display step and then OnSaved; failure leaves the change in memory and opens the failure
    /// board.
    /// </summary>
    private IEnumerator SaveTransaction(Action onCommitted)
    {
        transactionRunning = true;
        yield return SaveConfirmation.Save(() =>
        {
            transactionRunning = false;
            onCommitted();
            OnSaved?.Invoke();
        }, () =>
        {
            transactionRunning = false;
            ClosePleaseWaitPanel();
            UpdateSeasonPassUIData();
            ShowFailure(SaveFailedText);
        });
    }

    private void ShowSuccess()
    {
        _transactionSection?.SetActive(true);
        OpenBoard(_succeedNotif);
    }

    /// <summary>
    /// Also used for failed claims, so it opens the transaction section itself: the board lies
    /// inside it and the section may be closed.
    /// </summary>
    private void ShowFailure(string text)
    {
        if (_failedText is not null) _failedText.Text = text;
        _transactionSection?.SetActive(true);
        OpenBoard(_failedNotif);
    }

    public void OpenBoard(GameObject? board)
    {
        if (board is null) return;
        var rt = RectTransform.Of(board);
        // Shrunk to nothing before it becomes active, so the board does not flash at full size
        // before it grows.
        rt.LocalScale = Vector2.Zero;
        board.SetActive(true);
        rt.ScaleTo(1f, _animDuration);
    }

    public void CloseBoard(GameObject? board)
    {
        if (board is null) return;
        board.SetActive(false);
    }

    public void CloseTransactionSection()
    {
        UpdateSeasonPassUIData();
        HideBoards();
        _transactionSection?.SetActive(false);
    }

    public void ShowPleaseWait() => _pleaseWaitPanel?.SetActive(true);

    public void ClosePleaseWaitPanel() => _pleaseWaitPanel?.SetActive(false);
}
