/*
 * Reads and changes the feature records inside the shared _playerData, and searches the catalogue
 * lists in _serverData. Each player record or list is created the first time it is touched, so a
 * new or partly filled player document needs no setup. Notifications and codes follow one pattern:
 * a Find method scans for the key, Update changes the entry or adds one, and Get turns "no entry"
 * into true. Changes stay in memory until something calls SaveManager.SaveData; of the methods
 * here, ResetDailyAdsData does that itself.
 */
namespace Nettlerun.Game.Core;

// Notification state, promotional codes, coin pool, rewarded-ad counters and catalogue lookups.
public static partial class DataManager
{
    /// <summary>
    /// Used by both the daily reset and GetRestoreCoinAdsData, so a new player and a reset player
    /// start from the same count.
    /// </summary>
    private const int DailyRestoreAdAllowance = 5;

    // Notification state -------------------------------------------------------------

    public static EventNotificationData? FindNotificationData(string? key)
    {
        // Storing the new list back, not just using it locally, is what lets AddNotificationData
        // add to the list straight after calling this method.
        var list = _playerData.EventNotificationsList ??= new List<EventNotificationData>();
        foreach (var entry in list)
            if (string.Equals(entry.Key, key, StringComparison.Ordinal)) return entry;
        return null;
    }

    /// <summary>
    /// Does nothing when the key already has an entry, so both flags of that entry survive a
    /// repeated add and keys stay unique.
    /// </summary>
    public static void AddNotificationData(string key, bool canShowToday, bool onlyShowOnce)
    {
        if (FindNotificationData(key) is not null) return;
        // The list cannot be null here, because FindNotificationData on the line above has just
        // created it if needed.
        _playerData.EventNotificationsList!.Add(new EventNotificationData(key, canShowToday, onlyShowOnce));
    }

    /// <summary>Changes only whether an existing entry may show today; a new key gets a new entry.</summary>
    public static void UpdateNotificationList(string key, bool canShowToday, bool onlyShowOnce)
    {
        var entry = FindNotificationData(key);
        if (entry is null)
        {
            AddNotificationData(key, canShowToday, onlyShowOnce);
            return;
        }
        // The onlyShowOnce argument is not applied to an existing entry: one added with true stays
        // show-once even if this call passes false, and so still survives the daily reset.
        entry.CanShowToday = canShowToday;
    }

    /// <summary>Whether the notification may show today; true when it has no entry.</summary>
    public static void GetNotificationData(string? key, out bool canShowToday)
        => canShowToday = FindNotificationData(key)?.CanShowToday ?? true;

    /// <summary>
    /// Drops show-once entries too, unlike ResetDailyNotification, so every key may show again.
    /// </summary>
    public static void ResetNotification() => _playerData.EventNotificationsList = new List<EventNotificationData>();

    /// <summary>The daily reset forgets every notification except the show-once ones.</summary>
    public static void ResetDailyNotification()
        => (_playerData.EventNotificationsList ??= new List<EventNotificationData>()).RemoveAll(static e => !e.OnlyShowOnce);

    // Promotional codes ------------------------------------------------------------------

    public static RedemptionCodeData? FindRedemptionCode(string? code)
    {
        var list = _playerData.RedemptionCodesList ??= new List<RedemptionCodeData>();
        foreach (var entry in list)
            if (string.Equals(entry.Code, code, StringComparison.Ordinal)) return entry;
        return null;
    }

    /// <summary>
    /// With the list empty, GetRedemptionCodeData answers true for every code again.
    /// </summary>
    public static void ResetRedemptionCodeList() => _playerData.RedemptionCodesList = new List<RedemptionCodeData>();

    /// <summary>
    /// Appends without looking for the code first. Lookups return the first match, so a second
    /// entry for one code would never be read; UpdateRedemptionCodeData does the check before it
    /// comes here.
    /// </summary>
    public static void AddRedemptionCodeData(string code, bool canClaim)
        => (_playerData.RedemptionCodesList ??= new List<RedemptionCodeData>()).Add(new RedemptionCodeData(code, canClaim));

    /// <summary>Whether the code may be claimed; true when the player has no entry for it.</summary>
    public static void GetRedemptionCodeData(string? code, out bool canClaim)
        => canClaim = FindRedemptionCode(code)?.CanClaim ?? true;

    /// <summary>
    /// Records a claim for a known or unknown code: passing false for a code without an entry adds
    /// one, and the next GetRedemptionCodeData then gives false instead of the default true.
    /// </summary>
    public static void UpdateRedemptionCodeData(string code, bool canClaim)
    {
        var entry = FindRedemptionCode(code);
        if (entry is null)
        {
            AddRedemptionCodeData(code, canClaim);
            return;
        }
        entry.CanClaim = canClaim;
    }

    // Coin pool ------------------------------------------------------------------------------

    private static CoinPoolPlayerData CoinPool => _playerData.CoinPoolData ??= new CoinPoolPlayerData();

    /// <summary>Sets the pool's energy; the flag is kept for callers and changes nothing.</summary>
    public static void UpdateCoinPoolData(int amount, bool setNewChargeTime) => CoinPool.AmountLeft = amount;

    /// <summary>
    /// Stores an absolute amount, not a change, and leaves the charge time and cooldown as they
    /// are.
    /// </summary>
    public static void UpdateCoinPoolAmount(int amount) => CoinPool.AmountLeft = amount;

    /// <summary>
    /// Replaces the whole record, so the charge time and cooldown are reset together with the
    /// energy.
    /// </summary>
    public static void ResetCoinPoolData() => _playerData.CoinPoolData = new CoinPoolPlayerData();

