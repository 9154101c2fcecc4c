namespace Nettlerun.Game.Core;

/// <summary>The emote keys: the free ones every player has and the purchasable ones.</summary>
public sealed class EmoticonStorage : VTSingleton<EmoticonStorage>
{
    public List<string> defaultEmoticonList = new();
    public List<string> purchasableEmoticonList = new();

    public List<string> GetDefaultEmoticonList() => defaultEmoticonList;

    /// <summary>The purchasable keys (so named by its callers).</summary>
    public List<string> GetOwnedEmoticonList() => purchasableEmoticonList;

    /// <summary>A new list: the free keys followed by the purchasable ones, duplicates kept.</summary>
    public List<string> GetAllEmoticonList()
    {
        var all = new List<string>(defaultEmoticonList.Count + purchasableEmoticonList.Count);
        all.AddRange(defaultEmoticonList);
        all.AddRange(purchasableEmoticonList);
        return all;
    }

    public void AddDefaultEmoticon(string key)
    {
        if (!defaultEmoticonList.Contains(key)) defaultEmoticonList.Add(key);
    }

    public void AddPurchasableEmoticon(string key)
    {
        if (!purchasableEmoticonList.Contains(key)) purchasableEmoticonList.Add(key);
    }
}
