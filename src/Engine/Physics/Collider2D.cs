using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>
/// A 2D shape on a scene object. It takes part in physics while enabled on an active object; its body
/// is the first running <see cref="Rigidbody2D"/> on its object or a parent (none means static).
/// </summary>
public abstract class Collider2D : Behaviour
{
    private Vector2 offset;
    private bool isTrigger;
    internal PhysicsWorld2D? world;
    internal int slot = -1;
    internal int generation;

    /// <summary>Centre of the shape relative to the object, in local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { offset = value; MarkShapeDirty(); }
    }

    /// <summary>A trigger reports contacts but never pushes or is pushed.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; MarkShapeDirty(); }
    }

    /// <summary>Friction against other solids, mixed as the geometric mean of both.</summary>
    public float Friction { get; set; } = 0.4f;

    /// <summary>Restitution, 0 (no bounce) to 1; the larger of both sides applies.</summary>
    public float Bounciness { get; set; }

    /// <summary>True while the collider is registered in its runtime's physics world.</summary>
    public bool IsSimulated => slot >= 0;

    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            if (world is not null && slot >= 0)
            {
                world.EnsureSynced();
                return world.ProxyAt(slot).Body;
            }
            return FindBody();
        }
    }

    /// <summary>World axis-aligned bounds; empty while not simulated.</summary>
    public Rect Bounds
    {
        get
        {
            if (world is null || slot < 0) return default;
            world.EnsureSynced();
            ref readonly var p = ref world.ProxyAt(slot);
            return Rect.FromMinMax(p.Min, p.Max);
        }
    }

    public bool OverlapPoint(Vector2 point)
    {
        if (world is null || slot < 0) return false;
        world.EnsureSynced();
        return Geometry2D.ContainsPoint(world.ProxyAt(slot), point);
    }

    /// <summary>True when both colliders are simulated and their shapes overlap.</summary>
    public bool IsTouching(Collider2D other)
    {
        if (world is null || slot < 0 || other.world != world || other.slot < 0) return false;
        world.EnsureSynced();
        return Geometry2D.Separation(world.ProxyAt(slot), world.ProxyAt(other.slot), out _, out _) < world.ContactOffset;
    }

    protected override void OnEnable()
    {
        world = PhysicsWorld2D.Of(Runtime);
        world.Register(this);
    }

    protected override void OnDisable() => world?.Unregister(this);

    protected void MarkShapeDirty() => world?.MarkShapesDirty();

    internal Rigidbody2D? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody2D { IsActiveAndEnabled: true } body) return body;
        }
        return null;
    }

    /// <summary>Writes the world shape from the transform.</summary>
    internal void Sync(ref ShapeProxy p)
    {
        var t = Transform;
        p.Stamp = t.WorldStamp;
        var pos = t.Position;
        var scale = t.LossyScale;
        p.SetAngle(t.Rotation);
        var local = offset * new Vector2(scale.X, scale.Y);
        p.Center = new Vector2(pos.X, pos.Y) + p.ToWorld(local);
        p.Layer = GameObject.Layer & 31;
        p.IsTrigger = isTrigger;
        WriteSize(ref p, new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
        p.UpdateBounds();
    }

    internal abstract void WriteSize(ref ShapeProxy p, Vector2 absScale);
}
