/*
 * Lists emote items and finds the first with a given id, or null; adding skips only the same
 * instance, not an equal id.
 */
namespace Nettlerun.Game.Core;

/// <summary>The emotes for sale.</summary>
public sealed class EmoticonProduct
{
    public List<EmoticonItem> purchasableEmoticons = new();

    public EmoticonItem? GetEmoticon(string? emoticonId)
    {
        foreach (var item in purchasableEmoticons)
            if (item.emoticon == emoticonId) return item;
        return null;
    }

    public void AddEmoticon(EmoticonItem item)
    {
        if (!purchasableEmoticons.Contains(item)) purchasableEmoticons.Add(item);
    }
}
