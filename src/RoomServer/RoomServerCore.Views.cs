/*
 * Relays what happens to networked objects and keeps the record that later joiners are brought up
 * to date from. Handlers check the sender's right to act against the master role and the view's
 * controller or owner, update the room's Views, and send the event on. Buffered calls and
 * instantiations also go through Cache, which keeps the encoded message if BufferFits allows it;
 * SendJoined replays them. Scene views have ids below ViewIdsPerActor and enter Views only when
 * their ownership is first transferred.
 */
using Nettlerun.Protocol;
using Nettlerun.Protocol.Transport;

namespace Nettlerun.RoomServer;

// Remote calls, instantiation, destruction, ownership, streams and scene loads.
public sealed partial class RoomServerCore
{
    private void OnRpc(ServerPeer peer, ref WireReader r)
    {
        var (target, viewId, method, args) = RpcOp.Read(ref r);
        if (!InRoom(peer, OpCode.Rpc, out var room, out var actor)) return;
        if (method.Length == 0 || method.Length > MaxMethodNameLength)
        {
            Fail(peer, OpCode.Rpc, ErrorCode.InvalidOperation, "Bad method name.");
            return;
        }
        // Every instantiation passes through here, so a call for an instantiated id the room does not hold is for
        // an object no member will ever build: relayed, it would sit in every member's queue of held calls.
        if (viewId >= WireProtocol.ViewIdsPerActor && !room.Views.ContainsKey(viewId))
        {
            DroppedCallsForMissingViews++;
            return;
        }

        // The sender's standing now travels with the call, so a replay to a later joiner is judged as it was sent.
        var standing = SenderStanding.None;
        // Both flags can be set at once, when the master also controls the view.
        if (room.MasterActor == actor.Number) standing |= SenderStanding.Master;
        if (room.ControllerOf(viewId) == actor.Number) standing |= SenderStanding.ViewController;
        // One encoding serves both the cache and the live relay, so a replay keeps the original
        // timestamp and standing.
        var w = Encode(new RpcEvent(actor.Number, ServerTimestamp, standing, viewId, method, args));

        bool buffered = target is RpcTarget.AllBuffered or RpcTarget.OthersBuffered or RpcTarget.AllBufferedViaServer;
        // A full buffer does not stop the call: Cache answers with a failure, and the members
        // present still receive the call below.
        if (buffered) Cache(peer, OpCode.Rpc, room, actor, actor.Number, viewId, isInstantiation: false, w);

        // The ViaServer targets also return the call to its sender. A call to the master is
        // dropped without an answer when no connected master exists.
        switch (target)
        {
            case RpcTarget.AllViaServer:
            case RpcTarget.AllBufferedViaServer:
                SendToRoom(room, w, except: null);
                break;
            case RpcTarget.MasterClient:
                // The master runs its own calls to the master locally.
                if (room.MasterActor != actor.Number && room.Actors.TryGetValue(room.MasterActor, out var master) && master.Peer is { } mp)
                    Send(mp, w);
                break;
            default:
                SendToRoom(room, w, except: peer);
                break;
        }
    }

    /// <summary>Calls dropped because their view is an instantiated one the room does not hold.</summary>
    public long DroppedCallsForMissingViews { get; private set; }

    /// <summary>
    /// A cacheActor of 0 files the entry under the room: it is charged to no member and does not
    /// leave with its sender. The bytes are copied out of the writer, as the entry has to outlive
    /// this message.
    /// </summary>
    private void Cache(ServerPeer peer, OpCode op, ServerRoom room, ServerActor sender, int cacheActor, int viewId, bool isInstantiation, WireWriter w)
    {
        int bytes = w.Length;
        if (!BufferFits(room, sender, cacheActor, bytes))
        {
            NoteRefusal(peer, $"Room server: buffer of room {LogGuard.Untrusted(room.Name)} is full; actor {sender.Number}'s {op} from {peer.Connection.Label} is relayed but not kept.");
            Fail(peer, op, ErrorCode.LimitExceeded, "Room buffer is full.");
            return;
        }
        room.AddCached(new CachedEvent(cacheActor, viewId, isInstantiation, w.ToArray()), cacheActor != 0 ? sender : null);
    }

