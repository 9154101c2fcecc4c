/*
 * Takes peers through the lobby, into rooms and out again. Joins and creations pass CheckJoin and
 * meet in Seat, which links peer and actor, picks a master if needed and sends the newcomer the
 * room's state; a rejoin instead reattaches a peer to a seat that was kept. Leaving goes through
 * RemoveFromRoom, which either keeps the seat for a time or calls RemoveActor to clear it. Changes
 * that lists or searches depend on go through MarkLobbyDirty, which refiles the room in the index
 * and queues it for FlushLobby.
 */
using System.Security.Cryptography;
using Nettlerun.Protocol;
using Nettlerun.Protocol.Transport;

namespace Nettlerun.RoomServer;

// Lobby, matchmaking, joining and leaving.
public sealed partial class RoomServerCore
{
    /// <summary>
    /// Reused between calls to avoid allocating a list for each page, so SendListPage must not be
    /// entered again while it runs.
    /// </summary>
    private readonly List<ServerRoom> page = new();
    /// <summary>
    /// Shared by SendListPage and FlushLobby. Both clear it before filling it and again once the
    /// message has been encoded.
    /// </summary>
    private readonly List<RoomInfo> pageInfos = new();

    private void OnJoinLobby(ServerPeer peer)
    {
        if (peer.Room is not null)
        {
            Fail(peer, OpCode.JoinLobby, ErrorCode.OperationNotAllowedInCurrentState, "Cannot join the lobby while in a room.");
            return;
        }
        peer.InLobby = true;
        Send(peer, Encode(new LobbyJoinedEvent()));
        // The newcomer gets the first page at once; further pages are asked for with the position
        // that each page carries.
        SendListPage(peer, from: 0);
    }

    private void OnRoomListPage(ServerPeer peer, RoomListPageOp request)
    {
        if (!peer.InLobby)
        {
            Fail(peer, OpCode.RoomListPage, ErrorCode.OperationNotAllowedInCurrentState, "Not in the lobby.");
            return;
        }
        // A negative position starts from the first page.
        SendListPage(peer, Math.Max(0, request.From));
    }

    /// <summary>One page of the visible rooms from the index, bounded in rooms and bytes; never the whole table.</summary>
    private void SendListPage(ServerPeer peer, long from)
    {
        // The index fills page and sets the position for the next request; the byte limit below
        // may move that position back.
        index.Page(from, page, RoomListEvent.MaxRooms, out long next);
        pageInfos.Clear();
        int bytes = 0;
        for (int i = 0; i < page.Count; i++)
        {
            var info = page[i].ToInfo();
            int size = MeasureInfo(info);
            // The first room is accepted whatever its size, otherwise an oversized one would stop
            // the paging for good. If the limit were 1000 bytes and two rooms took 600 and 500,
            // the page would hold the first, and next would be the CreatedOrder of the second, so
            // it opens the following page.
            if (i > 0 && bytes + size > RoomListEvent.MaxBytes)
            {
                next = page[i].CreatedOrder;
                break;
            }
            bytes += size;
            pageInfos.Add(info);
        }
        Send(peer, Encode(new RoomListEvent(IsUpdate: false, next, pageInfos)));
        pageInfos.Clear();
        page.Clear();
    }

    /// <summary>
    /// Writes the entry to the shared scratch writer just to learn its length; the bytes themselves
    /// are not used.
    /// </summary>
    private int MeasureInfo(RoomInfo info)
    {
        scratch.Reset();
        RoomInfoCodec.Write(scratch, info);
        return scratch.Length;
    }

    private void OnLeaveLobby(ServerPeer peer)
    {
        peer.InLobby = false;
        Send(peer, Encode(new LobbyLeftEvent()));
    }

    /// <summary>Something a list or a search looks at changed: refile the room and tell the lobby at its next update.</summary>
    private void MarkLobbyDirty(ServerRoom room)
    {
        // The index is updated at once, so random matchmaking sees the change before the lobby
        // hears of it.
        index.Update(room);
        lobbyDirty.Add(room);
    }

