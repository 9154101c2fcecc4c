/*
 * Runs the pack store from the incoming pack list to the saved payout. SetPacks keeps the list and
 * starts the icon load, whose completion event builds the tiles once. A request from a tile, or
 * from a holder of the season boost's delegate, goes through HandlePurchaseRequest, Buy and
 * GrantPack to SaveGrant, and only a committed save reaches AnnounceGrant. These steps share the
 * pending completion callback and the unsaved grant. Sale and free-reward buttons follow
 * eligibility and a UTC window instead.
 */
using System.Collections;
using System.Globalization;
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

/// <summary>
/// The store page of product packs, bought through the test store (no money moves). A granted pack pays out in
/// memory, refunds items already owned in star tickets, records the purchase once, and is saved once at the end;
/// its popup, with the amounts actually credited, appears only after that save commits.
/// </summary>
public sealed class IAPStorePage : Behaviour, LiveOps.ISaleStorePage
{
    /// <summary>
    /// Day before month, two digits in the day, month and time parts, and a 12-hour clock with its
    /// AM/PM mark: three in the afternoon is written 03:00:00 PM. Text in another shape fails the
    /// exact parse, and InWindow then reports the window as shut.
    /// </summary>
    public const string DateFormat = "dd/MM/yyyy hh:mm:ss tt";
    public const string SeasonPassBoostPackId = "seasonpass_unlock_boostlevel_sale";
    public const string OrdinaryPackPopup = "PackReward";
    public const int FrameRefundTickets = 100;

    /// <summary>One sale: its button, pack id, window and popups.</summary>
    public sealed record SaleData(Button? SaleBtn, string SaleId, string startDateSale, string endDateSale, string rewardPopup, string rewardCompensatePopup, string eventTracker);

    /// <summary>One free reward's button and window.</summary>
    public sealed record FreeRewardData(Button? freeRewardBtn, string freeRewardId, string startRewardDate, string endRewardDate);

    public GameObject? iapStoreLayout;
    public Template? UIProductTemplate;
    public Transform? ContentPanel;
    public GameObject? LoadingOverlay;
    public string starTicketDiscountStartDate = string.Empty;
    public string starTicketDiscountEndDate = string.Empty;
    public List<SaleData> IapSales = new();
    public List<FreeRewardData> FreeRewards = new();
    public bool SaleUIRequest;
    /// <summary>
    /// Callback of the request in progress; EndRequest takes it out and runs it, which unlocks the
    /// tile's button.
    /// </summary>
    public Action? OnPurchaseCompleted;

    /// <summary>Shown when a granted pack could not be saved; its retry writes the kept record again.</summary>
    public GameObject? saveFailedLayout;

    /// <summary>The purchase stand-in; made from the pack list when none is given.</summary>
    public TestStore? store;

    private List<StorePack>? packs;
    private readonly List<IAPProduct> tiles = new();
    /// <summary>
    /// Set before the build starts and not reset here, so a repeated load event cannot add a second
    /// set of tiles.
    /// </summary>
    private bool tilesBuilt;
    /// <summary>
    /// Filled before each save and cleared only by a commit. It keeps what the announcement needs,
    /// so a retry saves and announces without running the payouts again.
    /// </summary>
    private (StorePack Pack, List<string> Duplicates, int Refunded)? unsavedGrant;

    /// <summary>Raised once a granted pack has been saved.</summary>
    public static event Action<StorePack>? PackGranted;

    /// <summary>The season-pass boost pack and the request that buys it, for the season pass's boost panel.</summary>
    public static event Action<StorePack, IAPProduct.PurchaseEvent>? SeasonPassBoostReady;

    public IReadOnlyList<StorePack>? Packs => packs;

    public IReadOnlyList<IAPProduct> Tiles => tiles;

    protected override void Awake()
    {
        SetupSaleButton();
        SetupFreeRewardButton();
    }

    /// <summary>
    /// The event is static and outlives the page, so OnDisable has to remove this handler;
    /// otherwise a disabled page would still be called and kept in memory.
    /// </summary>
    protected override void OnEnable() => IAPIconProvider.OnLoadComplete += HandleAllIconsLoaded;

