/*
 * Grants a paid podium: pillarId goes into the transaction and the owned podium list, while
 * analytics receives shopItemId.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>A podium for sale.</summary>
public sealed class PillarItem : ShopItem
{
    public Pillar pillar = new();
    public Sprite? shopPillarImg;

    public override void AddItemToDatabase(string currency, int price)
    {
        RecordTransaction(pillar.pillarId, currency, price);
        DataManager.AddPurchasedPodiumList(pillar.pillarId);
        GameAnalytics.LogEvent("EVENT_BUY_ITEM", "ITEM_NAME", shopItemId);
    }
}