    /// <summary>
    /// Server, room and member-share bounds. A member's share counts every seat its address took, so leaving and
    /// joining again as a new actor gains nothing. Members other than the master stop one share short of the
    /// room's bound, so the master's buffered calls always find their share free.
    /// </summary>
    private bool BufferFits(ServerRoom room, ServerActor sender, int cacheActor, int bytes)
    {
        // The server-wide bound adds a fixed overhead per entry, so many tiny messages cannot slip
        // under it; the room and member bounds count message bytes alone.
        if (ledger.BufferedBytes + bytes + RoomLedger.EntryOverheadBytes > options.MaxBufferedBytes) return false;
        int roomEvents = options.MaxCachedEventsPerRoom;
        long roomBytes = options.MaxCachedBytesPerRoom;
        // If the room's bound were 100 events and a member's share 10, members other than the
        // master would be refused once 90 are held, and the master at 100.
        if (room.MasterActor != sender.Number)
        {
            roomEvents -= options.MaxCachedEventsPerMember;
            roomBytes -= options.MaxCachedBytesPerMember;
        }
        // One entry is about to be added, so the count must still be below its bound, while the
        // bytes may fill theirs exactly: with 850 of 900 used, 50 more pass and 51 do not.
        if (room.Cache.Count >= roomEvents || room.CachedBytes + bytes > roomBytes) return false;
        // Room objects are the room's, not the member's.
        if (cacheActor == 0) return true;
        // Looked up by the actor's Quota rather than its number, which is what carries a share
        // across seats.
        var share = room.BufferOf(sender.Quota);
        return share.Events < options.MaxCachedEventsPerMember && share.Bytes + bytes <= options.MaxCachedBytesPerMember;
    }

    private void OnInstantiate(ServerPeer peer, ref WireReader r)
    {
        var (ids, path, position, rotation, roomObject, data) = InstantiateOp.Read(ref r);
        if (!InRoom(peer, OpCode.Instantiate, out var room, out var actor)) return;
        if (ids.Length == 0 || ids.Length > options.MaxViewsPerInstantiate || path.Length == 0 || path.Length > MaxPathLength)
        {
            Fail(peer, OpCode.Instantiate, ErrorCode.InvalidOperation, "Bad instantiation.");
            return;
        }
        if (roomObject && room.MasterActor != actor.Number)
        {
            Refuse(peer, OpCode.Instantiate, "only the master client may create room objects");
            return;
        }
        // All ids are checked before the first one is registered, so a refusal leaves the view
        // table as it was.
        for (int i = 0; i < ids.Length; i++)
        {
            int id = ids[i];
            // An id must lie in the sender's own block and must not be the block's first number,
            // where the remainder is 0.
            bool ownBlock = WireProtocol.ActorOfViewId(id) == actor.Number && id % WireProtocol.ViewIdsPerActor != 0;
            // IndexOf finds the first occurrence, so a repeated id gives itself away: in 5, 7, 5
            // the last one is at index 2 but is found at 0.
            if (!ownBlock || room.Views.ContainsKey(id) || Array.IndexOf(ids, id) != i)
            {
                Refuse(peer, OpCode.Instantiate, $"view id {id} is not free in actor {actor.Number}'s range");
                return;
            }
        }
        if (!ViewsFit(room, ids.Length))
        {
            NoteRefusal(peer, $"Room server: refused {OpCode.Instantiate} from {peer.Connection.Label}: the view table is full.");
            Fail(peer, OpCode.Instantiate, ErrorCode.LimitExceeded, "Too many network objects.");
            return;
        }
        // Room objects belong to owner 0, yet the view still records the actor that created them.
        // RemoveActor relies on this difference to decide what goes with a leaver.
        int owner = roomObject ? 0 : actor.Number;
        // The first id serves as the group id for all views of one instantiation, and OnDestroy
        // uses it to remove them together.
        foreach (int id in ids) room.Views[id] = new ServerView(id, actor.Number, owner, instantiated: true) { GroupId = ids[0] };

        var w = Encode(new InstantiatedEvent(actor.Number, owner, ServerTimestamp, ids, path, position, rotation, data));
        // Filed under the first id only, which is enough because destroying any view of the group
        // clears the cache for each of its ids.
        Cache(peer, OpCode.Instantiate, room, actor, owner, ids[0], isInstantiation: true, w);
        SendToRoom(room, w, except: peer);
    }

    private void OnDestroy(ServerPeer peer, ref WireReader r)
    {
        int viewId = DestroyOp.Read(ref r).ViewId;
        if (!InRoom(peer, OpCode.Destroy, out var room, out var actor)) return;
        bool isMaster = room.MasterActor == actor.Number;
        if (room.Views.TryGetValue(viewId, out var view))
        {
            // The master, the present controller and the recorded owner may each destroy a known
            // view.
            if (!isMaster && room.ControllerOf(viewId) != actor.Number && view.Owner != actor.Number)
            {
                Refuse(peer, OpCode.Destroy, $"actor {actor.Number} does not control view {viewId}");
                return;
            }
            // Views made together go together: if ids a, b and c came from one instantiation,
            // destroying b removes all three.
            int group = view.GroupId;
            var members = new List<int>();
            foreach (var v in room.Views.Values)
                if (v.GroupId == group) members.Add(v.Id);
            foreach (int id in members)
            {
                room.Views.Remove(id);
                room.RemoveCachedForView(id);
            }
            // Nothing in the cache creates a scene view, so its destruction has to be remembered
            // for later joiners.
            if (!view.Instantiated) room.DestroyedSceneViews.Add(viewId);
            // Members are told the group's id, which is the first id of the instantiation,
            // whichever view was named in the request.
            viewId = group;
        }
        else
        {
            // A view without a record has no known owner to ask about, so only the master may act
            // on it.
            if (!isMaster)
            {
                Refuse(peer, OpCode.Destroy, $"only the master client may destroy scene view {viewId}");
                return;
            }
            room.RemoveCachedForView(viewId);
            // Only ids in the scene range are remembered; 0 and ids from the actors' blocks are
            // not.
            if (viewId > 0 && viewId < WireProtocol.ViewIdsPerActor) room.DestroyedSceneViews.Add(viewId);
        }
        SendToRoom(room, Encode(new DestroyedEvent(actor.Number, viewId)), except: peer);
    }