    /// <summary>
    /// The time is kept as text and not parsed here; its format is a matter between the code that
    /// writes it and the code that reads it.
    /// </summary>
    public static void UpdateCoinPoolChargeTime(string? startChargeTime) => CoinPool.StartChargeTime = startChargeTime;

    public static void UpdateCoinPoolLastCooldown(float lastCooldown) => CoinPool.LastCooldown = lastCooldown;

    public static void GetCoinPoolData(out int amountLeft, out string? startChargeTime, out float lastCooldown)
    {
        // Reading also creates the record when the player has none, and then returns the defaults
        // of a new one.
        var pool = CoinPool;
        amountLeft = pool.AmountLeft;
        startChargeTime = pool.StartChargeTime;
        lastCooldown = pool.LastCooldown;
    }

    // Rewarded ads and buffs -------------------------------------------------------------------

    private static AdsPlayerData Ads => _playerData.AdsData ??= new AdsPlayerData();

    /// <summary>The daily reset: the ticket ad may be taken again and five restore ads are allowed; saves.</summary>
    public static void ResetDailyAdsData()
    {
        // RestoreCoinChargeTime is left untouched by this reset; just the claim flag and the count
        // change.
        Ads.IsDailyClaimed = false;
        Ads.RestoreCointCount = DailyRestoreAdAllowance;
        SaveManager.SaveData();
    }

    public static void ResetAdsData() => _playerData.AdsData = new AdsPlayerData();

    public static void UpdateDailyRewardAdsData(bool isClaimed) => Ads.IsDailyClaimed = isClaimed;

    public static void GetDailyRewardAdsData(out bool isClaimed) => isClaimed = Ads.IsDailyClaimed;

    /// <summary>
    /// The two values belong together: a null time marks the restore ads as unused, so a count of 2
    /// stored with null is read back as 5.
    /// </summary>
    public static void UpdateRestoreCoinAdsData(int count, string? time)
    {
        Ads.RestoreCointCount = count;
        Ads.RestoreCoinChargeTime = time;
    }

    /// <summary>The restore-ad allowance; a player who never used a restore ad has the daily five.</summary>
    public static void GetRestoreCoinAdsData(out int count, out string? time)
    {
        var ads = Ads;
        // This read writes to the record, so the stored count agrees with the value handed out.
        if (ads.RestoreCoinChargeTime is null) ads.RestoreCointCount = DailyRestoreAdAllowance;
        count = ads.RestoreCointCount;
        time = ads.RestoreCoinChargeTime;
    }

    /// <summary>
    /// Stores the buff's state for the player document. AddCoin and AddPlayerExp take their
    /// doubling from AppFlags.BuffDoubleRewardActive, not from this value.
    /// </summary>
    public static void UpdateBuffDoubleRewardAdsData(bool isActive, string? time)
    {
        Ads.BuffChargeTime = time;
        Ads.IsBuffActive = isActive;
    }

    public static void GetBuffDoubleRewardAdsData(out bool isActive, out string? time)
    {
        isActive = Ads.IsBuffActive;
        time = Ads.BuffChargeTime;
    }

    /// <summary>
    /// Stored separately from the double-reward buff. AddSeasonPassExp looks at
    /// AppFlags.BuffEXPSeasonPassActive when it works out the bonus.
    /// </summary>
    public static void UpdateBuffEXPSeasonPassData(bool isActive, string? time)
    {
        Ads.EXPBuffChargeTime = time;
        Ads.IsEXPBuffActive = isActive;
    }

    public static void GetBuffEXPSeasonPassData(out bool isActive, out string? time)
    {
        isActive = Ads.IsEXPBuffActive;
        time = Ads.EXPBuffChargeTime;
    }

    // Catalogue lookups (first match; absent before the catalogue is loaded) ------------------------

    public static ShopItemsData? GetShopItemData(string? shopItemId)
    {
        var items = _serverData.ShopItemList;
        if (items is null) return null;
        // Null rows in the list are skipped, and the comparison is ordinal, so ids must match in
        // case as well.
        foreach (var item in items)
            if (item is not null && string.Equals(item.ShopItemId, shopItemId, StringComparison.Ordinal)) return item;
        return null;
    }

    /// <summary>
    /// Searches by the item being sold, not by the shop entry's own id. If several entries sell one
    /// item, the first in catalogue order is returned.
    /// </summary>
    public static ShopItemsData? GetShopItemDataByItemId(string? itemId)
    {
        var items = _serverData.ShopItemList;
        if (items is null) return null;
        foreach (var item in items)
            if (item is not null && string.Equals(item.ItemId, itemId, StringComparison.Ordinal)) return item;
        return null;
    }

    /// <summary>
    /// Takes the costume's ItemId and returns the catalogue's own object, so a change made to the
    /// result changes the catalogue in memory.
    /// </summary>
    public static CostumeData? GetCostumeData(string? costumeItemId)
    {
        var costumes = _serverData.Costume;
        if (costumes is null) return null;
        foreach (var costume in costumes)
            if (costume is not null && string.Equals(costume.ItemId, costumeItemId, StringComparison.Ordinal)) return costume;
        return null;
    }

    public static PillarData? GetPillarData(string? pillarItemId)
    {
        var pillars = _serverData.Pillar;
        if (pillars is null) return null;
        foreach (var pillar in pillars)
            if (pillar is not null && string.Equals(pillar.ItemId, pillarItemId, StringComparison.Ordinal)) return pillar;
        return null;
    }

    public static ScoreboardData? GetScoreboardData(string? scoreboardItemId)
    {
        var boards = _serverData.Scoreboard;
        if (boards is null) return null;
        foreach (var board in boards)
            if (board is not null && string.Equals(board.ItemId, scoreboardItemId, StringComparison.Ordinal)) return board;
        return null;
    }
}
