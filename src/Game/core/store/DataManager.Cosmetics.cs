/*
 * Reads and changes the owned and equipped items in the shared _playerData record. Shop items end
 * in the add methods here, and the avatar, frame, podium and scoreboard setters accept only ids
 * found in the matching owned list. The getters of the seeded lists fill an absent or empty list
 * from Cosmetics and store it back, so Cosmetics should be registered before ids are added: a list
 * that already holds an id is not seeded. Only GetTrialCostumeList and AddIAPTransaction call
 * SaveManager directly; after other changes, saving is up to the caller.
 */
using Nettlerun.Cloud;
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

// What the player owns and wears: cosmetics, costumes, trials, generic items, grants, purchases and sales.
public static partial class DataManager
{
    private const int OwnedTrialCompensationTickets = 10;

    /// <summary>The seed sets of the cosmetics catalogues; registered by the catalogues once loaded.</summary>
    public static ICosmeticDefaults Cosmetics { get; set; } = NoCosmeticDefaults.Instance;

    /// <summary>Raised after an avatar is added, so the owned avatar pictures are loaded again.</summary>
    public static event Action? PurchasedAvatarAdded;

    // Avatars --------------------------------------------------------------------

    public static List<string> GetPurchasedAvatarList() => _playerData.PurchasedAvatarList = Seeded(_playerData.PurchasedAvatarList, Cosmetics.FreeAvatarIds);

    public static bool HaveAvatarList() => GetPurchasedAvatarList() is not null;

    /// <summary>
    /// Copies the free ids, so later purchases do not alter the catalogue's own list; avatars
    /// bought so far are dropped.
    /// </summary>
    public static void ResetPurchasedAvatarList() => _playerData.PurchasedAvatarList = new List<string>(Cosmetics.FreeAvatarIds);

    /// <summary>
    /// Stores the caller's list itself, without a copy, so later additions appear in it too. A null
    /// or empty list is replaced by the free avatars at the next read.
    /// </summary>
    public static void SetPurchasedAvatarList(List<string>? list) => _playerData.PurchasedAvatarList = list;

    public static bool CheckPurchasedAvatar(string? avatarId) => ContainsId(GetPurchasedAvatarList(), avatarId);

    public static void AddPurchasedAvatar(string avatarId)
    {
        // The getter stores the list it returns, so adding to it changes the player's record even
        // when the list was absent before.
        var list = GetPurchasedAvatarList();
        // Leaving here for an owned avatar also skips the event, so the pictures are not loaded
        // again for nothing.
        if (list.Contains(avatarId)) return;
        list.Add(avatarId);
        Handlers.Raise(PurchasedAvatarAdded);
    }

    public static bool CheckAvatarValidation(string? avatarId) => CheckPurchasedAvatar(avatarId);

    /// <summary>
    /// An id that is not owned is ignored without notice and the old selection stays. Null is never
    /// owned, so this method cannot clear the selection.
    /// </summary>
    public static void SetSelectedAvatar(string? avatarId)
    {
        if (CheckAvatarValidation(avatarId)) _playerData.SelectedAvatar = avatarId;
    }

    /// <summary>
    /// Writes the default into the record on first read, so reading can change what
    /// HaveSelectedAvatar answers. Only null is replaced; an empty string is returned as it is.
    /// </summary>
    public static string? GetSelectedAvatar() => _playerData.SelectedAvatar ??= Cosmetics.DefaultAvatarId;

    /// <summary>
    /// Looks at the stored value without filling in the default, so it can tell a record that has
    /// no selection yet.
    /// </summary>
    public static bool HaveSelectedAvatar() => _playerData.SelectedAvatar is not null;

    // Avatar frames -----------------------------------------------------------------

    public static List<string> GetPurchasedAvatarFrameList() => _playerData.PurchasedAvatarFrameList = Seeded(_playerData.PurchasedAvatarFrameList, Cosmetics.FreeFrameIds);

    /// <summary>
    /// Replaces the owned frames with a fresh copy of the free ones; bought frames are lost.
    /// </summary>
    public static void ResetPurchasedAvatarFrameList() => _playerData.PurchasedAvatarFrameList = new List<string>(Cosmetics.FreeFrameIds);