    private readonly List<ServerRoom> flushed = new();

    // Changed rooms one lobby update looks at, at most; the rest wait for the next.
    private const int MaxRoomsPerLobbyFlush = 4 * RoomListEvent.MaxRooms;

    /// <summary>Sends the lobby one page of changed rooms; more changes than a page holds wait for the next update.</summary>
    private void FlushLobby(long now)
    {
        lastLobbyFlush = now;
        pageInfos.Clear();
        flushed.Clear();
        int bytes = 0;
        foreach (var room in lobbyDirty)
        {
            // Rooms that need no entry still count towards flushed, so a long run of hidden rooms
            // cannot make a single update walk the whole dirty set.
            if (pageInfos.Count == RoomListEvent.MaxRooms || flushed.Count == MaxRoomsPerLobbyFlush) break;
            flushed.Add(room);
            bool shown = room.IsVisible && !room.Removed;
            // A hidden or removed room is sent only if the lobby was told of it before, which lets
            // clients drop it. One that was never listed is taken off the dirty set without a
            // message.
            if (!shown && !room.ListedInLobby) continue;
            var info = room.ToInfo();
            int size = MeasureInfo(info);
            if (pageInfos.Count > 0 && bytes + size > RoomListEvent.MaxBytes)
            {
                // This room did not fit, so it leaves flushed and therefore stays dirty for the
                // next update. As the page already holds at least one entry, each update makes
                // progress.
                flushed.RemoveAt(flushed.Count - 1);
                break;
            }
            bytes += size;
            pageInfos.Add(info);
            // Remembers what the lobby was last told, so a room that disappears is announced once
            // and not again.
            room.ListedInLobby = shown;
        }
        // Removal waits until the loop is over, because lobbyDirty must not change while it is
        // being enumerated.
        foreach (var room in flushed) lobbyDirty.Remove(room);
        flushed.Clear();
        if (pageInfos.Count > 0)
        {
            // Encoded once, with the same message going to each peer in the lobby.
            var w = Encode(new RoomListEvent(IsUpdate: true, 0, pageInfos));
            foreach (var p in peers)
                if (p.InLobby) Send(p, w);
        }
        pageInfos.Clear();
    }

