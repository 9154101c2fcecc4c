namespace Nettlerun.Engine.UI;

public enum NavigationMode
{
    /// <summary>Never reached by navigation and never leaves by it.</summary>
    None,
    /// <summary>Left and right only, to the nearest selectable in that direction.</summary>
    Horizontal,
    /// <summary>Up and down only.</summary>
    Vertical,
    /// <summary>All four directions, to the nearest selectable in each.</summary>
    Automatic,
    /// <summary>The neighbours named on the navigation.</summary>
    Explicit,
}
