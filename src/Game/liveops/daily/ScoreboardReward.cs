/*
 * Adds the scoreboard id to the purchased list when ItemReward.Grant finds one.
 */
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Daily;

public sealed class ScoreboardReward : ItemReward
{
    protected override string Label => "Scoreboard";

    protected override void AddItem(string itemId) => DataManager.AddPurchasedScoreboardList(itemId);
}
