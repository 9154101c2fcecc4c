/*
 * Handles the object side of a room: remote calls, networked objects, their ownership and their
 * streamed state. Outgoing work sends an op and, where the result is wanted at once, also applies
 * it locally; incoming events reach the On... methods through the message dispatcher. View ids tie
 * the two sides together: a call whose view is missing waits in pendingCalls until Service retries
 * or expires it. Owner changes and scene-view removals are likewise remembered by id, for views
 * that appear later. The scratch list, stream and writers are reused without locks, so this code
 * must stay on the loop thread that pumps Service and SendOutgoing.
 */
using System.Numerics;
using System.Reflection;
using Nettlerun.Engine;
using Nettlerun.Protocol;
using Nettlerun.Protocol.Transport;

namespace Nettlerun.Net;

// Remote calls, networked objects, ownership and streamed state.
public sealed partial class NetworkClient
{
    /// <summary>
    /// Bound for all senders together. Once it is reached a new call is dropped, and those already
    /// held keep their place.
    /// </summary>
    private const int MaxPendingCalls = 512;

    // One member's flood of calls for views that never come must leave room for the others' calls.
    private const int MaxPendingCallsPerSender = 64;

    /// <summary>
    /// View id to the last announced owner. It outranks the owner given when an object is created,
    /// and is kept even if the view does not exist yet.
    /// </summary>
    private readonly Dictionary<int, int> ownerOverrides = new();
    private readonly HashSet<int> destroyedSceneViews = new();
    private readonly List<PendingCall> pendingCalls = new();
    /// <summary>
    /// Shared by the bulk destroy methods, which clear it before and after use so that it holds no
    /// references to dead views.
    /// </summary>
    private readonly List<NetworkView> scratchViews = new();
    /// <summary>
    /// One stream serves both directions: BeginWrite or BeginRead must run for each view before its
    /// observers do.
    /// </summary>
    private readonly ViewStream stream = new();
    private readonly WireWriter streamWriter = new(512);
    /// <summary>
    /// Holds one view's values apart from the batch in streamWriter, so their size is known before
    /// they are appended.
    /// </summary>
    private readonly WireWriter payloadWriter = new(128);
    /// <summary>
    /// Half of MinValue makes the first round due at once, while now - lastStream still fits a
    /// long; with MinValue itself the subtraction would overflow to a negative number.
    /// </summary>
    private long lastStream = long.MinValue / 2;
    private long lastOversizeWarning = long.MinValue / 2;

    /// <summary>
    /// SentAt comes from the event and is handed to the handler; HeldSince is the local clock and
    /// serves only the timeout. Standing is kept as it was at sending, so a later change of master
    /// or owner does not alter the verdict.
    /// </summary>
    private sealed record PendingCall(int Sender, int SentAt, SenderStanding Standing, int ViewId, string Method, object?[] Args, long HeldSince);

    /// <summary>The live view with that id (a call's view-id argument, a stored "SelectedCharacterView"), or null.</summary>
    public NetworkView? FindView(int viewId) => Views.Find(viewId);

    /// <summary>
    /// Owner 5 controls the view while actor 5 is in the room and active. If 5 is inactive or gone,
    /// or the owner is 0 (the room), the master controls it. Outside a room the stored owner is
    /// returned unchecked.
    /// </summary>
    internal int ControllerOf(NetworkView view)
    {
        if (CurrentRoom is not { } room) return view.OwnerActorNr;
        if (view.OwnerActorNr != 0 && room.GetPlayer(view.OwnerActorNr) is { IsInactive: false }) return view.OwnerActorNr;
        return room.MasterClientId;
    }

    // Remote calls ---------------------------------------------------------------------