    protected override void OnDisable() => IAPIconProvider.OnLoadComplete -= HandleAllIconsLoaded;

    /// <summary>The pack list has arrived: icons first, then the season boost and any sale offers asked for meanwhile.</summary>
    public void SetPacks(List<StorePack> list)
    {
        packs = list;
        // A store assigned beforehand is kept. Without one, a test store is made only if the
        // dialog board exists; if neither is there, Buy ends each request with nothing bought.
        if (store is null && GameCloudDialogs() is { } dialogs)
        {
            var products = new List<StoreProduct>();
            foreach (var pack in list) products.Add(new StoreProduct(pack.id, pack.DisplayTitle, pack.priceText));
            store = new TestStore(products, dialogs);
        }
        // Initialize can raise its completion event before it returns, which is why packs is
        // assigned first: HandleAllIconsLoaded gives up while packs is null.
        IAPIconProvider.Initialize(list);
        SetupSeasonPassBoostUnlock();
        if (SaleUIRequest) SetupSaleUI();
    }

    private static DialogBoard? GameCloudDialogs() => Nettlerun.Game.Cloud.GameCloud.Dialogs;

    public void HandleAllIconsLoaded()
    {
        if (tilesBuilt || packs is null) return;
        tilesBuilt = true;
        StartCoroutine(BuildTiles());
    }

    private IEnumerator BuildTiles()
    {
        if (packs is null || UIProductTemplate is null || ContentPanel is null) yield break;
        var ordinary = new List<StorePack>();
        foreach (var pack in packs)
            if (!pack.IsSale) ordinary.Add(pack);
        // Stable: packs of one price keep their list order.
        var ordered = ordinary.OrderBy(p => p.price).ToList();
        // Read once for the whole build, so all the tiles agree; a window that opens or closes
        // later does not change them by itself.
        bool discount = InWindow(starTicketDiscountStartDate, starTicketDiscountEndDate);
        foreach (var pack in ordered)
        {
            var tile = Objects.Instantiate(UIProductTemplate, ContentPanel).GetComponent<IAPProduct>();
            if (tile is not null)
            {
                tile.OnPurchase += HandlePurchaseRequest;
                tile.Setup(pack);
                tile.SetDiscount(discount);
                tiles.Add(tile);
            }
            // One pack is handled per coroutine step, so Tiles fills up gradually and may be
            // incomplete when read during the build.
            yield return null;
        }
    }

    public void EnableIAPStore(bool enable) => iapStoreLayout?.SetActive(enable);

    /// <summary>Hands the boost pack and this page's request to whoever sells the boost; nothing before the packs are known.</summary>
    public void SetupSeasonPassBoostUnlock()
    {
        // A listener must be attached before this runs, since the event is not replayed; calling
        // the method again raises it again.
        if (FindPack(SeasonPassBoostPackId) is { } pack) SeasonPassBoostReady?.Invoke(pack, HandlePurchaseRequest);
    }

    // Sales and free rewards ---------------------------------------------------------------------

    public void SetupSaleUI()
    {
        if (packs is null)
        {
            // SetPacks sees this flag and calls back here, because the offers below are checked
            // against the pack list.
            SaleUIRequest = true;
            return;
        }
        SaleUIRequest = false;
        foreach (var sale in IapSales)
        {
            // Stricter than SetupSaleButton: the sale's pack must also be in the list, so a button
            // shown in Awake can be hidden here once the packs are known.
            bool open = DataManager.IsEligibleForSale(sale.SaleId) && FindPack(sale.SaleId) is not null && InWindow(sale.startDateSale, sale.endDateSale);
            sale.SaleBtn?.GameObject.SetActive(open);
        }
    }

    public void SetupSaleButton()
    {
        // Runs from Awake, when the packs may not have arrived, so only eligibility and dates are
        // tested.
        foreach (var sale in IapSales)
            sale.SaleBtn?.GameObject.SetActive(DataManager.IsEligibleForSale(sale.SaleId) && InWindow(sale.startDateSale, sale.endDateSale));
    }

