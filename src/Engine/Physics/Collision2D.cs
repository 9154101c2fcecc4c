using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>What a collision callback receives; a value, so the physics step allocates nothing to report it.</summary>
public readonly struct Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D ownCollider, Rigidbody2D? rigidbody, Vector2 normal, Vector2 point, Vector2 relativeVelocity)
    {
        Collider = collider;
        OwnCollider = ownCollider;
        Rigidbody = rigidbody;
        Normal = normal;
        Point = point;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>The receiving object's own collider in this contact.</summary>
    public Collider2D OwnCollider { get; }

    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody2D? Rigidbody { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Unit vector from the other collider towards this one (a box resting on the ground gets (0, 1)).</summary>
    public Vector2 Normal { get; }

    /// <summary>An approximate world point of the contact.</summary>
    public Vector2 Point { get; }

    /// <summary>The other body's velocity minus this one's.</summary>
    public Vector2 RelativeVelocity { get; }
}
