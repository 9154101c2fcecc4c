/*
 * Gives a collider a box shape: a new size marks the shapes dirty, and Collider2D.Sync calls
 * WriteSize to refill the proxy.
 */
using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>A rectangle, turned with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = new Vector2(MathF.Max(0, value.X), MathF.Max(0, value.Y));
            MarkShapeDirty();
        }
    }

    internal override void WriteSize(ref ShapeProxy p, Vector2 absScale)
    {
        p.Kind = ColliderShapeKind.Box;
        // Size (2, 1) at scale (3, 1) gives half extents (3, 0.5).
        p.Half = size * 0.5f * absScale;
    }
}
