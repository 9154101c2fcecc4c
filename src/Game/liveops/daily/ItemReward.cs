using Nettlerun.Engine;
using Newtonsoft.Json;

namespace Nettlerun.Game.LiveOps.Daily;

/// <summary>A reward of one catalogue item by id.</summary>
public abstract class ItemReward : Reward
{
    [JsonProperty("itemid")]
    public string? _itemId;

    /// <summary>How the debug line names the item kind.</summary>
    protected abstract string Label { get; }

    public override bool Grant()
    {
        if (string.IsNullOrEmpty(_itemId)) return false;
        AddItem(_itemId);
        Log.Info("(Claimed) " + Label + " : " + _itemId);
        return true;
    }

    protected abstract void AddItem(string itemId);
}