    /// <summary>Common checks of a join or create; returns false after answering the failure.</summary>
    private bool CheckJoin(ServerPeer peer, OpCode op, in JoinProfile join)
    {
        if (peer.Room is not null)
        {
            Fail(peer, op, ErrorCode.OperationNotAllowedInCurrentState, "Already in a room.");
            return false;
        }
        if (join.NickName.Length > options.MaxNameLength)
        {
            Fail(peer, op, ErrorCode.InvalidOperation, "Nickname too long.");
            return false;
        }
        // There is no table to merge into yet, so the supplied one is measured alone.
        if (join.Properties is { } props && !PropertiesFit(props, null, options.MaxPlayerPropertyBytes))
        {
            Fail(peer, op, ErrorCode.LimitExceeded, "Player properties too large.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Returns the reason for a refusal, or null when the options are acceptable. It also changes
    /// the passed options in place, so it must run before the ServerRoom is built from them.
    /// </summary>
    private string? CheckOptions(RoomOptions o)
    {
        if (o.CustomRoomPropertiesForLobby is { Length: > MaxLobbyKeys }) return "Too many lobby keys.";
        if (o.CustomRoomPropertiesForLobby is { } keys && Array.Exists(keys, k => k is null || k.Length > options.MaxNameLength)) return "Lobby key too long.";
        if (o.CustomRoomProperties is { } props && !PropertiesFit(props, null, options.MaxRoomPropertyBytes)) return "Room properties too large.";
        int cap = options.MaxPlayersPerRoom;
        // Zero or less means no wish and gets the cap; larger wishes are cut. With a cap of 20, a
        // request for 0 or 50 gives 20 and a request for 4 stays 4.
        o.MaxPlayers = o.MaxPlayers <= 0 ? cap : Math.Min(o.MaxPlayers, cap);
        // A negative time gets the longest one allowed, while zero stays zero and means that seats
        // are not kept.
        o.PlayerTtl = o.PlayerTtl < 0 ? options.MaxPlayerTtlMs : Math.Min(o.PlayerTtl, options.MaxPlayerTtlMs);
        o.EmptyRoomTtl = Math.Clamp(o.EmptyRoomTtl, 0, options.MaxEmptyRoomTtlMs);
        return null;
    }

    private void OnCreateRoom(ServerPeer peer, ref WireReader r)
    {
        var (name, roomOptions, join) = CreateRoomOp.Read(ref r);
        if (!CheckJoin(peer, OpCode.CreateRoom, join)) return;
        CreateRoom(peer, OpCode.CreateRoom, name, roomOptions, join);
    }

    /// <summary>
    /// The op is passed in because OnJoinOrCreateRoom comes here too, and failures and the joined
    /// event must name the request the client really sent.
    /// </summary>
    private void CreateRoom(ServerPeer peer, OpCode op, string name, RoomOptions roomOptions, in JoinProfile join)
    {
        if (name.Length > options.MaxNameLength)
        {
            Fail(peer, op, ErrorCode.InvalidOperation, "Room name too long.");
            return;
        }
        // An empty name asks for a generated one. NewRoomName has already checked that it is
        // unused, so the duplicate test below cannot refuse it.
        if (name.Length == 0) name = NewRoomName();
        if (rooms.ContainsKey(name))
        {
            Fail(peer, op, ErrorCode.RoomNameAlreadyExists, "A room with that name already exists.");
            return;
        }
        if (rooms.Count >= options.MaxRooms)
        {
            Fail(peer, op, ErrorCode.ServerFull, "The server holds too many rooms.");
            return;
        }
        if (peer.LiveRoomsCreated >= options.MaxRoomsPerAddress)
        {
            Fail(peer, op, ErrorCode.LimitExceeded, "Too many rooms created from this address are still open.");
            return;
        }
        if (CheckOptions(roomOptions) is { } problem)
        {
            Fail(peer, op, ErrorCode.LimitExceeded, problem);
            return;
        }
        // The counter gives rooms their rising CreatedOrder, which list paging uses as its
        // position. Creator is kept so that RemoveRoom can lower the count raised on the next
        // line.
        var room = new ServerRoom(name, roomOptions, createdCounter++, ledger) { Creator = peer };
        peer.LiveRoomsCreated++;
        rooms.Add(name, room);
        // Only a private room is found by its code alone; public ones are met through random joins here.
        if (!roomOptions.IsVisible && directory is not null)
        {
            // Remembered so that RemoveRoom withdraws exactly the names that were announced, even
            // if the room has become visible since.
            room.InDirectory = true;
            directory.RoomOpened(name);
        }
        Seat(peer, op, room, join, created: true);
    }

    private string NewRoomName()
    {
        string name;
        // Eight random bytes make a name of 16 hex digits, drawn again in the unlikely case that
        // it is taken.
        do name = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        while (rooms.ContainsKey(name));
        return name;
    }

    private void OnJoinRoom(ServerPeer peer, ref WireReader r)
    {
        var (name, rejoinActor, rejoinToken, join) = JoinRoomOp.Read(ref r);
        if (!CheckJoin(peer, OpCode.JoinRoom, join)) return;
        if (!rooms.TryGetValue(name, out var room))
        {
            // Only a fresh join with a name of acceptable length is looked up through the
            // directory. A rejoin needs a seat held in a room here, so it fails straight away.
            if (directory is not null && rejoinActor <= 0 && name.Length <= options.MaxNameLength) LookUpElsewhere(peer, name);
            else Fail(peer, OpCode.JoinRoom, ErrorCode.RoomDoesNotExist, "Room does not exist.");
            return;
        }
        // A rejoin skips the open and full checks of JoinExisting, because its seat is already
        // among the room's actors. The nickname and properties sent with the request are not
        // applied; the seat keeps its own.
        if (rejoinActor > 0)
        {
            Rejoin(peer, room, rejoinActor, rejoinToken);
            return;
        }
        JoinExisting(peer, OpCode.JoinRoom, room, join);
    }

    private void JoinExisting(ServerPeer peer, OpCode op, ServerRoom room, in JoinProfile join)
    {
        if (!room.IsOpen)
        {
            Fail(peer, op, ErrorCode.RoomClosed, "Room is closed.");
            return;
        }
        if (room.IsFull)
        {
            Fail(peer, op, ErrorCode.RoomFull, "Room is full.");
            return;
        }
        Seat(peer, op, room, join, created: false);
    }

    private void Rejoin(ServerPeer peer, ServerRoom room, int actorNumber, string token)
    {
        // An unknown actor number and a wrong token get the same answer, so the reply does not
        // tell which seats exist.
        if (!room.Actors.TryGetValue(actorNumber, out var actor) || !FixedTimeEquals(actor.RejoinToken, token))
        {
            Fail(peer, OpCode.JoinRoom, ErrorCode.JoinFailedWithRejoinerNotFound, "No seat to rejoin.");
            return;
        }
        if (actor.Peer is { } old)
        {
            // The old link has not timed out yet; the member is back on a new one.
            RemoveFromRoom(old, inactive: true, LeaveReason.ReplacedByRejoin, notifyPeer: true);
        }
        // This must follow the removal of the old link, which sets actor.Peer to null and would
        // otherwise undo the new one.
        actor.Peer = peer;
        peer.Room = room;
        peer.Actor = actor;
        peer.InLobby = false;
        // If the old link was master, the role may have passed to another active member during the
        // removal, and it stays there. It is taken here only when nobody was left to hold it.
        if (room.MasterActor == 0) room.MasterActor = actor.Number;
        SendJoined(peer, OpCode.JoinRoom, room, actor, created: false);
        SendToRoom(room, Encode(new PlayerJoinedEvent(EntryOf(actor), Rejoined: true)), except: peer);
        if (room.MasterActor == actor.Number) BroadcastMaster(room);
        MarkLobbyDirty(room);
    }

    private void OnJoinRandomRoom(ServerPeer peer, ref WireReader r)
    {
        var (expected, expectedMax, mode, join) = JoinRandomRoomOp.Read(ref r);
        if (!CheckJoin(peer, OpCode.JoinRandomRoom, join)) return;
        // From the index: the work is bounded whatever the number of rooms.
        var pick = index.FindJoinable(expected, expectedMax, mode, random);
        if (pick is null)
        {
            Fail(peer, OpCode.JoinRandomRoom, ErrorCode.NoRandomMatchFound, "No match found.");
            return;
        }
        // Seats the peer without testing IsOpen or IsFull, so FindJoinable must return only rooms
        // that can be joined.
        Seat(peer, OpCode.JoinRandomRoom, pick, join, created: false);
    }

    private static bool Matches(PropertyTable actual, PropertyTable? expected)
    {
        if (expected is null) return true;
        foreach (var (key, value) in expected)
        {
            // The result of the lookup is ignored on purpose: a missing key leaves the default
            // value in have, and that is what gets compared.
            actual.TryGetValue(key, out var have);
            if (!PropertyTable.ValueEquals(have, value)) return false;
        }
        return true;
    }

    private void OnJoinOrCreateRoom(ServerPeer peer, ref WireReader r)
    {
        var (name, roomOptions, join) = JoinOrCreateRoomOp.Read(ref r);
        if (!CheckJoin(peer, OpCode.JoinOrCreateRoom, join)) return;
        // When the room exists, the supplied options are ignored and the usual open and full
        // checks apply. An empty name always leads to creation under a generated name.
        if (name.Length > 0 && rooms.TryGetValue(name, out var room)) JoinExisting(peer, OpCode.JoinOrCreateRoom, room, join);
        else CreateRoom(peer, OpCode.JoinOrCreateRoom, name, roomOptions, join);
    }

    /// <summary>
    /// Links, names, properties and the master must all be set before SendJoined, because the
    /// joined event is built from them. The other members are told after that.
    /// </summary>
    private void Seat(ServerPeer peer, OpCode op, ServerRoom room, in JoinProfile join, bool created)
    {
        if (!TakeSeat(peer, op, join.Properties)) return;
        // Sixteen random bytes become a 32-digit token. It goes to the new member alone, in its
        // joined event, and Rejoin asks for it later.
        var actor = room.AddActor(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)));
        actor.Peer = peer;
        actor.NickName = join.NickName;
        peer.NickName = join.NickName;
        if (join.Properties is { } props) actor.Properties.Merge(props);
        peer.Room = room;
        peer.Actor = actor;
        peer.InLobby = false;
        // The room may have no master, or one whose seat is inactive, for example when all the
        // members had dropped out. The newcomer then takes the role.
        bool becameMaster = room.MasterActor == 0 || !IsActive(room, room.MasterActor);
        if (becameMaster) room.MasterActor = actor.Number;
        SendJoined(peer, op, room, actor, created);
        SendToRoom(room, Encode(new PlayerJoinedEvent(EntryOf(actor), Rejoined: false)), except: peer);
        // The creator is alone and learns its role from the joined event, so only a takeover in an
        // existing room is broadcast.
        if (becameMaster && !created) BroadcastMaster(room);
        MarkLobbyDirty(room);
    }

    private static bool IsActive(ServerRoom room, int actor) => room.Actors.TryGetValue(actor, out var a) && a.IsActive;

    private static PlayerEntry EntryOf(ServerActor actor) => new(actor.Number, actor.NickName, !actor.IsActive, actor.Properties);

    private void SendJoined(ServerPeer peer, OpCode op, ServerRoom room, ServerActor actor, bool created)
    {
        var players = new PlayerEntry[room.Actors.Count];
        int n = 0;
        // The list contains the joiner itself, which is already seated, and inactive members,
        // which EntryOf flags as such.
        foreach (var a in room.Actors.Values) players[n++] = EntryOf(a);
        var w = Encode(new JoinedRoomEvent(op, created, room.Name, actor.Number, actor.RejoinToken, room.MaxPlayers, room.IsOpen,
            room.IsVisible, room.Properties, room.LobbyKeys, room.PlayerTtlMs, room.MasterActor, room.SceneName, ServerTimestamp, players));
        Send(peer, w);

        // Buffered calls and instantiations in the order they happened, then who owns what now.
        foreach (var cached in room.Cache) peer.Connection.Send(cached.Message, DeliveryMode.ReliableOrdered);
        foreach (var view in room.Views.Values)
        {
            // A replayed instantiation carries the owner from the time of creation, so only views
            // that have changed hands since need an event.
            if (view.Owner == view.OriginalOwner) continue;
            Send(peer, Encode(new OwnershipChangedEvent(view.Id, view.Owner)));
        }
        // Scene views exist on the client without any instantiation to replay, so those already
        // destroyed have to be named one by one.
        foreach (int id in room.DestroyedSceneViews)
        {
            Send(peer, Encode(new DestroyedEvent(0, id)));
        }
    }

    private void OnLeaveRoom(ServerPeer peer, ref WireReader r)
    {
        bool becomeInactive = LeaveRoomOp.Read(ref r).BecomeInactive;
        if (peer.Room is not { } room)
        {
            Fail(peer, OpCode.LeaveRoom, ErrorCode.OperationNotAllowedInCurrentState, "Not in a room.");
            return;
        }
        // With a time-to-live of zero there is no period to keep the seat for, so a wish to become
        // inactive turns into a full leave.
        RemoveFromRoom(peer, becomeInactive && room.PlayerTtlMs != 0, LeaveReason.Left, notifyPeer: true);
    }

    /// <summary>Takes a member out: inactive keeps its seat for the time-to-live, otherwise it is gone with its cache.</summary>
    private void RemoveFromRoom(ServerPeer peer, bool inactive, LeaveReason reason, bool notifyPeer)
    {
        var room = peer.Room;
        var actor = peer.Actor;
        // Both directions of the link are cut before anything is sent to the room, so the later
        // steps no longer find this peer on the seat.
        peer.Room = null;
        peer.Actor = null;
        if (notifyPeer)
        {
            Send(peer, Encode(new LeftRoomEvent(reason)));
        }
        if (room is null || actor is null) return;
        actor.Peer = null;
        if (inactive)
        {
            // The deadline is absolute: at clock 10000 with a time-to-live of 5000 the seat lapses
            // at 15000. It must be set before ScheduleTimers runs.
            actor.InactiveUntil = clock() + room.PlayerTtlMs;
            ScheduleTimers(room);
            SendToRoom(room, Encode(new PlayerLeftEvent(actor.Number, IsInactive: true)), except: null);
            HandOverMaster(room, actor.Number);
            MarkLobbyDirty(room);
            return;
        }
        RemoveActor(room, actor);
    }

    private void RemoveActor(ServerRoom room, ServerActor actor)
    {
        room.Actors.Remove(actor.Number);
        room.RemoveCachedFor(actor.Number);
        var changedOwners = new List<int>();
        var gone = new List<int>();
        foreach (var view in room.Views.Values)
        {
            // What the member created for itself goes with it, even if another member owns it by
            // now. Room objects, whose original owner is 0, stay; if the leaver held one, it falls
            // back to owner 0.
            if (view.Instantiated && view.Creator == actor.Number && view.OriginalOwner != 0) gone.Add(view.Id);
            else if (view.Owner == actor.Number)
            {
                view.Owner = 0;
                changedOwners.Add(view.Id);
            }
        }
        // Ids were collected first so that Views is not changed during its own enumeration.
        foreach (var id in gone)
        {
            room.Views.Remove(id);
            room.RemoveCachedForView(id);
        }
        // No destroyed events follow for the views in gone; members get only this event and the
        // ownership changes.
        SendToRoom(room, Encode(new PlayerLeftEvent(actor.Number, IsInactive: false)), except: null);
        foreach (var id in changedOwners) SendToRoom(room, Encode(new OwnershipChangedEvent(id, 0)), except: null);
        HandOverMaster(room, actor.Number);
        // Inactive seats count as actors, so a room starts to count as empty only when the last
        // kept seat has gone as well.
        if (room.Actors.Count == 0)
        {
            room.EmptySince = clock();
            ScheduleTimers(room);
        }
        MarkLobbyDirty(room);
    }

    private void HandOverMaster(ServerRoom room, int leaver)
    {
        if (room.MasterActor != leaver) return;
        // Becomes 0 when no active member remains. Nobody is told then, and Seat or Rejoin gives
        // the role to the next arrival.
        room.MasterActor = room.NextActiveAfter(leaver);
        if (room.MasterActor != 0) BroadcastMaster(room);
    }

    private void BroadcastMaster(ServerRoom room)
    {
        SendToRoom(room, Encode(new MasterChangedEvent(room.MasterActor)), except: null);
    }

    private void RemoveRoom(ServerRoom room)
    {
        // Must be set before MarkLobbyDirty, since FlushLobby reads it to send a last entry for a
        // room that the lobby had been shown.
        room.Removed = true;
        if (room.Creator is { } creator) creator.LiveRoomsCreated--;
        room.Creator = null;
        rooms.Remove(room.Name);
        if (room.InDirectory) directory!.RoomClosed(room.Name);
        timerDue.Remove(room);
        room.Close();
        MarkLobbyDirty(room);
    }
}