    public void SetupFreeRewardButton()
    {
        foreach (var reward in FreeRewards)
            reward.freeRewardBtn?.GameObject.SetActive(DataManager.IsEligibleForSale(reward.freeRewardId) && InWindow(reward.startRewardDate, reward.endRewardDate));
    }

    public string GetStartSaleDate(string saleId) => FindSale(saleId)?.startDateSale ?? string.Empty;

    public string GetEndSaleDate(string saleId) => FindSale(saleId)?.endDateSale ?? string.Empty;

    public string GetStartFreeRewardDate(string freeRewardId) => FindReward(freeRewardId)?.startRewardDate ?? string.Empty;

    public string GetEndFreeRewardDate(string freeRewardId) => FindReward(freeRewardId)?.endRewardDate ?? string.Empty;

    /// <summary>
    /// Hides the button at once but records nothing; SetupFreeRewardButton asks DataManager again,
    /// so the claim has to be stored there for the button to stay hidden.
    /// </summary>
    public void OnRewardClaimed(string freeRewardId)
    {
        foreach (var reward in FreeRewards)
            if (reward.freeRewardId == freeRewardId) reward.freeRewardBtn?.GameObject.SetActive(false);
    }

    /// <summary>UTC now strictly inside the window; a date that does not parse keeps it shut.</summary>
    public static bool InWindow(string start, string end)
    {
        if (!TryUtc(start, out var from) || !TryUtc(end, out var to)) return false;
        var now = TimeManager.UtcNow;
        return to > now && now > from;
    }