    /// <summary>
    /// Keeps the caller's list without a copy, as with avatars; null or empty leads to seeding at
    /// the next read.
    /// </summary>
    public static void SetPurchasedAvatarFrameList(List<string>? list) => _playerData.PurchasedAvatarFrameList = list;

    public static bool CheckPurchasedAvatarFrame(string? frameId) => ContainsId(GetPurchasedAvatarFrameList(), frameId);

    /// <summary>
    /// Adds a frame once; unlike AddPurchasedAvatar it raises no event.
    /// </summary>
    public static void AddPurchasedAvatarFrameList(string frameId) => AddOnce(GetPurchasedAvatarFrameList(), frameId);

    public static bool CheckAvatarFrmValidation(string? frameId) => CheckPurchasedAvatarFrame(frameId);

    public static void SetSelectedAvatarFrame(string? frameId)
    {
        if (CheckAvatarFrmValidation(frameId)) _playerData.SelectedAvatarFrame = frameId;
    }

    /// <summary>
    /// Stores the default frame when none is selected, so the next call finds it in the record.
    /// </summary>
    public static string? GetSelectedAvatarFrame() => _playerData.SelectedAvatarFrame ??= Cosmetics.DefaultFrameId;

    public static bool HaveSelectedAvatarFrame() => _playerData.SelectedAvatarFrame is not null;

    // Emotes ------------------------------------------------------------------------

    public static List<string> GetPurchasedEmoticonList() => _playerData.PurchasedEmoticonList = Seeded(_playerData.PurchasedEmoticonList, Cosmetics.DefaultEmoticonIds);

    /// <summary>
    /// Drops bought emotes and starts again from a copy of the default ones.
    /// </summary>
    public static void ResetPurchasedEmoticon() => _playerData.PurchasedEmoticonList = new List<string>(Cosmetics.DefaultEmoticonIds);

    public static void SetPurchasedEmoticonList(List<string>? list) => _playerData.PurchasedEmoticonList = list;

    public static bool CheckPurchasedEmoticon(string? emoticonId) => ContainsId(GetPurchasedEmoticonList(), emoticonId);

    public static void AddPurchasedEmoticonList(string emoticonId) => AddOnce(GetPurchasedEmoticonList(), emoticonId);

    // Podiums ------------------------------------------------------------------------

    public static List<string> GetPurchasedPodiumList() => _playerData.PurchasedPodiumList = Seeded(_playerData.PurchasedPodiumList, SingleSeed(Cosmetics.DefaultPillarId));

    /// <summary>
    /// SingleSeed turns a missing default into an empty list, so the reset never stores a null
    /// entry.
    /// </summary>
    public static void ResetPurchasedPodium() => _playerData.PurchasedPodiumList = new List<string>(SingleSeed(Cosmetics.DefaultPillarId));

    /// <summary>Adopts the list and appends the default podium to it, even when it is already there.</summary>
    public static void SetPurchasedPodiumList(List<string>? list)
    {
        _playerData.PurchasedPodiumList = list;
        // Record and caller share this list, so the caller sees the addition: a list of "a" and
        // "b" with default "p" becomes "a", "b", "p" for both. A null list stays null and is
        // seeded by the getter.
        if (list is not null && Cosmetics.DefaultPillarId is { } id) list.Add(id);
    }

    public static bool CheckPurchasedPodium(string? podiumId) => ContainsId(GetPurchasedPodiumList(), podiumId);

    public static void AddPurchasedPodiumList(string podiumId) => AddOnce(GetPurchasedPodiumList(), podiumId);

    public static bool CheckPodiumValidation(string? podiumId) => CheckPurchasedPodium(podiumId);

    /// <summary>
    /// Changes the selection only for a podium in the owned list, which the check seeds first, so
    /// the default podium can be chosen on a new record.
    /// </summary>
    public static void SetSelectedPodium(string? podiumId)
    {
        if (CheckPodiumValidation(podiumId)) _playerData.SelectedPodium = podiumId;
    }

