/*
 * Grants an avatar frame by adding its id to DataManager's purchased frames.
 */
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Daily;

public sealed class AvatarFrameReward : ItemReward
{
    protected override string Label => "Avatar Frame";

    protected override void AddItem(string itemId) => DataManager.AddPurchasedAvatarFrameList(itemId);
}
