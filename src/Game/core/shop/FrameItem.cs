/*
 * Grants a paid avatar frame: the transaction and the owned list take the frame's itemId, while
 * analytics receives shopItemId.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>An avatar frame for sale.</summary>
public sealed class FrameItem : ShopItem
{
    public Frame frame = new();
    public Sprite? shopFrameImg;

    public override void AddItemToDatabase(string currency, int price)
    {
        RecordTransaction(frame.itemId, currency, price);
        DataManager.AddPurchasedAvatarFrameList(frame.itemId);
        GameAnalytics.LogEvent("EVENT_BUY_ITEM", "ITEM_NAME", shopItemId);
    }
}