    public static string? GetSelectedPodium()
    {
        // An empty string counts as no selection here, unlike for avatars and frames, where only
        // null is replaced by the default.
        if (string.IsNullOrEmpty(_playerData.SelectedPodium)) _playerData.SelectedPodium = Cosmetics.DefaultPillarId;
        return _playerData.SelectedPodium;
    }

    public static bool HaveSelectedPodium() => _playerData.SelectedPodium is not null;

    // Scoreboards ----------------------------------------------------------------------

    public static List<string> GetPurchasedScoreboardList() => _playerData.PurchasedScoreboardList = Seeded(_playerData.PurchasedScoreboardList, SingleSeed(Cosmetics.DefaultScoreboardId));

    /// <summary>
    /// Leaves only the default scoreboard owned, or none when the catalogue names no default.
    /// </summary>
    public static void ResetPurchasedScoreboard() => _playerData.PurchasedScoreboardList = new List<string>(SingleSeed(Cosmetics.DefaultScoreboardId));

    /// <summary>Adopts the list and appends the default scoreboard to it, even when it is already there.</summary>
    public static void SetPurchasedScoreboardList(List<string>? list)
    {
        _playerData.PurchasedScoreboardList = list;
        // The default goes into the caller's own list, since it is stored without a copy.
        if (list is not null && Cosmetics.DefaultScoreboardId is { } id) list.Add(id);
    }

    public static bool CheckPurchasedScoreboard(string? scoreboardId) => ContainsId(GetPurchasedScoreboardList(), scoreboardId);

    public static void AddPurchasedScoreboardList(string scoreboardId) => AddOnce(GetPurchasedScoreboardList(), scoreboardId);

    public static bool CheckScoreboardValidation(string? scoreboardId) => CheckPurchasedScoreboard(scoreboardId);

    /// <summary>
    /// An id missing from the owned scoreboards leaves the current selection as it was.
    /// </summary>
    public static void SetSelectedScoreboard(string? scoreboardId)
    {
        if (CheckScoreboardValidation(scoreboardId)) _playerData.SelectedScoreboard = scoreboardId;
    }

    public static string? GetSelectedScoreboard()
    {
        // Null and empty both give way to the default, which is stored; the result is still null
        // when there is no default.
        if (string.IsNullOrEmpty(_playerData.SelectedScoreboard)) _playerData.SelectedScoreboard = Cosmetics.DefaultScoreboardId;
        return _playerData.SelectedScoreboard;
    }

    public static bool HaveSelectedScoreboard() => _playerData.SelectedScoreboard is not null;

    // Costumes --------------------------------------------------------------------------

    public static List<string> GetPurchasedCostumeList() => _playerData.PurchasedCostumeList ??= new List<string>();

    /// <summary>
    /// Reads the field rather than the getter, so asking creates no list; costumes have no free
    /// seed, and an absent list means nothing is owned.
    /// </summary>
    public static bool CheckPurchasedCostume(string? costumeId) => ContainsId(_playerData.PurchasedCostumeList, costumeId);

    public static void AddPurchasedCostume(string costumeId) => AddOnce(GetPurchasedCostumeList(), costumeId);

    /// <summary>
    /// Copies the list, unlike the avatar, frame, emote, podium and scoreboard setters, so later
    /// changes by the caller do not reach the record.
    /// </summary>
    public static void SetPurchasedCostumeList(List<string>? list) => _playerData.PurchasedCostumeList = list is null ? null : new List<string>(list);

    public static List<SelectedCostume> GetSelectedCostumeList() => _playerData.SelectedCostumeList ??= new List<SelectedCostume>();

    /// <summary>
    /// Appends without checking ownership or an existing entry for the character.
    /// GetCharacterCostumeId returns the first match, so use UpdateSelectedCostume to change the
    /// costume of a character already listed.
    /// </summary>
    public static void AddSelectedCostume(string charName, string costumeId) => GetSelectedCostumeList().Add(new SelectedCostume(charName, costumeId));

    /// <summary>
    /// Only the list is copied; the entries are shared with the caller, and UpdateSelectedCostume
    /// changes them in place.
    /// </summary>
    public static void SetSelectedCostumeList(List<SelectedCostume>? list)
        => _playerData.SelectedCostumeList = list is null ? null : new List<SelectedCostume>(list);