    /// <summary>
    /// The text carries no time zone. AssumeUniversal reads it as UTC, and AdjustToUniversal stops
    /// the parser from converting it to local time, so it can be compared with TimeManager.UtcNow.
    /// </summary>
    private static bool TryUtc(string text, out DateTime date)
        => DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out date);

    // Buying -----------------------------------------------------------------------------------

    /// <summary>A tile asks for its pack: the test store confirms it, and a completed purchase is granted.</summary>
    public void HandlePurchaseRequest(StorePack pack, Action onComplete)
    {
        LoadingOverlay?.SetActive(true);
        // Stored before the coroutine starts, because Buy finishes the request through this field.
        OnPurchaseCompleted = onComplete;
        StartCoroutine(Buy(pack));
    }

    private IEnumerator Buy(StorePack pack)
    {
        if (store is null)
        {
            EndRequest();
            Log.Warning("Store page: no purchase service; nothing bought.");
            yield break;
        }
        var task = store.PurchaseAsync(pack.id);
        yield return task;
        // Reading Result on a faulted or cancelled task would throw inside the coroutine and skip
        // EndRequest, so such a task becomes a Failed result carrying the innermost error's
        // message.
        var result = task.IsCompletedSuccessfully ? task.Result : new PurchaseResult(PurchaseStatus.Failed, pack.id, Error: task.Exception?.GetBaseException().Message);
        // A purchase without a transaction id is not granted either: the id is what AlreadyGranted
        // compares to stop a second payout.
        if (result.Status != PurchaseStatus.Purchased || result.TransactionId is null)
        {
            Log.Info("Store page: " + result);
            EndRequest();
            yield break;
        }
        GrantPack(pack, result.TransactionId, result.Receipt ?? string.Empty);
    }

    private void EndRequest()
    {
        // The field is emptied before the callback runs, so a second EndRequest finds nothing to
        // call, and a callback that starts a new request keeps its own entry.
        var done = OnPurchaseCompleted;
        OnPurchaseCompleted = null;
        done?.Invoke();
        LoadingOverlay?.SetActive(false);
    }

    /// <summary>Pays the pack out in memory and saves once; a transaction already granted is not granted again.</summary>
    public void GrantPack(StorePack pack, string transactionId, string receipt)
    {
        // Ends the request before the duplicate check, so the buy button is unlocked on both
        // paths; SaveGrant turns the overlay on again for the save.
        EndRequest();
        if (AlreadyGranted(transactionId))
        {
            Log.Warning("Store page: transaction " + LogMask.Mask(transactionId) + " was already granted.");
            return;
        }
        var duplicates = new List<string>();
        int refunded = 0;
        foreach (var payout in pack.payouts)
        {
            Log.Info("Payout: " + payout.type + ", " + payout.subtype + ", " + payout.quantity.ToString(CultureInfo.InvariantCulture));
            switch (payout.type)
            {
                case PackPayout.PayoutType.Other: PayOther(payout); break;
                case PackPayout.PayoutType.Currency: PayCurrency(payout); break;
                case PackPayout.PayoutType.Item: refunded += PayItem(payout, duplicates); break;
            }
        }
        // Recorded after the payouts but before the save, so both go into the same commit, and a
        // repeat of this id is refused even while that save is outstanding.
        DataManager.AddIAPTransaction(transactionId, pack.id, receipt, Now());
        if (pack.IsSale) DataManager.AddPurchasedSaleProduct(pack.id);
        SaveGrant(pack, duplicates, refunded);
    }

    private void SaveGrant(StorePack pack, List<string> duplicates, int refunded)
    {
        // Used by the first save and by retries, so nothing in here may pay out; the payouts are
        // already in memory.
        unsavedGrant = (pack, duplicates, refunded);
        LoadingOverlay?.SetActive(true);
        ShopSave.Commit(committed =>
        {
            LoadingOverlay?.SetActive(false);
            if (!committed)
            {
                saveFailedLayout?.SetActive(true);
                return;
            }
            unsavedGrant = null;
            AnnounceGrant(pack, duplicates, refunded);
        });
    }

    /// <summary>Writes the granted pack's record again after a failed save.</summary>
    public void OnRetrySaveBtnClick()
    {
        saveFailedLayout?.SetActive(false);
        if (unsavedGrant is { } grant) SaveGrant(grant.Pack, grant.Duplicates, grant.Refunded);
    }

    private void AnnounceGrant(StorePack pack, List<string> duplicates, int refunded)
    {
        // The popup host may be absent; the button, analytics, display refresh and PackGranted
        // steps run without it.
        var popups = Objects.FindObjectOfType<PopupNotificationManager>(includeInactive: true);
        if (pack.IsSale)
        {
            foreach (var sale in IapSales)
            {
                if (sale.SaleId != pack.id) continue;
                // With no duplicates the reward popup opens. With one or more, the compensation
                // popup gets the ids and the refunded total, or no popup opens if the sale has no
                // compensation key.
                if (duplicates.Count == 0) popups?.ShowPopupNotification(sale.rewardPopup);
                else if (sale.rewardCompensatePopup.Length > 0) popups?.ShowCompensationPopupNotification(sale.rewardCompensatePopup, duplicates, refunded);
                sale.SaleBtn?.GameObject.SetActive(false);
            }
            // The loop above handles every entry with this id, while the tracker is logged once,
            // from the first match.
            var tracked = FindSale(pack.id);
            if (tracked is not null && tracked.eventTracker.Length > 0) GameAnalytics.LogEvent(tracked.eventTracker);
        }
        else if (duplicates.Count == 0) popups?.ShowPopupNotification(OrdinaryPackPopup);
        else popups?.ShowCompensationPopupNotification(OrdinaryPackPopup + " Compensation", duplicates, refunded);
        GameAnalytics.LogEvent("EVENT_IAP_PURCHASE", "IAP_ITEM", pack.id);
        ShopManager.UpdateItemDisplay();
        PackGranted?.Invoke(pack);
    }

    private static void PayOther(PackPayout payout)
    {
        if (payout.subtype != "SeasonPassBoostUnlock")
        {
            Log.Warning("Subtype unknown");
            return;
        }
        var seasonId = DataManager.GetCurrentSeasonPassID();
        DataManager.AddProductTransaction(seasonId, Now(), "IAPPayout", 0);
        DataManager.AddPurchasedSeasonPassList(seasonId);
        if (DataManager.GetSeasonPassData(seasonId)?.SkinBonusId is { Length: > 0 } bonus) DataManager.AddPurchasedCostume(bonus);
        // The quantity is a number of levels, cut to a whole number: 10.9 adds 10.
        DataManager.AddSeasonPassPlayerLevel(payout.Whole);
    }

    /// <summary>
    /// An unknown currency is logged and pays nothing, but the pack's other payouts go on and the
    /// purchase is still recorded.
    /// </summary>
    private static void PayCurrency(PackPayout payout)
    {
        if (payout.subtype == StarTicket.CurrencyName) DataManager.AddStarTicket(payout.Whole);
        else if (payout.subtype == Coin.CurrencyName) DataManager.BuyCoin(payout.Whole);
        else Log.Info("Subtype unknown");
    }

    /// <summary>Grants the item, or lists it as a duplicate and refunds it; returns the star tickets refunded.</summary>
    private static int PayItem(PackPayout payout, List<string> duplicates)
    {
        var id = payout.data;
        bool owned;
        switch (payout.subtype)
        {
            // Ownership is read before the item is added; read afterwards, a new item would count
            // as a duplicate and be refunded.
            case "Costume": owned = DataManager.CheckPurchasedCostume(id); if (!owned) DataManager.AddPurchasedCostume(id); break;
            case "Podium": owned = DataManager.CheckPurchasedPodium(id); if (!owned) DataManager.AddPurchasedPodiumList(id); break;
            case "Scoreboard": owned = DataManager.CheckPurchasedScoreboard(id); if (!owned) DataManager.AddPurchasedScoreboardList(id); break;
            case "Emoticon": owned = DataManager.CheckPurchasedEmoticon(id); if (!owned) DataManager.AddPurchasedEmoticonList(id); break;
            case "AvatarFrame": owned = DataManager.CheckPurchasedAvatarFrame(id); if (!owned) DataManager.AddPurchasedAvatarFrameList(id); break;
            default:
                Log.Info("Subtype unknown");
                return 0;
        }
        // Placed before the ownership return, so new and duplicate items are both logged; an
        // unknown subtype has already left.
        DataManager.AddProductTransaction(id, Now(), "IAPPayout", 0);
        if (!owned) return 0;
        duplicates.Add(id);
        // An owned frame refunds a flat 100 tickets whatever its shop record says; other kinds
        // refund their ticket prices. A refund of 0 credits nothing, yet the id stays in
        // duplicates and still leads to the compensation branch.
        int refund = payout.subtype == "AvatarFrame" ? FrameRefundTickets : ShopTicketPrice(id);
        if (refund > 0) DataManager.AddStarTicket(refund);
        return refund;
    }

    /// <summary>Every star-ticket price of the item's shop record, summed; nothing without a record.</summary>
    private static int ShopTicketPrice(string itemId)
    {
        var record = DataManager.GetShopItemDataByItemId(itemId);
        if (record?.Prices is null) return 0;
        // Prices in other currencies and those of zero or less are skipped: 300 and 50 star
        // tickets beside a coin price give 350.
        int sum = 0;
        foreach (var price in record.Prices)
            if (price is not null && price.Currency == StarTicket.CurrencyName && price.Value > 0) sum += price.Value;
        return sum;
    }

    private static bool AlreadyGranted(string transactionId)
    {
        var list = DataManager.GetPlayerData().IAPTransactionList;
        if (list is null) return false;
        foreach (var entry in list)
            if (entry.TransactionId == transactionId) return true;
        return false;
    }

    /// <summary>
    /// Invariant text is month first with a 24-hour clock, unlike DateFormat, so these stamps
    /// cannot be passed to InWindow.
    /// </summary>
    private static string Now() => TimeManager.UtcNow.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives null both for an unknown id and before SetPacks has run, so callers treat the two
    /// alike.
    /// </summary>
    private StorePack? FindPack(string id) => packs?.Find(p => p.id == id);

    private SaleData? FindSale(string id) => IapSales.Find(s => s.SaleId == id);

    private FreeRewardData? FindReward(string id) => FreeRewards.Find(r => r.freeRewardId == id);
}
