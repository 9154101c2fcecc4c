/*
 * Shows one price of the open item and starts its purchase. SetButtonComponent fills the button
 * from a price; a click then opens the shop's confirmation dialog and has the shop prepare the
 * purchase in this button's currency.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

/// <summary>One price button of the detail pane: the currency icon and the amount charged, with the list price and tag when discounted.</summary>
public sealed class ShopBuyBtn : Behaviour
{
    public ShopCurrency? currency;
    public UIImage? _icon;
    public UIText? _priceTMP;
    public GameObject? _discountComponent;
    public UIText? _originalPriceTMP;
    public UIText? _discountedTagTMP;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    private void OnClick()
    {
        var shop = Objects.FindObjectOfType<ShopManagerUI>(includeInactive: true);
        if (shop is null || currency is null) return;
        shop.PlayBuyConfirmationLayoutAnim();
        shop.OnBuyCostumeBtnClick(currency);
    }

    public void SetButtonComponent(ShopItem.Price price)
    {
        // A currency already set is kept, and OnClick buys in that one, so pass prices of the same
        // currency.
        currency ??= price.currency;
        if (_icon is not null) _icon.Sprite = price.currency.icon;
        if (_priceTMP is not null) _priceTMP.Text = ShopRules.Number(ShopRules.Charged(price));
        bool discounted = _discountComponent is not null && ShopRules.HasDiscount(price);
        if (discounted)
        {
            if (_originalPriceTMP is not null) _originalPriceTMP.Text = ShopRules.Number(price.value);
            // The tag is capped: a discount of 120 reads "-100%".
            if (_discountedTagTMP is not null) _discountedTagTMP.Text = "-" + ShopRules.Number(Math.Min(price.discountPercentage, 100)) + "%";
        }
        // Also hides the tag left by an earlier discounted price.
        _discountComponent?.SetActive(discounted);
        GameObject.SetActive(true);
    }
}
