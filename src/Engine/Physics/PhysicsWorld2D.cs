using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>
/// The runtime's 2D collision world: colliders and bodies, the fixed-step simulation, contact events and
/// queries. Every collision pair and query result comes in instance-id order, so runs repeat exactly.
/// </summary>
public sealed partial class PhysicsWorld2D : EngineSystem
{
    public const int AllLayers = ~0;

    private ShapeProxy[] proxies = new ShapeProxy[64];
    private int count;
    private readonly List<Rigidbody2D> bodies = new(32);
    private readonly int[] layerMasks = CreateMatrix();
    private readonly HashSet<long> ignoredPairs = new();
    private long syncedVersion = -1;
    private bool shapesDirty = true;
    private bool bodiesDirty = true;
    private bool inStep;

    public PhysicsWorld2D()
    {
        byMinX = CompareMinX;
        byMinY = CompareMinY;
    }

    public override int Order => -100;

    /// <summary>The world of a runtime, created on first use.</summary>
    public static PhysicsWorld2D Of(EngineRuntime runtime)
        => runtime.GetSystem<PhysicsWorld2D>() ?? runtime.AddSystem(new PhysicsWorld2D());

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Whether queries report triggers when the caller does not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether rays and casts starting inside a collider hit it at distance 0.</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>Solids this close count as touching, so resting bodies keep their contact.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>Penetration left uncorrected, which keeps resting contacts steady.</summary>
    public float PenetrationSlop { get; set; } = 0.005f;

    public int SolverIterations { get; set; } = 4;

    public int ColliderCount => count;

    // Layers ---------------------------------------------------------------

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= 32 || (uint)layerB >= 32) throw new ArgumentOutOfRangeException(nameof(layerA));
        if (ignore)
        {
            layerMasks[layerA] &= ~(1 << layerB);
            layerMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            layerMasks[layerA] |= 1 << layerB;
            layerMasks[layerB] |= 1 << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (layerMasks[layerA & 31] & (1 << (layerB & 31))) == 0;

    /// <summary>The layers that the given layer collides with.</summary>
    public LayerMask GetLayerCollisionMask(int layer) => new(layerMasks[layer & 31]);

    /// <summary>Stops (or restores) contacts between two particular colliders.</summary>
    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        long key = ContactPair.MakeKey(a.InstanceId, b.InstanceId);
        if (ignore) ignoredPairs.Add(key);
        else ignoredPairs.Remove(key);
    }

    public bool GetIgnoreCollision(Collider2D a, Collider2D b) => ignoredPairs.Contains(ContactPair.MakeKey(a.InstanceId, b.InstanceId));

    private static int[] CreateMatrix()
    {
        var m = new int[32];
        Array.Fill(m, ~0);
        return m;
    }

    // Registration -----------------------------------------------------------

    internal ref readonly ShapeProxy ProxyAt(int slot) => ref proxies[slot];

    internal void MarkShapesDirty() => shapesDirty = true;

    internal void MarkBodiesDirty() => bodiesDirty = true;

    internal void Register(Collider2D collider)
    {
        if (collider.slot >= 0) return;
        if (count == proxies.Length) Array.Resize(ref proxies, count * 2);
        int id = collider.InstanceId;
        int i = count;
        while (i > 0 && proxies[i - 1].Id > id)
        {
            proxies[i] = proxies[i - 1];
            proxies[i].Collider.slot = i;
            i--;
        }
        proxies[i] = new ShapeProxy { Collider = collider, Stamp = -1, Id = id, Angle = float.NaN, NextOfBody = -1 };
        collider.slot = i;
        collider.generation++;
        count++;
        OrdersChanged();
        shapesDirty = true;
        bodiesDirty = true;
    }

    internal void Unregister(Collider2D collider)
    {
        int s = collider.slot;
        if (s < 0) return;
        for (int i = s; i < count - 1; i++)
        {
            proxies[i] = proxies[i + 1];
            proxies[i].Collider.slot = i;
        }
        count--;
        proxies[count] = default;
        collider.slot = -1;
        collider.generation++;
        OrdersChanged();
        DropContactsOf(collider);
    }

    internal void AddBody(Rigidbody2D body)
    {
        int i = bodies.Count;
        while (i > 0 && bodies[i - 1].InstanceId > body.InstanceId) i--;
        bodies.Insert(i, body);
        bodiesDirty = true;
    }

    internal void RemoveBody(Rigidbody2D body)
    {
        bodies.Remove(body);
        bodiesDirty = true;
    }

    /// <summary>Re-reads every collider's transform now; queries do this by themselves when something moved.</summary>
    public void SyncTransforms()
    {
        if (bodiesDirty)
        {
            bodiesDirty = false;
            for (int i = 0; i < count; i++)
            {
                var body = proxies[i].Collider.FindBody();
                proxies[i].Body = body;
                proxies[i].BodyType = body?.BodyType ?? RigidbodyType2D.Static;
            }
        }
        // Shapes whose transform chain and layer did not change keep their cached world shape.
        bool all = shapesDirty;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref proxies[i];
            if (all || p.Stamp != p.Collider.Transform.WorldStamp) p.Collider.Sync(ref p);
        }
        shapesDirty = false;
        syncedVersion = Runtime.TransformVersion;
        BoundsMoved();
    }

    internal void EnsureSynced()
    {
        if (shapesDirty || bodiesDirty || syncedVersion != Runtime.TransformVersion) SyncTransforms();
    }

    public override void FixedStep(float fixedDelta)
    {
        if (inStep) return;
        inStep = true;
        try
        {
            Simulate(fixedDelta);
        }
        finally
        {
            inStep = false;
        }
        DeliverContacts();
    }
}
