/*
 * Adds the podium id to the purchased list; saving follows in Reward.ClaimReward.
 */
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Daily;

public sealed class PodiumReward : ItemReward
{
    protected override string Label => "Podium";

    protected override void AddItem(string itemId) => DataManager.AddPurchasedPodiumList(itemId);
}