    /// <summary>Equips the costume on every entry of the character when it is owned or on trial; adds no entry.</summary>
    public static void UpdateSelectedCostume(string charName, string costumeId)
    {
        if (!CheckCostumeValidation(costumeId)) return;
        var list = _playerData.SelectedCostumeList;
        if (list is null) return;
        foreach (var entry in list)
        {
            if (entry.CharName != charName) continue;
            entry.CostumeId = costumeId;
            // Logged once for each matching entry, even if that entry already had this costume.
            GameAnalytics.LogEvent("EVENT_SELECT_COSTUME", "COSTUME_NAME", costumeId);
        }
    }

    /// <summary>
    /// Returns the first entry's costume for the character; null covers both a missing list and a
    /// character without an entry.
    /// </summary>
    public static string? GetCharacterCostumeId(string? charName)
    {
        var list = _playerData.SelectedCostumeList;
        if (list is null) return null;
        foreach (var entry in list)
            if (entry.CharName == charName) return entry.CostumeId;
        return null;
    }

    /// <summary>
    /// True when any character wears the costume, whichever one it is.
    /// </summary>
    public static bool CheckSelectedCostume(string? costumeId)
    {
        var list = _playerData.SelectedCostumeList;
        if (list is null) return false;
        foreach (var entry in list)
            if (entry.CostumeId == costumeId) return true;
        return false;
    }

    /// <summary>
    /// Null when no costume data is found for the id.
    /// </summary>
    public static string? GetCharacterNameFromCostumeId(string? costumeItemId) => GetCostumeData(costumeItemId)?.Character;

    /// <summary>Owned, or on the trial list whether or not the trial has ended.</summary>
    public static bool CheckCostumeValidation(string? costumeId) => CheckPurchasedCostume(costumeId) || CheckTrialCostume(costumeId);

    // Trials ------------------------------------------------------------------------------

    public static bool CheckTrialCostume(string? costumeId) => GetTrialCostumeDataByID(costumeId) is not null;

    /// <summary>
    /// The end itself no longer counts: a trial ending at 12:00:00 is over at exactly 12:00:00.
    /// DateTime comparison ignores the kind, so the stored end must be in UTC.
    /// </summary>
    public static bool CheckTrialCostumeNotExpired(string? costumeId)
    {
        var trial = GetTrialCostumeDataByID(costumeId);
        return trial is not null && trial.EndTrialTimestamp > TimeManager.UtcNow;
    }

    /// <summary>The trial list; a record without one gets an empty list, which is saved at once.</summary>
    public static List<TrialCostumeData> GetTrialCostumeList()
    {
        if (_playerData.TrialCostumeList is { } list) return list;
        list = new List<TrialCostumeData>();
        _playerData.TrialCostumeList = list;
        SaveManager.SaveData();
        return list;
    }

    /// <summary>
    /// Reads the field instead of GetTrialCostumeList, so a mere check neither creates a list nor
    /// triggers a save.
    /// </summary>
    public static TrialCostumeData? GetTrialCostumeDataByID(string? costumeId)
    {
        var list = _playerData.TrialCostumeList;
        if (list is null) return null;
        foreach (var trial in list)
            if (trial.CostumeId == costumeId) return trial;
        return null;
    }

    /// <summary>Lends a costume until the UTC end; an owned costume gives 10 star tickets instead.</summary>
    public static void AddTrialCostumeList(string costumeId, DateTime endTrialTime)
    {
        // Ownership is tested first, so an owned costume never gets a trial entry from here, and
        // each such call pays the tickets again.
        if (CheckPurchasedCostume(costumeId))
        {
            AddStarTicket(OwnedTrialCompensationTickets);
            return;
        }
        var existing = GetTrialCostumeDataByID(costumeId);
        if (existing is not null)
        {
            // The new end replaces the old one, even when it is earlier; the remaining time is not
            // added. Updating in place keeps one entry per costume.
            existing.EndTrialTimestamp = endTrialTime;
            return;
        }
        (_playerData.TrialCostumeList ??= new List<TrialCostumeData>()).Add(new TrialCostumeData(costumeId, endTrialTime));
    }

