namespace Nettlerun.Engine.UI;

/// <summary>Clips everything below it to its rectangle, for drawing and for the pointer.</summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether the graphic on the mask's own object is drawn (it still takes the pointer).</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