    internal void SendRpc(NetworkView view, string method, RpcTarget target, object?[] args)
    {
        if (!InRoom)
        {
            if (!OfflineMode)
            {
                Log.Warning($"RPC {method} not sent: not in a room.");
                return;
            }
            // Offline there is nobody else to reach, so the two "others" targets do nothing and
            // the remaining ones run here. The null standing skips the sender check.
            if (target is not (RpcTarget.Others or RpcTarget.OthersBuffered)) Invoke(view, method, args, new NetworkMessageInfo(LocalPlayer, ServerTimestamp, view), standing: null);
            return;
        }
        // Sent before the local run, so calls that the handler itself sends follow this one on the
        // ordered channel.
        Send(new RpcOp(target, view.ViewId, method, args));
        // "All" runs here at once; "via server" waits for the relay so every client sees one order.
        bool runsHereNow = target is RpcTarget.All or RpcTarget.AllBuffered
            || (target == RpcTarget.MasterClient && IsMasterClient);
        if (runsHereNow) Invoke(view, method, args, new NetworkMessageInfo(LocalPlayer, ServerTimestamp, view), LocalStanding(view));
    }

    private void OnRpc(RpcEvent call)
    {
        var (sender, sentAt, standing, viewId, method, args) = call;
        var view = Views.Find(viewId);
        if (view is null)
        {
            HoldCall(new PendingCall(sender, sentAt, standing, viewId, method, args, clock()));
            return;
        }
        DispatchRemote(view, sender, sentAt, standing, method, args);
    }

    private void DispatchRemote(NetworkView view, int sender, int sentAt, SenderStanding standing, string method, object?[] args)
    {
        // Null when the sender is no longer in the room, as can happen to a held call;
        // SenderAllowed then refuses it.
        var player = CurrentRoom?.GetPlayer(sender);
        Invoke(view, method, args, new NetworkMessageInfo(player, sentAt, view), standing);
    }

    /// <summary>This client's own standing, for the calls it runs on itself at once.</summary>
    private SenderStanding LocalStanding(NetworkView view)
    {
        // The flags can combine: the master has both on a room object, since ControllerOf falls
        // back to the master there.
        var standing = SenderStanding.None;
        if (IsMasterClient) standing |= SenderStanding.Master;
        if (ControllerOf(view) == LocalActorNumber) standing |= SenderStanding.ViewController;
        return standing;
    }

    private void HoldCall(PendingCall call)
    {
        if (pendingCalls.Count >= MaxPendingCalls)
        {
            Log.Warning($"RPC {call.Method} for missing view {call.ViewId} dropped: too many calls waiting for their views.");
            return;
        }
        // With 64 calls held from actor 3, the next from 3 is dropped while one from actor 4 is
        // still accepted, as long as the total is below 512.
        if (HeldFrom(call.Sender) >= MaxPendingCallsPerSender)
        {
            Log.Warning($"RPC {call.Method} for missing view {call.ViewId} from actor {call.Sender} dropped: that member has too many calls waiting for their views.");
            return;
        }
        pendingCalls.Add(call);
    }

    private int HeldFrom(int sender)
    {
        int count = 0;
        for (int i = 0; i < pendingCalls.Count; i++)
            if (pendingCalls[i].Sender == sender) count++;
        return count;
    }

    private void RetryPendingCalls()
    {
        // Cleared before the loop, so that if the flag is set while handlers run below, it
        // survives to the next Service pass.
        Views.Appeared = false;
        if (pendingCalls.Count == 0) return;
        // In arrival order, so a view that appears gets its buffered calls as they were sent.
        for (int i = 0; i < pendingCalls.Count; i++)
        {
            var call = pendingCalls[i];
            var view = Views.Find(call.ViewId);
            if (view is null) continue;
            // Removed before it is dispatched, so a handler cannot meet the same call in the list
            // again. Stepping back offsets the loop's increment: after removing index 2, the entry
            // that slid into 2 is looked at next.
            pendingCalls.RemoveAt(i--);
            DispatchRemote(view, call.Sender, call.SentAt, call.Standing, call.Method, call.Args);
        }
    }

    private void ExpirePendingCalls()
    {
        if (pendingCalls.Count == 0) return;
        long now = clock();
        // Backwards, because RemoveAt shifts only entries that were already checked.
        for (int i = pendingCalls.Count - 1; i >= 0; i--)
        {
            var call = pendingCalls[i];
            if (now - call.HeldSince < Settings.PendingCallTimeoutMs) continue;
            pendingCalls.RemoveAt(i);
            Log.Warning($"RPC {call.Method} dropped: view {call.ViewId} never appeared.");
        }
    }

