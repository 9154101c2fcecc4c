using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>The avatar frames: a default, free, obtainable and purchasable ones.</summary>
public sealed class FrameStorage : VTSingleton<FrameStorage>
{
    public Frame defaultFrame = new();
    public List<Frame> freeFrameList = new();
    public List<Frame> obtainableFrameList = new();
    public List<Frame> purchasableFrameList = new();

    /// <summary>The picture of the id among the free, obtainable and purchasable frames; none for an unknown id.</summary>
    public Sprite? GetSprite(string? id)
    {
        foreach (var list in new[] { freeFrameList, obtainableFrameList, purchasableFrameList })
        {
            foreach (var f in list)
                if (f.itemId == id) return f.itemSprite;
        }
        return null;
    }

    public string GetDefaultId() => defaultFrame.itemId;

    public List<Frame> GetFreeFrameList() => freeFrameList;

    /// <summary>Adds an obtainable frame (named as the avatar catalogue's add).</summary>
    public void AddAvatar(Frame frame)
    {
        if (!obtainableFrameList.Contains(frame)) obtainableFrameList.Add(frame);
    }
}
