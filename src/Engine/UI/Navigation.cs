/*
 * Holds a mode and four optional neighbours, which Selectable.FindNeighbour reads when a move
 * leaves a widget; the neighbours count in Explicit mode alone.
 */
namespace Nettlerun.Engine.UI;

/// <summary>How keyboard and gamepad moves leave a selectable.</summary>
public struct Navigation
{
    public NavigationMode Mode;
    public Selectable? SelectOnUp;
    public Selectable? SelectOnDown;
    public Selectable? SelectOnLeft;
    public Selectable? SelectOnRight;

    public static Navigation Automatic => new() { Mode = NavigationMode.Automatic };

    public static Navigation None => new() { Mode = NavigationMode.None };

    /// <summary>
    /// A direction left out stays null and leads nowhere, with no search by position instead.
    /// </summary>
    public static Navigation Explicit(Selectable? up = null, Selectable? down = null, Selectable? left = null, Selectable? right = null)
        => new() { Mode = NavigationMode.Explicit, SelectOnUp = up, SelectOnDown = down, SelectOnLeft = left, SelectOnRight = right };
}