    /// <summary>
    /// Runs the handler on every component of the view's object that declares it, if the sender may send it:
    /// judged on the sender's standing when it sent the call (null: offline, no check).
    /// </summary>
    private void Invoke(NetworkView view, string method, object?[] args, in NetworkMessageInfo info, SenderStanding? standing)
    {
        // Set as soon as a handler exists, even if it is then refused or its arguments do not fit,
        // so the last warning means only that no handler was found.
        bool found = false;
        var components = view.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // A handler that ran earlier in this loop may have destroyed this component.
            if (component.IsDestroyed) continue;
            var rpc = RpcMethod.Find(component.GetType(), method);
            if (rpc is null) continue;
            found = true;
            // A refusal ends the whole call, whereas arguments that do not fit skip just this
            // component.
            if (standing is { } s && !SenderAllowed(rpc.Sender, s, info.Sender))
            {
                Log.Warning($"RPC {method} on view {view.ViewId} from {info.Sender?.ToString() ?? "a non-member"} dropped: it may be sent only by {rpc.Sender}.");
                return;
            }
            var bound = rpc.BindArguments(args, info);
            if (bound is null)
            {
                Log.Warning($"RPC {method} on view {view.ViewId} dropped: its arguments do not fit {component.GetType().Name}.{method}.");
                continue;
            }
            try
            {
                rpc.Method.Invoke(component, bound);
            }
            catch (TargetInvocationException ex)
            {
                // Reflection wraps what the handler threw; the inner exception is the useful one.
                // Logging it lets the remaining components run.
                Log.Exception(ex.InnerException ?? ex);
            }
        }
        if (!found) Log.Warning($"RPC {method} on view {view.ViewId} dropped: no handler marked for remote calls.");
    }

    private static bool SenderAllowed(RpcSender rule, SenderStanding standing, Player? sender)
    {
        // A sender who is not a member is refused even under AnyMember. Below, a rule not listed
        // by name falls to the view-controller test.
        if (sender is null) return false;
        return rule switch
        {
            RpcSender.AnyMember => true,
            RpcSender.MasterClient => (standing & SenderStanding.Master) != 0,
            _ => (standing & SenderStanding.ViewController) != 0,
        };
    }

    // Networked objects ----------------------------------------------------------------

    /// <summary>Creates a networked object owned by this client, on every client of the room.</summary>
    public GameObject? Instantiate(string path, Vector3 position, float rotation = 0f, object?[]? data = null)
        => InstantiateCore(path, position, rotation, data, roomObject: false);

    /// <summary>Master only: creates a networked object owned by the room (it stays when its creator leaves).</summary>
    public GameObject? InstantiateRoomObject(string path, Vector3 position, float rotation = 0f, object?[]? data = null)
    {
        // Offline play passes this test; being neither in a room nor offline is caught in
        // InstantiateCore.
        if (InRoom && !IsMasterClient)
        {
            Log.Warning($"Room object {path} not created: only the master client creates room objects.");
            return null;
        }
        return InstantiateCore(path, position, rotation, data, roomObject: true);
    }

    private GameObject? InstantiateCore(string path, Vector3 position, float rotation, object?[]? data, bool roomObject)
    {
        if (!InRoom && !OfflineMode)
        {
            Log.Warning($"Networked object {path} not created: not in a room.");
            return null;
        }
        int actor = InRoom ? LocalActorNumber : 1;
        // Owner 0 marks a room object. Its ids are still drawn from the creating actor's own
        // range.
        int owner = roomObject ? 0 : actor;
        var obj = Spawn(path, position, rotation, out var views);
        if (obj is null) return null;
        var ids = new int[views.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = Views.AllocateOwnId(actor);
        SetUpViews(views, ids, actor, owner, data);
        // The views have their ids by now, and the op goes out before the handlers are told, so a
        // call sent from OnNetworkInstantiate follows the creation on the ordered channel.
        if (InRoom)
        {
            Send(new InstantiateOp(ids, path, position, rotation, roomObject, data ?? Array.Empty<object?>()));
        }
        AnnounceInstantiation(views, new NetworkMessageInfo(LocalPlayer, ServerTimestamp, views.Count > 0 ? views[0] : null));
        return obj;
    }

    private GameObject? Spawn(string path, Vector3 position, float rotation, out List<NetworkView> views)
    {
        views = new List<NetworkView>();
        if (runtime is null)
        {
            Log.Error($"Cannot create {path}: the network client is not attached to an engine.");
            return null;
        }
        runtime.MakeCurrent();
        GameObject? obj;
        // The capture collects the views made while the template is built. The finally block
        // closes it even if Create throws, so later views do not land in this list.
        Views.BeginCapture();
        try
        {
            obj = Prefabs.Create(path);
        }
        finally
        {
            views = Views.EndCapture();
        }
        if (obj is null)
        {
            Log.Error($"No networked template at \"{path}\".");
            return null;
        }
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        if (views.Count == 0)
        {
            // A template without a view still needs one to be addressed; give it one.
            Views.BeginCapture();
            obj.AddComponent<NetworkView>();
            views = Views.EndCapture();
        }
        return obj;
    }

    /// <summary>
    /// Pairs views and ids by index, so a template must build its views in the same order on every
    /// client. The caller ensures that the two counts match.
    /// </summary>
    private void SetUpViews(List<NetworkView> views, int[] ids, int creator, int owner, object?[]? data)
    {
        for (int i = 0; i < views.Count; i++)
        {
            var v = views[i];
            v.ViewId = ids[i];
            v.CreatorActorNr = creator;
            // An ownership change can be known before the object is built here: if the event says
            // owner 2 but an override says 4, the view starts with 4.
            v.OwnerActorNr = ownerOverrides.TryGetValue(ids[i], out var o) ? o : owner;
            v.IsInstantiated = true;
            // Judged by the owner at creation, not by the override, so a room object that was
            // handed to a player remains a room object.
            v.IsRoomObject = owner == 0;
            // The first id names the whole object: with ids 2001 and 2002, both views carry 2001.
            // RootOf and the bulk destroy methods rely on this.
            v.InstantiationId = ids[0];
            v.InstantiationData = data;
            // Registered last, when the id, owner and creation data are in place.
            Views.Register(v);
        }
    }

    private static void AnnounceInstantiation(List<NetworkView> views, NetworkMessageInfo info)
    {
        if (views.Count == 0) return;
        // Searches from the first view's object downwards, inactive children included.
        foreach (var c in views[0].GameObject.GetComponentsInChildren<INetworkInstantiateHandler>(includeInactive: true))
        {
            try
            {
                c.OnNetworkInstantiate(info);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    private void OnInstantiated(InstantiatedEvent created)
    {
        var (creator, owner, sentAt, ids, path, position, rotation, data) = created;
        // A repeated event builds nothing, because its first id is already registered. This also
        // guarantees that views[0] exists further down.
        if (ids.Length == 0 || Views.Find(ids[0]) is not null) return;
        var obj = Spawn(path, position, rotation, out var views);
        if (obj is null) return;
        // Three views with two ids would read past the end of ids in SetUpViews. The check comes
        // before any id is given out, so the object can simply be destroyed.
        if (views.Count != ids.Length)
        {
            Log.Error($"Template \"{path}\" has {views.Count} network views here but {ids.Length} on its creator; not created.");
            Objects.Destroy(obj);
            return;
        }
        SetUpViews(views, ids, creator, owner, data);
        AnnounceInstantiation(views, new NetworkMessageInfo(CurrentRoom?.GetPlayer(creator), sentAt, views[0]));
    }

    /// <summary>Destroys a networked object on every client. Allowed for its controller and the master.</summary>
    public void Destroy(GameObject obj)
    {
        var view = obj.GetComponent<NetworkView>();
        // The && binds first: plain local destruction is for objects without a view, and for scene
        // views outside a room. An instantiated object outside a room goes on to the last line,
        // which finds its root.
        if (view is null || !view.IsInstantiated && !InRoom)
        {
            Objects.Destroy(obj);
            return;
        }
        if (InRoom)
        {
            if (!view.IsMine && !IsMasterClient)
            {
                Log.Warning($"{obj.Name} not destroyed: only its controller or the master may destroy it.");
                return;
            }
            // An instantiated object is named by its first id whichever of its views was found, a
            // scene object by its own.
            Send(new DestroyOp(view.IsInstantiated ? view.InstantiationId : view.ViewId));
        }
        Objects.Destroy(RootOf(view));
    }

    private static GameObject RootOf(NetworkView view)
    {
        // The whole instantiated object goes, not just the child that carries this view.
        var obj = view.GameObject;
        // Climbs while the direct parent has a view from the same instantiation. A networked
        // object parented to a different one therefore does not take that one with it, and a scene
        // view stays where it is.
        while (obj.Transform.Parent is { } parent && parent.GameObject.GetComponent<NetworkView>() is { } pv && pv.InstantiationId == view.InstantiationId && view.IsInstantiated)
            obj = parent.GameObject;
        return obj;
    }

    private void OnDestroyed(int sender, int viewId)
    {
        // A scene view not built yet (its scene still loading) is removed when it appears.
        if (viewId > 0 && viewId < WireProtocol.ViewIdsPerActor) destroyedSceneViews.Add(viewId);
        var view = Views.Find(viewId);
        if (view is null) return;
        Objects.Destroy(RootOf(view));
    }

    /// <summary>
    /// Goes by creator, not by present owner, so an object handed to someone else still goes with
    /// its creator, while room objects stay. Testing for the first id picks one view per object, so
    /// each object is destroyed once.
    /// </summary>
    private void DestroyObjectsCreatedBy(int actor)
    {
        scratchViews.Clear();
        Views.CollectInstantiated(scratchViews);
        foreach (var v in scratchViews)
            if (v.CreatorActorNr == actor && !v.IsRoomObject && v.ViewId == v.InstantiationId) Objects.Destroy(RootOf(v));
        scratchViews.Clear();
    }

    private void DestroyInstantiatedObjects()
    {
        scratchViews.Clear();
        Views.CollectInstantiated(scratchViews);
        foreach (var v in scratchViews)
        {
            // Every view is unregistered here rather than left to the destruction, while only the
            // one with the first id destroys the object.
            Views.Unregister(v);
            if (v.ViewId == v.InstantiationId) Objects.Destroy(RootOf(v));
        }
        scratchViews.Clear();
    }

    // Ownership --------------------------------------------------------------------------

    internal void TransferOwnership(NetworkView view, int newOwner)
    {
        if (!InRoom)
        {
            view.OwnerActorNr = newOwner;
            return;
        }
        if (!view.IsMine && !IsMasterClient)
        {
            Log.Warning($"Ownership of view {view.ViewId} not transferred: only its controller or the master may.");
            return;
        }
        // Only a request: in a room OwnerActorNr stays as it is until OnOwnershipChanged brings
        // the new owner.
        Send(new TransferOwnershipOp(view.ViewId, newOwner));
    }

    private void OnOwnershipChanged(int viewId, int owner)
    {
        ownerOverrides[viewId] = owner;
        if (Views.Find(viewId) is { } view) view.OwnerActorNr = owner;
    }

    /// <summary>
    /// Brings a view up to date with what was announced before it existed, so its ViewId must
    /// already be set. The removal applies only to scene views, and only in a room.
    /// </summary>
    internal void ApplyOwnerOverride(NetworkView view)
    {
        if (ownerOverrides.TryGetValue(view.ViewId, out var owner)) view.OwnerActorNr = owner;
        if (InRoom && !view.IsInstantiated && destroyedSceneViews.Contains(view.ViewId)) Objects.Destroy(view.GameObject);
    }

    // Streams ------------------------------------------------------------------------------

    private void StreamViews()
    {
        long now = clock();
        // A rate of 10 gives 100 ms. Zero or less counts as 1, and a rate above 1000 gives 0,
        // which streams on every call.
        int interval = 1000 / Math.Max(1, Settings.SerializationRate);
        if (now - lastStream < interval) return;
        // Counts from now, not from the time that was due: with 16 ms frames and a 100 ms
        // interval, rounds come every 112 ms and missed time is not made up.
        lastStream = now;
        // Each batch must fit one packet even after the server adds its stamp in the relay.
        int budget = Math.Min(transport?.MaxUnreliableBytes ?? 0, WireLimits.MaxStreamMessageBytes) - WireProtocol.StreamStampBytes;
        var w = streamWriter;
        BeginStreamBatch(w);
        int count = 0;
        // Taken once, so all views in this round carry the same timestamp.
        var info = new NetworkMessageInfo(LocalPlayer, ServerTimestamp, null);
        foreach (var view in Views.All)
        {
            if (view.IsDestroyed || !view.IsActiveAndEnabled || view.ObservedComponents.Count == 0 || !view.IsMine) continue;
            stream.BeginWrite();
            var viewInfo = new NetworkMessageInfo(info.Sender, info.SentServerTimestamp, view);
            foreach (var c in view.ObservedComponents)
            {
                if (c.IsDestroyed || c is not IStreamObserver observer) continue;
                try
                {
                    observer.OnSerializeView(stream, viewInfo);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }
            }
            // Observers that wrote nothing cost no entry.
            if (stream.Count == 0) continue;
            payloadWriter.Reset();
            payloadWriter.WriteValues(stream.Values);
            int entry = ViewStatesOp.EntryOverheadBytes + payloadWriter.Length;
            // Measured against an otherwise empty batch: a view that fails here could not be sent
            // even alone, so it is skipped and the rest go on.
            if (ViewStatesOp.HeaderBytes + entry > budget)
            {
                WarnOversizeStream(view, now, budget);
                continue;
            }
            // With a budget of 1000, 900 bytes written and an entry of 150, the 900 go out first
            // and the entry opens a new batch.
            if (w.Length + entry > budget || count == ushort.MaxValue)
            {
                SendStreamBatch(w, count);
                BeginStreamBatch(w);
                count = 0;
            }
            ViewStatesOp.WriteEntry(w, view.ViewId, payloadWriter.Written);
            count++;
        }
        if (count > 0) SendStreamBatch(w, count);
    }

    private static void BeginStreamBatch(WireWriter w) => ViewStatesOp.Begin(w);

    private void SendStreamBatch(WireWriter w, int count)
    {
        // Finish must come before Written is read, as it completes the batch with its count.
        // Delivery is unreliable, so observers cannot count on every batch arriving.
        ViewStatesOp.Finish(w, count);
        transport?.Send(w.Written, DeliveryMode.UnreliableSequenced);
    }

    private void WarnOversizeStream(NetworkView view, long now, int budget)
    {
        // One limit for all views together: a second oversize view within five seconds of a
        // warning is skipped without one.
        if (now - lastOversizeWarning < 5000) return;
        lastOversizeWarning = now;
        Log.Warning($"View {view.ViewId} streams more than one packet holds ({budget} bytes with its batch); its state is not sent.");
    }

    private void OnViewStates(ref WireReader r)
    {
        int count = ViewStatesEvent.ReadHeader(ref r, out int sender);
        var player = CurrentRoom?.GetPlayer(sender);
        for (int i = 0; i < count; i++)
        {
            // Read before any check, so the reader moves past entries that are skipped.
            var payload = ViewStatesEvent.ReadEntry(ref r, out int viewId);
            var view = Views.Find(viewId);
            // A stream from someone who no longer controls the view (a hand-over in flight) is stale.
            if (view is null || ControllerOf(view) != sender || view.ObservedComponents.Count == 0) continue;
            var pr = new WireReader(payload);
            stream.BeginRead(pr.ReadValues());
            // Stamped with this client's estimate of the server clock on arrival, not with the
            // time of sending.
            var info = new NetworkMessageInfo(player, ServerTimestamp, view);
            // The observers share one list of values, so each must read exactly what its
            // counterpart wrote, in the same component order, or the next one starts at the wrong
            // value.
            foreach (var c in view.ObservedComponents)
            {
                if (c.IsDestroyed || c is not IStreamObserver observer) continue;
                try
                {
                    observer.OnSerializeView(stream, info);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }
            }
        }
    }
}
