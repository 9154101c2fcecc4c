/*
 * Gives a collider a round shape: a new radius marks the shapes dirty, and Collider2D.Sync calls
 * WriteSize to refill the proxy.
 */
using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>A circle; a non-uniform scale uses its larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Max(0, value);
            MarkShapeDirty();
        }
    }

    internal override void WriteSize(ref ShapeProxy p, Vector2 absScale)
    {
        p.Kind = ColliderShapeKind.Circle;
        // Radius 0.5 at scale (2, 3) gives 1.5.
        p.Radius = radius * MathF.Max(absScale.X, absScale.Y);
    }
}
