/*
 * Grants an avatar by adding its id to DataManager's purchased avatars.
 */
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Daily;

public sealed class AvatarReward : ItemReward
{
    protected override string Label => "Avatar";

    protected override void AddItem(string itemId) => DataManager.AddPurchasedAvatar(itemId);
}
