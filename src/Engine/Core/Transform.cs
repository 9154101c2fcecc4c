/*
 * Places objects in a tree: the local values are stored and the world values are worked out from
 * them through Parent on each read, with no cache. World setters convert back to local values
 * through the same chain. SetParent keeps three things in step: the Parent link, the parent's
 * child list, and the scene's root list, which holds objects without a parent. Writes end in
 * Changed, which takes a new number from a runtime-wide counter, and WorldStamp reads those
 * numbers up the chain.
 */
using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>
/// Position, z rotation (degrees) and scale of an object, local to its parent.
/// World values compose up the parent chain on demand; hierarchies here are shallow.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public ListView<Transform> Children => new(children);

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root => Parent is null ? this : Parent.Root;

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Changed(); } }

    /// <summary>Rotation about z in degrees.</summary>
    public float LocalRotation { get => localRotation; set { localRotation = value; Changed(); } }

    public Vector3 LocalScale { get => localScale; set { localScale = value; Changed(); } }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set
        {
            localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
            Changed();
        }
    }

    public float Rotation
    {
        // Plain sum of the angles up the chain, not wrapped: 270 under a parent at 180 reads 450.
        get => Parent is null ? localRotation : Parent.Rotation + localRotation;
        set
        {
            localRotation = Parent is null ? value : value - Parent.Rotation;
            Changed();
        }
    }

    /// <summary>
    /// Multiplies scales axis by axis; rotations on the chain play no part.
    /// </summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    /// <summary>The local x axis in world space.</summary>
    public Vector2 Right
    {
        get
        {
            float r = Rotation * (MathF.PI / 180f);
            return new Vector2(MathF.Cos(r), MathF.Sin(r));
        }
    }

    public Vector2 Up
    {
        get
        {
            float r = Rotation * (MathF.PI / 180f);
            return new Vector2(-MathF.Sin(r), MathF.Cos(r));
        }
    }

    /// <summary>
    /// Scales, then rotates, then moves, and hands the result to the parent. With scale 2, rotation
    /// 90 and position (5, 0, 0), the local point (1, 0, 0) becomes (2, 0, 0), then (0, 2, 0), then
    /// (5, 2, 0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * localScale;
        var rotated = Rotate(new Vector2(scaled.X, scaled.Y), localRotation);
        var p = new Vector3(rotated.X + localPosition.X, rotated.Y + localPosition.Y, scaled.Z + localPosition.Z);
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    /// <summary>
    /// Undoes TransformPoint in reverse order, outermost ancestor first. An axis with scale 0 gives
    /// 0 instead of a division by zero.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        var d = p - localPosition;
        var unrotated = Rotate(new Vector2(d.X, d.Y), -localRotation);
        return new Vector3(
            localScale.X == 0 ? 0 : unrotated.X / localScale.X,
            localScale.Y == 0 ? 0 : unrotated.Y / localScale.Y,
            localScale.Z == 0 ? 0 : d.Z / localScale.Z);
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Re-parents, keeping the world position unless <paramref name="worldPositionStays"/> is false.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // The walk starts at the new parent itself, so this also rejects parenting a transform to
        // itself. It runs before anything is changed, so a throw leaves the tree intact.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");

        // Must be read before Parent changes, as these getters go through the old parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        // Leaves the old scene's root list before MoveToScene below replaces GameObject.Scene.
        if (Parent is not null) Parent.children.Remove(this);
        else GameObject.Scene.RemoveRoot(GameObject);

        Parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
            MoveToScene(parent.GameObject.Scene);
        }
        else
        {
            GameObject.Scene.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            // The setters now convert through the new parent. Without this branch the local values
            // stay as they were and the object may jump in the world.
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 gives local 0.5; a parent axis of 0 gives 0.
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Needed even when the setters above ran: localScale was written directly, and with
        // worldPositionStays false nothing else has stamped the move.
        Changed();
        GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Looks at direct children only; the first match in sibling order wins, and null means none.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children)
            if (c.GameObject.Name == childName) return c;
        return null;
    }

    public int GetSiblingIndex()
        => Parent is null ? GameObject.Scene.RootIndexOf(GameObject) : Parent.children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (Parent is null) { GameObject.Scene.MoveRootToEnd(GameObject); return; }
        Parent.children.Remove(this);
        Parent.children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (Parent is null) { GameObject.Scene.MoveRootToStart(GameObject); return; }
        Parent.children.Remove(this);
        Parent.children.Insert(0, this);
    }

    internal void CopyChildrenTo(Transform[] destination) => children.CopyTo(destination);

    /// <summary>
    /// A copy, so the caller can loop over it while children are added or removed.
    /// </summary>
    internal Transform[] ChildrenSnapshot() => children.Count == 0 ? Array.Empty<Transform>() : children.ToArray();

    internal void RemoveChild(Transform child) => children.Remove(child);

    /// <summary>
    /// Takes the whole subtree along, so descendants share the scene of their ancestor.
    /// </summary>
    internal void MoveToScene(Scene scene)
    {
        GameObject.Scene = scene;
        foreach (var c in children) c.MoveToScene(scene);
    }

    // Lets physics skip re-reading transforms when nothing moved since its last sync.
    internal void Changed() => stamp = ++GameObject.Runtime.TransformVersion;

    private long stamp;

    /// <summary>Changes with any change of this transform, its object's layer or an ancestor: the newest stamp on the chain.</summary>
    internal long WorldStamp
    {
        get
        {
            // Stamps only grow, so the maximum shows the latest change on the chain: own stamp 5
            // under a parent at 7 gives 7, and moving the parent raises it without touching the
            // children.
            long s = stamp;
            for (var p = Parent; p is not null; p = p.Parent)
                if (p.stamp > s) s = p.stamp;
            return s;
        }
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
