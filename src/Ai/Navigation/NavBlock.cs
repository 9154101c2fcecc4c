using Nettlerun.Engine;

namespace Nettlerun.Ai.Navigation;

/// <summary>A platform box as the builder sees it: world bounds, one-way or solid, and its collider if any.</summary>
public readonly record struct NavBlock(Rect Bounds, bool IsOneWay, Collider2D? Collider = null)
{
    public float Left => Bounds.X;

    public float Right => Bounds.X + Bounds.Width;

    public float Bottom => Bounds.Y;

    public float Top => Bounds.Y + Bounds.Height;
}
