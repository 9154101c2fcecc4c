using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>Two colliders in contact during a step; A has the lower instance id.</summary>
internal struct ContactPair
{
    public long Key;
    public Collider2D A, B;
    public Rigidbody2D? BodyA, BodyB;
    public int GenerationA, GenerationB;
    public bool IsTrigger;
    public bool EnterDelivered;
    /// <summary>From A towards B.</summary>
    public Vector2 Normal;
    public Vector2 Point;
    /// <summary>B's velocity minus A's.</summary>
    public Vector2 RelativeVelocity;

    public static long MakeKey(int idA, int idB) => idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;
}
