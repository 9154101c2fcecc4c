/*
 * Grants a paid costume by recording the transaction, adding the costume to the owned list and
 * logging the purchase. Record and ownership use costumeId, while analytics gets shopItemId, so
 * the two ids must not be swapped.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>A costume for sale.</summary>
public sealed class CostumeItem : ShopItem
{
    public Costume costume = new();
    public ItemGrade? itemGrade;
    public Sprite? borderGrade;
    public Sprite? gradePlate;
    public Sprite? shopCostumeImg;
    public RuntimeAnimatorController? shopPreviewAnim;

    public string GetItemGrade() => itemGrade?.GetItemGrade() ?? string.Empty;

    public override void AddItemToDatabase(string currency, int price)
    {
        RecordTransaction(costume.costumeId, currency, price);
        DataManager.AddPurchasedCostume(costume.costumeId);
        GameAnalytics.LogEvent("EVENT_BUY_COSTUME", "COSTUME_NAME", shopItemId);
    }
}
