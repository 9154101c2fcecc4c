using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>
/// A popup advertising a sale pack: shows while its window is open and the player has not bought it.
/// The pack is bought on the store page; the popup's buy button opens it.
/// </summary>
public abstract class SaleNotificationBase : EventNotification
{
    public const string StorePageScene = "Store Page";

    /// <summary>The pack tile on the popup: the pack's name and price as the store page hands them.</summary>
    public UIText? iapProduct;
    public Button? _buyBtn;
    private Action? onPurchase;

    /// <summary>The sale id of the bought-sale list this popup stands for.</summary>
    public abstract string SaleId { get; }

    /// <summary>True when the popup compares with the clock after one frame's wait, as the cloud time arrives.</summary>
    protected virtual bool AwaitsClock => false;

    protected override void Start()
    {
        base.Start();
        _buyBtn?.OnClick.AddListener(OnBuyClicked);
        Objects.FindObjectOfType<ISaleStorePage>()?.SetupSaleUI();
    }

    public void SetupIAPProduct(string? product, Action? purchase)
    {
        if (product is null) return;
        onPurchase = purchase;
        if (iapProduct is not null) iapProduct.Text = product;
    }

    private void OnBuyClicked()
    {
        if (onPurchase is not null)
        {
            onPurchase();
            return;
        }
        var scenes = Runtime.Scenes;
        if (scenes.Catalogue.Contains(StorePageScene)) scenes.LoadScene(StorePageScene);
    }

    public override void ShowNotification()
    {
        if (AwaitsClock) _ = CheckAfterClockAsync();
        else CheckCanShow();
    }

    public override void CheckCanShow()
    {
        base.CheckCanShow();
        if (!AwaitsClock) CheckDate(TimeManager.UtcNow);
    }

    private async Task CheckAfterClockAsync()
    {
        try
        {
            CheckCanShow();
            await TimeManager.GetDatetime();
            if (IsDestroyed) return;
            CheckDate(TimeManager.CurrentDateTime);
        }
        catch (Exception ex)
        {
            Log.Warning($"The sale popup \"{GetKey()}\" could not decide ({ex.Message}); skipped.");
            Skip();
        }
    }

    /// <summary>The window of this sale at the given UTC time.</summary>
    protected abstract bool IsWindowOpen(DateTime now);

    protected virtual string DebugName => GetType().Name;

    private void CheckDate(DateTime now)
    {
        bool eligible = DataManager.IsEligibleForSale(SaleId);
        bool valid = IsWindowOpen(now);
        Log.Info($"{DebugName} check2: {valid && eligible}");
        Require(valid && eligible);
        InitNotification();
    }
}
