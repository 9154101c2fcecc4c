using System.Numerics;

namespace Nettlerun.Engine.UI;

/// <summary>
/// An image that draws only outside the <see cref="Mask"/> above it: put it under a mask placed over a button and it
/// dims the screen around the button, which stays visible and clickable through the hole (tutorial highlights).
/// </summary>
public sealed class CutoutMask : UIImage
{
    internal bool hasHole;
    internal Rect hole;

    protected internal override void Draw(UIDrawContext context) => DrawAround(context);

    internal void DrawAround(UIDrawContext context)
    {
        var color = DrawColor;
        var rect = RectTransform.WorldRect;
        if (!hasHole) { context.Rect(rect, color); return; }
        var h = rect.Intersect(hole);
        if (h.Width <= 0 || h.Height <= 0) { context.Rect(rect, color); return; }
        // Four bands around the hole: above, below, then left and right of it.
        context.Rect(new Rect(rect.X, rect.Y, rect.Width, h.Y - rect.Y), color);
        context.Rect(new Rect(rect.X, h.YMax, rect.Width, rect.YMax - h.YMax), color);
        context.Rect(new Rect(rect.X, h.Y, h.X - rect.X, h.Height), color);
        context.Rect(new Rect(h.XMax, h.Y, rect.XMax - h.XMax, h.Height), color);
    }

    public override bool HitTest(Vector2 point)
        => RectTransform.WorldRect.Contains(point) && !(hasHole && hole.Contains(point));
}
