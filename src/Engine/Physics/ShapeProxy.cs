using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>A collider's shape in world space, cached by the world between transform changes.</summary>
internal struct ShapeProxy
{
    public Collider2D Collider;
    /// <summary>The transform's <see cref="Transform.WorldStamp"/> at the last sync.</summary>
    public long Stamp;
    public Rigidbody2D? Body;
    public int Id;
    public ColliderShapeKind Kind;
    public Vector2 Center;
    /// <summary>Half extents of a box; unused for circles.</summary>
    public Vector2 Half;
    public float Radius;
    public float Cos, Sin;
    /// <summary>Degrees the cached cos/sin belong to; NaN forces a recompute.</summary>
    public float Angle;
    public Vector2 Min, Max;
    public int Layer;
    public bool IsTrigger;
    public RigidbodyType2D BodyType;
    /// <summary>Next proxy of the same body during a step, -1 at the end.</summary>
    public int NextOfBody;

    public readonly bool IsAxisAligned => Sin == 0f;

    public void UpdateBounds()
    {
        if (Kind == ColliderShapeKind.Circle)
        {
            var r = new Vector2(Radius, Radius);
            Min = Center - r;
            Max = Center + r;
            return;
        }
        float c = MathF.Abs(Cos), s = MathF.Abs(Sin);
        var e = new Vector2(c * Half.X + s * Half.Y, s * Half.X + c * Half.Y);
        Min = Center - e;
        Max = Center + e;
    }

    public void SetAngle(float degrees)
    {
        if (degrees == Angle) return;
        Angle = degrees;
        if (degrees == 0f) { Cos = 1f; Sin = 0f; return; }
        float r = degrees * (MathF.PI / 180f);
        Cos = MathF.Cos(r);
        Sin = MathF.Sin(r);
    }

    public void Translate(Vector2 delta)
    {
        Center += delta;
        Min += delta;
        Max += delta;
    }

    /// <summary>World vector to the shape's local frame.</summary>
    public readonly Vector2 ToLocal(Vector2 v) => new(v.X * Cos + v.Y * Sin, -v.X * Sin + v.Y * Cos);

    public readonly Vector2 ToWorld(Vector2 v) => new(v.X * Cos - v.Y * Sin, v.X * Sin + v.Y * Cos);
}
