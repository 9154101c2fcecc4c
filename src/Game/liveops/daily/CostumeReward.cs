/*
 * Grants a costume by adding its id to DataManager's purchased costumes.
 */
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Daily;

public sealed class CostumeReward : ItemReward
{
    protected override string Label => "Costume";

    protected override void AddItem(string itemId) => DataManager.AddPurchasedCostume(itemId);
}
