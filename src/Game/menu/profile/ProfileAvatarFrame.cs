using Nettlerun.Game.Core;

namespace Nettlerun.Game.Menu;

/// <summary>The tiles of the profile's two grids, in order.</summary>
public sealed class ProfileAvatarFrame
{
    public List<Avatar> AvatarList = new();
    public List<Frame> FrameList = new();

    /// <summary>Every avatar and frame of the catalogues: free ones first.</summary>
    public static ProfileAvatarFrame FromCatalogues()
    {
        var product = new ProfileAvatarFrame();
        product.AvatarList.AddRange(AvatarStorage.Instance.freeAvatarList);
        product.AvatarList.AddRange(AvatarStorage.Instance.obtainableAvatarList);
        var frames = FrameStorage.Instance;
        product.FrameList.AddRange(frames.freeFrameList);
        product.FrameList.AddRange(frames.obtainableFrameList);
        product.FrameList.AddRange(frames.purchasableFrameList);
        return product;
    }
}
