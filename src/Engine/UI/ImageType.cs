namespace Nettlerun.Engine.UI;

public enum ImageType
{
    /// <summary>The whole sprite (or colour) over the rectangle.</summary>
    Simple,
    /// <summary>Only <see cref="UIImage.FillAmount"/> of it, cut by the fill method.</summary>
    Filled,
}
