namespace Nettlerun.Game.Core;

/// <summary>The avatar frames for sale.</summary>
public sealed class FrameProduct
{
    public List<FrameItem> purchasableFrames = new();

    public FrameItem? GetFrame(string? frameId)
    {
        foreach (var item in purchasableFrames)
            if (item.frame.itemId == frameId) return item;
        return null;
    }

    /// <summary>Adds a frame item (named as the emote product's add).</summary>
    public void AddEmoticon(FrameItem item)
    {
        if (!purchasableFrames.Contains(item)) purchasableFrames.Add(item);
    }
}