    private void OnTransferOwnership(ServerPeer peer, ref WireReader r)
    {
        var (viewId, newOwner) = TransferOwnershipOp.Read(ref r);
        if (!InRoom(peer, OpCode.TransferOwnership, out var room, out var actor)) return;
        if (room.ControllerOf(viewId) != actor.Number && room.MasterActor != actor.Number)
        {
            Refuse(peer, OpCode.TransferOwnership, $"actor {actor.Number} does not control view {viewId}");
            return;
        }
        // Owner 0 hands the view back to the room and needs no member behind it.
        if (newOwner != 0 && !IsActive(room, newOwner))
        {
            Fail(peer, OpCode.TransferOwnership, ErrorCode.InvalidOperation, "No such active member.");
            return;
        }
        // Scene views are recorded on their first transfer, so an unknown id is accepted only
        // within the scene range. An instantiated view would already be here.
        if (!room.Views.TryGetValue(viewId, out var view))
        {
            if (viewId <= 0 || viewId >= WireProtocol.ViewIdsPerActor)
            {
                Fail(peer, OpCode.TransferOwnership, ErrorCode.InvalidOperation, "Unknown view.");
                return;
            }
            if (!ViewsFit(room, 1))
            {
                Fail(peer, OpCode.TransferOwnership, ErrorCode.LimitExceeded, "Too many network objects.");
                return;
            }
            // Creator and original owner are 0, so the view survives any member leaving, and
            // SendJoined reports its owner for as long as that is not 0.
            view = new ServerView(viewId, 0, 0, instantiated: false) { GroupId = viewId };
            room.Views[viewId] = view;
        }
        view.Owner = newOwner;
        // The requester is included, so it learns of the change by the same event as everyone
        // else.
        SendToRoom(room, Encode(new OwnershipChangedEvent(viewId, newOwner)), except: null);
    }

    private void OnViewStates(ServerPeer peer, ref WireReader r)
    {
        int count = ViewStatesOp.ReadCount(ref r);
        if (peer.Room is not { } room || peer.Actor is not { } actor)
        {
            // Streams race with leaving; not an error worth an answer.
            return;
        }
        // The message is built directly in the shared writer, so nothing else may use it until
        // SendToRoom has returned.
        var w = writer;
        ViewStatesEvent.Begin(w, actor.Number);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var payload = ViewStatesOp.ReadEntry(ref r, out int viewId);
            // The entry has been read before this test because the reader must move past it either
            // way. States for views the sender does not control are dropped without an answer, as
            // control may have changed while they were on their way.
            if (room.ControllerOf(viewId) != actor.Number) continue;
            ViewStatesEvent.WriteEntry(w, viewId, payload);
            kept++;
        }
        // Checked before sending, so a message with bytes left over is not relayed.
        r.ExpectEnd();
        if (kept == 0) return;
        // The number of entries is known only after filtering, so it is supplied at the end.
        ViewStatesEvent.Finish(w, kept);
        SendToRoom(room, w, except: peer, DeliveryMode.UnreliableSequenced);
    }

    private void OnLoadScene(ServerPeer peer, ref WireReader r)
    {
        string scene = LoadSceneOp.Read(ref r).SceneName;
        if (!InRoom(peer, OpCode.LoadScene, out var room, out var actor) || !IsMaster(peer, OpCode.LoadScene, room, actor)) return;
        if (scene.Length == 0 || scene.Length > options.MaxNameLength)
        {
            Fail(peer, OpCode.LoadScene, ErrorCode.InvalidOperation, "Bad scene name.");
            return;
        }
        // Kept on the room because the joined event tells later joiners which scene to load.
        room.SceneName = scene;
        // A new scene builds its views afresh, reusing the ids.
        room.DestroyedSceneViews.Clear();
        SendToRoom(room, Encode(new LoadSceneEvent(scene)), except: peer);
    }
}
