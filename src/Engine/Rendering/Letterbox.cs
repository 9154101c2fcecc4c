using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>
/// Fits the 1280x720 reference canvas into a window of any size, keeping its shape: the largest
/// uniform scale that fits, centred, with bars on the two spare sides.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset)
{
    public static Letterbox Fit(float windowWidth, float windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(1, Vector2.Zero);
        float scale = MathF.Min(windowWidth / FrameDrawing.ReferenceWidth, windowHeight / FrameDrawing.ReferenceHeight);
        var offset = new Vector2(
            (windowWidth - FrameDrawing.ReferenceWidth * scale) / 2,
            (windowHeight - FrameDrawing.ReferenceHeight * scale) / 2);
        return new Letterbox(scale, offset);
    }

    /// <summary>Where the canvas lands in the window, in window pixels.</summary>
    public Rect Destination => new(Offset.X, Offset.Y, FrameDrawing.ReferenceWidth * Scale, FrameDrawing.ReferenceHeight * Scale);

    /// <summary>A window point in reference pixels; points on the bars fall outside 0..1280 x 0..720.</summary>
    public Vector2 ToReference(Vector2 windowPoint) => (windowPoint - Offset) / Scale;

    public Vector2 ToWindow(Vector2 referencePoint) => referencePoint * Scale + Offset;
}
