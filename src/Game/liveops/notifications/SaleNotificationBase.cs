using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.LiveOps;

/// <summary>
/// A popup advertising a pack of the store page: its tile shows the pack the page hands over, and its buy
/// button buys it through the page's handler, or opens the store page when no page is in the scene.
/// </summary>
public abstract class SaleNotificationBase : EventNotification
{
    public const string StorePageScene = "Store Page";

    /// <summary>The pack tile on the popup: the pack's name and price as the store page hands them.</summary>
    public UIText? iapProduct;
    public Button? _buyBtn;
    private Action? onPurchase;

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
}
