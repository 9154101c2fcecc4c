using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>The profile pictures: a default, the free ones every player owns and the obtainable ones.</summary>
public sealed class AvatarStorage : VTSingleton<AvatarStorage>
{
    public Avatar defaultAvatar = new();
    public List<Avatar> freeAvatarList = new();
    public List<Avatar> obtainableAvatarList = new();

    /// <summary>The picture of the id among the free then the obtainable avatars; none for an unknown id.</summary>
    public Sprite? GetSprite(string? id)
    {
        foreach (var a in freeAvatarList)
            if (a.itemId == id) return a.itemSprite;
        foreach (var a in obtainableAvatarList)
            if (a.itemId == id) return a.itemSprite;
        return null;
    }

    public string GetDefaultId() => defaultAvatar.itemId;

    public List<Avatar> GetFreeAvatarList() => freeAvatarList;

    public void AddAvatar(Avatar avatar)
    {
        if (!obtainableAvatarList.Contains(avatar)) obtainableAvatarList.Add(avatar);
    }
}
