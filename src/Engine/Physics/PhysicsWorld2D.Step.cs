/*
 * Advances the 2D world by one fixed step and reports the contacts that result. Simulate refreshes
 * the proxies, moves the bodies, pushes overlapping solids apart in the cached shapes, writes
 * those pushes to the transforms and then compares the contacts with those of the step before.
 * This yields enter, stay and exit events, which DeliverContacts sends once FixedStep has finished
 * simulating. Contacts stay sorted by pair key, because both the comparison and the lookup in
 * MarkEnterDelivered rely on that order.
 */
using System.Numerics;

namespace Nettlerun.Engine;

public sealed partial class PhysicsWorld2D
{
    /// <summary>
    /// A and B are slots in proxies, so a pair goes stale once Register or Unregister shifts the
    /// slots.
    /// </summary>
    private struct Candidate
    {
        public int A, B;
    }

    private Candidate[] candidates = new Candidate[128];
    private int candidateCount;
    private ContactPair[] current = new ContactPair[64];
    private ContactPair[] next = new ContactPair[64];
    private int currentCount, nextCount;
    private ContactEvent[] events = new ContactEvent[64];
    private int eventCount;
    /// <summary>
    /// Exits of contacts already removed from current, which DiffContacts can therefore no longer
    /// detect.
    /// </summary>
    private ContactPair[] pendingExits = new ContactPair[16];
    private int pendingExitCount;
    private bool delivering;

    private ContactPair[] sortedContacts = new ContactPair[64];
    private long[] contactKeys = new long[64];
    private int[] contactSlots = new int[64];

    /// <summary>For tests: the solver passes the last step ran.</summary>
    internal int LastSolverPasses { get; private set; }

    /// <summary>Pairs in contact after the last step, for tests and debugging.</summary>
    public int ContactCount => currentCount;

    private void Simulate(float dt)
    {
        // A full read every step also picks up layer changes, which bump no transform version.
        SyncTransforms();
        // Needs the bodies and slots settled by SyncTransforms; Integrate and Shift walk these
        // chains.
        LinkBodies();
        Integrate(dt);
        FindCandidates();
        if (Resolve())
        {
            // The pushes so far exist only in the proxies. Moved shapes can also meet new
            // neighbours, so the pairs are searched again before contacts are taken.
            WriteBackShifts();
            FindCandidates();
        }
        // The proxies already match the transforms written during this step, so adopting the
        // version spares the next query a full sync.
        syncedVersion = Runtime.TransformVersion;
        BoundsMoved();
        FindContacts();
        DiffContacts();
    }

