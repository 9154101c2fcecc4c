/*
 * Records the emoticon id as purchased; ItemReward.Grant has already refused empty ids.
 */
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Daily;

public sealed class EmoticonReward : ItemReward
{
    protected override string Label => "Emoticon";

    protected override void AddItem(string itemId) => DataManager.AddPurchasedEmoticonList(itemId);
}
