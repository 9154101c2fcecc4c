/*
 * Presents one store pack and turns a click into a purchase request for its subscriber. Setup must
 * store a pack and OnPurchase must have a subscriber before Purchase does anything. The subscriber
 * receives HandlePurchaseComplete and has to call it, or the button stays locked.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Shop;

/// <summary>One pack tile: title, description, price text and icon; its buy button asks for the pack and stays locked until the request ends.</summary>
public sealed class IAPProduct : Behaviour
{
    public delegate void PurchaseEvent(StorePack pack, Action onComplete);

    public UIText? NameText;
    public UIText? DescriptionText;
    public UIImage? Icon;
    public UIText? PriceText;
    public Button? PurchaseButton;
    public GameObject? DiscountIcon;
    public StorePack? Model;

    public event PurchaseEvent? OnPurchase;

    protected override void Awake() => PurchaseButton?.OnClick.AddListener(Purchase);

    public void Setup(StorePack pack)
    {
        Model = pack;
        if (NameText is not null) NameText.Text = pack.DisplayTitle;
        if (DescriptionText is not null) DescriptionText.Text = pack.description;
        if (PriceText is not null) PriceText.Text = pack.priceText;
        DiscountIcon?.SetActive(false);
        var icon = IAPIconProvider.GetIcon(pack.id);
        // A missing icon is only logged, so the image keeps the sprite it already had.
        if (icon is null) Log.Info("No Sprite found for " + pack.id + "!");
        else if (Icon is not null) Icon.Sprite = icon;
    }

    public void SetDiscount(bool isDiscount) => DiscountIcon?.SetActive(isDiscount);

    public void Purchase()
    {
        if (Model is null || OnPurchase is null) return;
        if (PurchaseButton is not null) PurchaseButton.Interactable = false;
        // Raised after the lock, so a subscriber that finishes at once still leaves the button
        // unlocked.
        OnPurchase(Model, HandlePurchaseComplete);
    }

    public void HandlePurchaseComplete()
    {
        if (PurchaseButton is not null) PurchaseButton.Interactable = true;
    }
}