    private void LinkBodies()
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].firstProxy = -1;
        // Going backwards and inserting at the head leaves each chain in ascending slot order: for
        // slots 2 and 5, 5 is linked first, then 2 goes in front, giving 2, 5, -1.
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref proxies[i];
            if (p.Body is null) { p.NextOfBody = -1; continue; }
            p.NextOfBody = p.Body.firstProxy;
            p.Body.firstProxy = i;
        }
    }

    private void Integrate(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var pos = body.Position;
            float rot = body.Rotation;
            var newPos = pos;
            float newRot = rot;
            if (body.BodyType == RigidbodyType2D.Dynamic)
            {
                // Velocity is updated before position, so the move uses the new value. From rest
                // with gravity -9.81, scale 1 and dt 0.02, v becomes -0.1962 and the body moves
                // -0.003924.
                var v = body.Velocity + (Gravity * body.GravityScale + body.force / body.Mass) * dt;
                // Dividing, rather than subtracting, means strong drag slows the body without
                // reversing it.
                if (body.LinearDrag > 0) v *= 1f / (1f + body.LinearDrag * dt);
                float w = body.FreezeRotation ? 0 : body.AngularVelocity + body.torque / body.Mass * dt;
                if (body.AngularDrag > 0) w *= 1f / (1f + body.AngularDrag * dt);
                body.Velocity = v;
                body.AngularVelocity = w;
                // Forces and torque accumulate between steps and count for one step only.
                body.force = default;
                body.torque = 0;
                newPos += v * dt;
                newRot += w * dt;
            }
            else if (body.BodyType == RigidbodyType2D.Kinematic)
            {
                newPos += body.Velocity * dt;
                newRot += body.AngularVelocity * dt;
            }
            // A move target replaces the integrated position for any body type and leaves the
            // velocity as it is.
            if (body.hasMoveTarget) newPos = body.moveTarget;
            if (body.hasRotationTarget) newRot = body.rotationTarget;
            body.hasMoveTarget = false;
            body.hasRotationTarget = false;
            if (newPos == pos && newRot == rot) continue;
            if (newPos != pos) body.Position = newPos;
            if (newRot != rot) body.Rotation = newRot;
            // SyncTransforms has already run, so the body's shapes are re-read here or the solver
            // would see their old places.
            for (int p = body.firstProxy; p >= 0; p = proxies[p].NextOfBody)
                proxies[p].Collider.Sync(ref proxies[p]);
        }
    }

    private bool Pairable(in ShapeProxy a, in ShapeProxy b)
    {
        // The null test matters: two colliders without a body would otherwise compare as the same
        // body and never pair.
        if (a.Body is not null && ReferenceEquals(a.Body, b.Body)) return false;
        // One row is enough, since IgnoreLayerCollision changes the matrix symmetrically.
        if ((layerMasks[a.Layer] & (1 << b.Layer)) == 0) return false;
        // Colliders without a body count as static here. A trigger lifts the restriction, so it
        // can still report static colliders.
        if (!a.IsTrigger && !b.IsTrigger && a.BodyType == RigidbodyType2D.Static && b.BodyType == RigidbodyType2D.Static) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(ContactPair.MakeKey(a.Id, b.Id));
    }

    /// <summary>Pushes dynamic bodies out of solids and removes their approaching velocity; true when anything moved.</summary>
    private bool Resolve()
    {
        bool moved = false;
        int passes = 0;
        // Pairs are solved one after another, and a push for one can create overlap in another,
        // hence the repeated passes.
        for (int iteration = 0; iteration < SolverIterations; iteration++)
        {
            passes++;
            bool any = false;
            for (int c = 0; c < candidateCount; c++)
            {
                ref var a = ref proxies[candidates[c].A];
                ref var b = ref proxies[candidates[c].B];
                if (a.IsTrigger || b.IsTrigger) continue;
                bool dynA = a.BodyType == RigidbodyType2D.Dynamic, dynB = b.BodyType == RigidbodyType2D.Dynamic;
                if (!dynA && !dynB) continue;
                // Negative separation is overlap; the normal points from A towards B, so A is
                // pushed along -n and B along n.
                float sep = Geometry2D.Separation(a, b, out var n, out _);
                if (sep >= 0) continue;
                var bodyA = a.Body;
                var bodyB = b.Body;
                // Zero inverse mass makes a body immovable. The dynamic type comes only from an
                // attached body, and one side is dynamic here, so invSum is above zero.
                float invA = dynA ? 1f / bodyA!.Mass : 0f;
                float invB = dynB ? 1f / bodyB!.Mass : 0f;
                float invSum = invA + invB;

                // The push is split by inverse mass. With separation -0.025, slop 0.005 and masses
                // 1 and 3, depth is 0.02, A moves 0.015 and B moves 0.005.
                float depth = -sep - PenetrationSlop;
                if (depth > 0)
                {
                    float share = depth / invSum;
                    if (dynA) Shift(bodyA!, -n * (share * invA));
                    if (dynB) Shift(bodyB!, n * (share * invB));
                    moved = true;
                    // Far from the origin a push leaves a few units in the last place of overlap, which
                    // another pass cannot remove; only a real overlap asks for one.
                    if (depth > RoundingTolerance(a, b)) any = true;
                }

                // A kinematic body's velocity counts in the approach, though only dynamic bodies
                // are changed below.
                var va = bodyA?.Velocity ?? Vector2.Zero;
                var vb = bodyB?.Velocity ?? Vector2.Zero;
                var rel = vb - va;
                float vn = Vector2.Dot(rel, n);
                // Pairs already parting are left alone, so a later pass does not cancel a bounce.
                if (vn >= 0) continue;
                float e = MathF.Max(a.Collider.Bounciness, b.Collider.Bounciness);
                // Impulse on B (A takes the opposite): stop the approach, then friction against the slide.
                float j = -(1 + e) * vn / invSum;
                // For vn -2, bounciness 0.5 and invSum 1, j is 3, which turns the approach into
                // parting at speed 1.
                var impulse = n * j;
                var tangent = rel - n * vn;
                float tl = tangent.Length();
                if (tl > 1e-6f)
                {
                    float mu = MathF.Sqrt(MathF.Max(0, a.Collider.Friction * b.Collider.Friction));
                    // The first term would stop the slide completely, so friction cannot reverse
                    // it; the second limits friction by the contact impulse.
                    float jt = MathF.Min(tl / invSum, mu * j);
                    impulse -= tangent / tl * jt;
                }
                if (dynA) bodyA!.Velocity = va - impulse * invA;
                if (dynB) bodyB!.Velocity = vb + impulse * invB;
            }
            if (!any) break;
        }
        LastSolverPasses = passes;
        return moved;
    }

    /// <summary>A few units in the last place of the larger coordinate of either shape.</summary>
    private static float RoundingTolerance(in ShapeProxy a, in ShapeProxy b)
    {
        // The tolerance grows with distance: 0.001 at coordinate 999. The added 1 keeps it above
        // zero at the origin.
        float scale = MathF.Max(MathF.Max(MathF.Abs(a.Center.X), MathF.Abs(a.Center.Y)), MathF.Max(MathF.Abs(b.Center.X), MathF.Abs(b.Center.Y)));
        return (scale + 1f) * 1e-6f;
    }

    /// <summary>
    /// Moves the cached shapes at once and only sums the shift for the transform, which is then
    /// written once however many passes ran.
    /// </summary>
    private void Shift(Rigidbody2D body, Vector2 delta)
    {
        body.pendingShift += delta;
        for (int p = body.firstProxy; p >= 0; p = proxies[p].NextOfBody) proxies[p].Translate(delta);
    }

    private void WriteBackShifts()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.pendingShift == Vector2.Zero) continue;
            var t = body.Transform;
            t.Position += new Vector3(body.pendingShift, 0);
            body.pendingShift = Vector2.Zero;
        }
    }

    private void FindContacts()
    {
        nextCount = 0;
        float offset = ContactOffset;
        for (int c = 0; c < candidateCount; c++)
        {
            ref readonly var a = ref proxies[candidates[c].A];
            ref readonly var b = ref proxies[candidates[c].B];
            bool trigger = a.IsTrigger || b.IsTrigger;
            float sep = Geometry2D.Separation(a, b, out var n, out var point);
            // Triggers need real overlap, while solids also touch across a small gap: at 0.004
            // apart, the default offset gives a contact for solids only.
            if (trigger ? sep >= 0 : sep >= offset) continue;
            if (nextCount == next.Length) Array.Resize(ref next, nextCount * 2);
            next[nextCount++] = new ContactPair
            {
                Key = ContactPair.MakeKey(a.Id, b.Id),
                A = a.Collider,
                B = b.Collider,
                BodyA = a.Body,
                BodyB = b.Body,
                GenerationA = a.Collider.generation,
                GenerationB = b.Collider.generation,
                IsTrigger = trigger,
                Normal = n,
                Point = point,
                RelativeVelocity = (b.Body?.Velocity ?? Vector2.Zero) - (a.Body?.Velocity ?? Vector2.Zero),
            };
        }
        SortNextByKey();
    }

    /// <summary>Orders the new contacts by pair key through a sort of plain keys, which moves no pairs around.</summary>
    private void SortNextByKey()
    {
        if (contactKeys.Length < nextCount)
        {
            contactKeys = new long[next.Length];
            contactSlots = new int[next.Length];
        }
        for (int i = 0; i < nextCount; i++)
        {
            contactKeys[i] = next[i].Key;
            contactSlots[i] = i;
        }
        // Sorting the keys carries the slots along: keys 30, 10, 20 end with slots 1, 2, 0.
        contactKeys.AsSpan(0, nextCount).Sort(contactSlots.AsSpan(0, nextCount));
        if (sortedContacts.Length < nextCount) sortedContacts = new ContactPair[next.Length];
        for (int i = 0; i < nextCount; i++) sortedContacts[i] = next[contactSlots[i]];
        Array.Clear(next, 0, nextCount);
        (next, sortedContacts) = (sortedContacts, next);
    }

    private void DiffContacts()
    {
        eventCount = 0;
        int i = 0, j = 0;
        // Merges two sorted lists: old keys 1, 2 against new keys 2, 3 give exit 1, stay 2, enter
        // 3.
        while (i < currentCount || j < nextCount)
        {
            if (j >= nextCount || (i < currentCount && current[i].Key < next[j].Key))
            {
                // Without a delivered enter, behaviours never heard of this contact, so no exit is
                // sent.
                if (current[i].EnterDelivered) AddEvent(current[i], ContactPhase.Exit);
                i++;
            }
            else if (i >= currentCount || next[j].Key < current[i].Key)
            {
                AddEvent(next[j], ContactPhase.Enter);
                j++;
            }
            else
            {
                // A pair that switched between trigger and solid ends as the old kind and begins
                // as the new one. An undelivered enter is tried again.
                if (current[i].IsTrigger != next[j].IsTrigger || !current[i].EnterDelivered)
                {
                    if (current[i].EnterDelivered) AddEvent(current[i], ContactPhase.Exit);
                    AddEvent(next[j], ContactPhase.Enter);
                }
                else
                {
                    // Carried over because the next step compares against this pair and would
                    // otherwise report a second enter.
                    next[j].EnterDelivered = true;
                    AddEvent(next[j], ContactPhase.Stay);
                }
                i++;
                j++;
            }
        }
        int oldCount = currentCount;
        (current, next) = (next, current);
        currentCount = nextCount;
        // After the swap, next holds the old contacts; clearing them releases their colliders and
        // bodies.
        Array.Clear(next, 0, oldCount);
        nextCount = 0;
    }

    private void AddEvent(in ContactPair pair, ContactPhase phase)
    {
        if (eventCount == events.Length) Array.Resize(ref events, eventCount * 2);
        events[eventCount++] = new ContactEvent { Pair = pair, Phase = phase };
    }

    /// <summary>A collider left the world (disabled or destroyed): its live contacts end with an exit.</summary>
    private void DropContactsOf(Collider2D collider)
    {
        // Closes the gaps in place, which keeps the key order intact.
        int w = 0;
        for (int i = 0; i < currentCount; i++)
        {
            ref var p = ref current[i];
            if (ReferenceEquals(p.A, collider) || ReferenceEquals(p.B, collider))
            {
                if (p.EnterDelivered)
                {
                    if (pendingExitCount == pendingExits.Length) Array.Resize(ref pendingExits, pendingExitCount * 2);
                    pendingExits[pendingExitCount++] = p;
                }
                continue;
            }
            if (w != i) current[w] = p;
            w++;
        }
        for (int i = w; i < currentCount; i++) current[i] = default;
        currentCount = w;
    }

    private void DeliverContacts()
    {
        // A nested call from a handler would clear the events the outer loop is still sending.
        if (delivering) return;
        delivering = true;
        try
        {
            DeliverPendingExits();
            for (int e = 0; e < eventCount; e++) Deliver(events[e].Pair, events[e].Phase);
            // Handlers may have disabled colliders during the loop above, queuing further exits.
            DeliverPendingExits();
        }
        finally
        {
            Array.Clear(events, 0, eventCount);
            eventCount = 0;
            delivering = false;
        }
    }

    private void DeliverPendingExits()
    {
        // Handlers may disable more colliders while this runs; their exits join the end of the list.
        for (int i = 0; i < pendingExitCount; i++) Deliver(pendingExits[i], ContactPhase.Exit);
        Array.Clear(pendingExits, 0, pendingExitCount);
        pendingExitCount = 0;
    }

    private void Deliver(in ContactPair p, ContactPhase phase)
    {
        // Registering and unregistering both raise the generation, so a collider disabled since
        // the contact was found gets no enter or stay, even if enabled again. Exits still pass.
        if (phase != ContactPhase.Exit && (p.A.generation != p.GenerationA || p.B.generation != p.GenerationB)) return;
        // Marked before sending, so that a handler disabling one of the colliders makes
        // DropContactsOf queue the matching exit.
        if (phase == ContactPhase.Enter) MarkEnterDelivered(p.Key);
        // Each side receives the normal pointing towards itself and the other's velocity relative
        // to its own.
        SendSide(p.A, p.BodyA, p.B, p.BodyB, -p.Normal, p.Point, p.RelativeVelocity, phase, p.IsTrigger);
        SendSide(p.B, p.BodyB, p.A, p.BodyA, p.Normal, p.Point, -p.RelativeVelocity, phase, p.IsTrigger);
    }

    private void MarkEnterDelivered(long key)
    {
        // The pair may be missing if a handler removed it; then nothing is marked.
        int lo = 0, hi = currentCount - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long k = current[mid].Key;
            if (k == key) { current[mid].EnterDelivered = true; return; }
            if (k < key) lo = mid + 1;
            else hi = mid - 1;
        }
    }

    private static void SendSide(Collider2D own, Rigidbody2D? ownBody, Collider2D other, Rigidbody2D? otherBody,
        Vector2 normal, Vector2 point, Vector2 relativeVelocity, ContactPhase phase, bool trigger)
    {
        var collision = trigger ? default : new Collision2D(other, own, otherBody, normal, point, relativeVelocity);
        var ownObject = own.GameObject;
        SendTo(ownObject, other, collision, phase, trigger);
        // The body's object is told too, but only when it differs from the collider's, to avoid
        // sending twice.
        if (ownBody is not null && !ReferenceEquals(ownBody.GameObject, ownObject))
            SendTo(ownBody.GameObject, other, collision, phase, trigger);
    }

    private static void SendTo(GameObject target, Collider2D other, in Collision2D collision, ContactPhase phase, bool trigger)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var components = target.Components;
        // Count is read again on each turn, as a handler may change the components.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            // Caught per behaviour, so one failing handler does not keep the event from the rest.
            try
            {
                if (trigger) b.InvokeTrigger(phase, other);
                else b.InvokeCollision(phase, collision);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }
}
