/*
 * Carries an event item from its tile to the purchase confirmation. EventShopDisplay supplies the
 * data through SetButtonComponent, which also shows the button; the click handler added in Awake
 * later passes that same data to ShopManagerUI.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

/// <summary>The event tile's price button: opens the shop's confirmation with the tile's item and event price.</summary>
public sealed class EventShopBuyBtn : Behaviour
{
    public ShopCurrency? _currency;
    public UIImage? _icon;
    public UIText? _priceTMP;
    private EventShopDisplay.EventItemInformation? _itemInformation;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(HandleOnButtonClick);

    public void SetButtonComponent(EventShopDisplay.EventItemInformation info)
    {
        _itemInformation = info;
        _currency = info.Price.currency;
        if (_icon is not null) _icon.Sprite = _currency.icon;
        // Shows the amount from ShopRules.Charged, not a raw field of the price.
        if (_priceTMP is not null) _priceTMP.Text = ShopRules.Number(ShopRules.Charged(info.Price));
        GameObject.SetActive(true);
    }

    public void HandleOnButtonClick()
    {
        // Clicks before SetButtonComponent has run find null here and do nothing.
        if (_itemInformation is not { } info) return;
        var shop = Objects.FindObjectOfType<ShopManagerUI>(includeInactive: true);
        if (shop is null) return;
        shop.PlayBuyConfirmationLayoutAnim();
        shop.OnBuyEventItemClicked(info);
    }
}
