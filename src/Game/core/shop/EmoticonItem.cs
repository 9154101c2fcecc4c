/*
 * Grants a paid emote: the transaction and the owned list take the emoticon id, while the
 * analytics event carries shopItemId.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>An emote for sale.</summary>
public sealed class EmoticonItem : ShopItem
{
    public string emoticon = string.Empty;
    public Sprite? shopEmoticonImg;

    public override void AddItemToDatabase(string currency, int price)
    {
        RecordTransaction(emoticon, currency, price);
        DataManager.AddPurchasedEmoticonList(emoticon);
        GameAnalytics.LogEvent("EVENT_BUY_ITEM", "ITEM_NAME", shopItemId);
    }
}