    // Generic items (in memory only) ---------------------------------------------------------

    public static void AddPurchaseditem(string itemId) => AddOnce(GetPurchasedItemList(), itemId);

    /// <summary>
    /// A missing list counts as nothing owned and is not created by asking.
    /// </summary>
    public static bool CheckPurchasedItem(string? itemId) => ContainsId(_playerData.PurchasedItemList, itemId);

    public static List<string> GetPurchasedItemList() => _playerData.PurchasedItemList ??= new List<string>();

    /// <summary>
    /// Stores a copy, so the caller keeps its own list; null clears the record until the getter
    /// makes an empty list.
    /// </summary>
    public static void SetPurchasedItemList(List<string>? list) => _playerData.PurchasedItemList = list is null ? null : new List<string>(list);

    // Grants, purchases and sales ----------------------------------------------------------------

    public static void AddProductTransaction(string productId, string purchaseTimestamp, string currency, int price)
        => (_playerData.ProductTransactionList ??= new()).Add(new ProductTransactionData(productId, purchaseTimestamp, currency, price));

    /// <summary>
    /// Searches the shop transactions only, not the real-money records. The id must be the one
    /// given to RecordTransaction, for a costume its costumeId and not its shopItemId.
    /// </summary>
    public static bool CheckPurchasedValidation(string? productId)
    {
        var list = _playerData.ProductTransactionList;
        if (list is null) return false;
        foreach (var t in list)
            if (t.ProductId == productId) return true;
        return false;
    }

    /// <summary>Records a real-money purchase and sends it to the purchase collection; the player document is not saved here.</summary>
    public static void AddIAPTransaction(string transactionId, string productId, string receipt, string purchaseTimestamp)
    {
        // Transaction ids and receipts are masked: the log may end up in files.
        Log.Info("Add IAP Transaction: " + LogMask.Mask(transactionId) + ", " + productId + ", " + LogMask.Mask(receipt) + ", " + purchaseTimestamp);
        // The same record goes into the player's list and to the purchase collection, so both hold
        // identical, unmasked values.
        var record = new IAPTransactionData(transactionId, productId, receipt, purchaseTimestamp);
        (_playerData.IAPTransactionList ??= new()).Add(record);
        SaveManager.SaveIAPTransactionData(record);
    }

    /// <summary>
    /// A sale product can be taken once: it is eligible until its name is in the list. A missing or
    /// empty list, or a null name, also gives true.
    /// </summary>
    public static bool IsEligibleForSale(string? saleProductName)
    {
        var list = _playerData.PurchasedSaleProduct;
        return list is null || list.Count == 0 || !ContainsId(list, saleProductName);
    }

    public static void AddPurchasedSaleProduct(string saleProductName) => AddOnce(_playerData.PurchasedSaleProduct ??= new(), saleProductName);

    // Helpers ------------------------------------------------------------------------------------

    /// <summary>The owned list, or a new list holding only the seed when it is absent or empty; nothing owned is dropped.</summary>
    private static List<string> Seeded(List<string>? owned, IReadOnlyList<string> seed) => owned is { Count: > 0 } ? owned : new List<string>(seed);

    /// <summary>
    /// Wraps one default id as a seed list; null becomes an empty list, so no null entry reaches an
    /// owned list.
    /// </summary>
    private static IReadOnlyList<string> SingleSeed(string? id) => id is null ? Array.Empty<string>() : new[] { id };

    /// <summary>
    /// Compares ids exactly, including letter case, so "Hat" does not match "hat". A null id or
    /// list gives false, which is why the selection setters refuse null.
    /// </summary>
    private static bool ContainsId(List<string>? list, string? id)
    {
        if (list is null || id is null) return false;
        foreach (var entry in list)
            if (string.Equals(entry, id, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Keeps ids unique and in order of addition. The id must not be null, since ContainsId never
    /// matches null and a repeated null would be added each time.
    /// </summary>
    private static void AddOnce(List<string> list, string id)
    {
        if (!ContainsId(list, id)) list.Add(id);
    }
}
