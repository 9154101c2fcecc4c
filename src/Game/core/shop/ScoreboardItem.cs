/*
 * Grants a paid scoreboard: scoreboardId goes into the transaction and the owned scoreboard list,
 * while the analytics event is given shopItemId.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>A scoreboard for sale.</summary>
public sealed class ScoreboardItem : ShopItem
{
    public Scoreboard scoreboard = new();
    public Sprite? shopScoreboardImg;

    public override void AddItemToDatabase(string currency, int price)
    {
        RecordTransaction(scoreboard.scoreboardId, currency, price);
        DataManager.AddPurchasedScoreboardList(scoreboard.scoreboardId);
        GameAnalytics.LogEvent("EVENT_BUY_ITEM", "ITEM_NAME", shopItemId);
    }
}
