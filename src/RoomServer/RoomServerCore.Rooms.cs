using System.Security.Cryptography;
using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Net.Protocol;

namespace Nettlerun.RoomServer;

// Lobby, matchmaking, joining and leaving.
public sealed partial class RoomServerCore
{
    private void OnJoinLobby(ServerPeer peer)
    {
        if (peer.Room is not null)
        {
            Fail(peer, OpCode.JoinLobby, ErrorCode.OperationNotAllowedInCurrentState, "Cannot join the lobby while in a room.");
            return;
        }
        peer.InLobby = true;
        Send(peer, Begin(EventCode.LobbyJoined));
        listed.Clear();
        foreach (var room in roomOrder)
            if (room.IsVisible) listed.Add(room.ToInfo());
        SendRoomList(EventCode.RoomList, listed, peer);
        listed.Clear();
    }

    private readonly List<RoomInfo> listed = new();

    /// <summary>Sends a list in parts that each stay under what a client reads; every part but the last says more follow.</summary>
    private void SendRoomList(EventCode code, List<RoomInfo> list, ServerPeer? to)
    {
        int next = 0;
        do
        {
            var w = Begin(code);
            int moreAt = w.Length;
            w.WriteBool(false);
            int countAt = w.Length;
            w.WriteUShort(0);
            int count = 0;
            while (next < list.Count && count < ushort.MaxValue)
            {
                scratch.Reset();
                RoomInfoCodec.Write(scratch, list[next]);
                if (count > 0 && w.Length + scratch.Length > RoomListPartBytes) break;
                w.WriteRaw(scratch.Written);
                count++;
                next++;
            }
            PatchCount(w, countAt, count);
            w.PatchBool(moreAt, next < list.Count);
            if (to is not null) Send(to, w);
            else
                foreach (var p in peers)
                    if (p.InLobby) Send(p, w);
        }
        while (next < list.Count);
    }

    private void OnLeaveLobby(ServerPeer peer)
    {
        peer.InLobby = false;
        Send(peer, Begin(EventCode.LobbyLeft));
    }

    private void MarkLobbyDirty(ServerRoom room) => lobbyDirty.Add(room);

    private void FlushLobby(long now)
    {
        lastLobbyFlush = now;
        listed.Clear();
        foreach (var room in lobbyDirty)
        {
            bool shown = room.IsVisible && !room.Removed;
            if (!shown && !room.ListedInLobby) continue;
            listed.Add(room.ToInfo());
            room.ListedInLobby = shown;
        }
        lobbyDirty.Clear();
        if (listed.Count > 0) SendRoomList(EventCode.RoomListUpdate, listed, to: null);
        listed.Clear();
    }

    private struct JoinRequest
    {
        public string NickName;
        public PropertyTable Properties;
    }

    private JoinRequest ReadJoin(ref WireReader r) => new() { NickName = r.ReadString(), Properties = r.ReadTable() };

    /// <summary>Common checks of a join or create; returns false after answering the failure.</summary>
    private bool CheckJoin(ServerPeer peer, OpCode op, in JoinRequest join)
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
        if (!PropertiesFit(join.Properties, null, options.MaxPlayerPropertyBytes))
        {
            Fail(peer, op, ErrorCode.LimitExceeded, "Player properties too large.");
            return false;
        }
        return true;
    }

    private string? CheckOptions(RoomOptions o)
    {
        if (o.CustomRoomPropertiesForLobby is { Length: > MaxLobbyKeys }) return "Too many lobby keys.";
        if (o.CustomRoomPropertiesForLobby is { } keys && Array.Exists(keys, k => k is null || k.Length > options.MaxNameLength)) return "Lobby key too long.";
        if (o.CustomRoomProperties is { } props && !PropertiesFit(props, null, options.MaxRoomPropertyBytes)) return "Room properties too large.";
        int cap = options.MaxPlayersPerRoom;
        o.MaxPlayers = o.MaxPlayers <= 0 ? cap : Math.Min(o.MaxPlayers, cap);
        o.PlayerTtl = o.PlayerTtl < 0 ? options.MaxPlayerTtlMs : Math.Min(o.PlayerTtl, options.MaxPlayerTtlMs);
        o.EmptyRoomTtl = Math.Clamp(o.EmptyRoomTtl, 0, options.MaxEmptyRoomTtlMs);
        return null;
    }

    private void OnCreateRoom(ServerPeer peer, ref WireReader r)
    {
        string name = r.ReadString();
        var roomOptions = RoomOptionsCodec.Read(ref r);
        var join = ReadJoin(ref r);
        End(ref r);
        if (!CheckJoin(peer, OpCode.CreateRoom, join)) return;
        CreateRoom(peer, OpCode.CreateRoom, name, roomOptions, join);
    }

    private void CreateRoom(ServerPeer peer, OpCode op, string name, RoomOptions roomOptions, in JoinRequest join)
    {
        if (name.Length > options.MaxNameLength)
        {
            Fail(peer, op, ErrorCode.InvalidOperation, "Room name too long.");
            return;
        }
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
        var room = new ServerRoom(name, roomOptions, createdCounter++, ledger) { Creator = peer };
        peer.LiveRoomsCreated++;
        rooms.Add(name, room);
        roomOrder.Add(room);
        Seat(peer, op, room, join, created: true);
    }

    private string NewRoomName()
    {
        string name;
        do name = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        while (rooms.ContainsKey(name));
        return name;
    }

    private void OnJoinRoom(ServerPeer peer, ref WireReader r)
    {
        string name = r.ReadString();
        int rejoinActor = r.ReadInt();
        string rejoinToken = r.ReadString();
        var join = ReadJoin(ref r);
        End(ref r);
        if (!CheckJoin(peer, OpCode.JoinRoom, join)) return;
        if (!rooms.TryGetValue(name, out var room))
        {
            Fail(peer, OpCode.JoinRoom, ErrorCode.RoomDoesNotExist, "Room does not exist.");
            return;
        }
        if (rejoinActor > 0)
        {
            Rejoin(peer, room, rejoinActor, rejoinToken);
            return;
        }
        JoinExisting(peer, OpCode.JoinRoom, room, join);
    }

    private void JoinExisting(ServerPeer peer, OpCode op, ServerRoom room, in JoinRequest join)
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
        actor.Peer = peer;
        peer.Room = room;
        peer.Actor = actor;
        peer.InLobby = false;
        if (room.MasterActor == 0) room.MasterActor = actor.Number;
        SendJoined(peer, OpCode.JoinRoom, room, actor, created: false);
        var w = Begin(EventCode.PlayerJoined);
        WritePlayer(w, actor);
        w.WriteBool(true);
        SendToRoom(room, w, except: peer);
        if (room.MasterActor == actor.Number) BroadcastMaster(room);
        MarkLobbyDirty(room);
    }

    private void OnJoinRandomRoom(ServerPeer peer, ref WireReader r)
    {
        var expected = r.ReadTable();
        int expectedMax = r.ReadInt();
        var mode = (MatchmakingMode)r.ReadByte();
        var join = ReadJoin(ref r);
        End(ref r);
        if (!CheckJoin(peer, OpCode.JoinRandomRoom, join)) return;
        ServerRoom? pick = null;
        int matches = 0;
        foreach (var room in roomOrder)
        {
            if (!room.IsOpen || !room.IsVisible || room.IsFull || room.Removed) continue;
            if (expectedMax > 0 && room.MaxPlayers != expectedMax) continue;
            if (!Matches(room.Properties, expected)) continue;
            matches++;
            if (mode == MatchmakingMode.FillRoom) { pick = room; break; }
            if (random.Next(matches) == 0) pick = room;
        }
        if (pick is null)
        {
            Fail(peer, OpCode.JoinRandomRoom, ErrorCode.NoRandomMatchFound, "No match found.");
            return;
        }
        Seat(peer, OpCode.JoinRandomRoom, pick, join, created: false);
    }

    private static bool Matches(PropertyTable actual, PropertyTable expected)
    {
        foreach (var (key, value) in expected)
        {
            actual.TryGetValue(key, out var have);
            if (!PropertyTable.ValueEquals(have, value)) return false;
        }
        return true;
    }

    private void OnJoinOrCreateRoom(ServerPeer peer, ref WireReader r)
    {
        string name = r.ReadString();
        var roomOptions = RoomOptionsCodec.Read(ref r);
        var join = ReadJoin(ref r);
        End(ref r);
        if (!CheckJoin(peer, OpCode.JoinOrCreateRoom, join)) return;
        if (name.Length > 0 && rooms.TryGetValue(name, out var room)) JoinExisting(peer, OpCode.JoinOrCreateRoom, room, join);
        else CreateRoom(peer, OpCode.JoinOrCreateRoom, name, roomOptions, join);
    }

    private void Seat(ServerPeer peer, OpCode op, ServerRoom room, in JoinRequest join, bool created)
    {
        if (!TakeSeat(peer, op, join.Properties)) return;
        var actor = room.AddActor(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)));
        actor.Peer = peer;
        actor.NickName = join.NickName;
        peer.NickName = join.NickName;
        actor.Properties.Merge(join.Properties);
        peer.Room = room;
        peer.Actor = actor;
        peer.InLobby = false;
        bool becameMaster = room.MasterActor == 0 || !IsActive(room, room.MasterActor);
        if (becameMaster) room.MasterActor = actor.Number;
        SendJoined(peer, op, room, actor, created);
        var w = Begin(EventCode.PlayerJoined);
        WritePlayer(w, actor);
        w.WriteBool(false);
        SendToRoom(room, w, except: peer);
        if (becameMaster && !created) BroadcastMaster(room);
        MarkLobbyDirty(room);
    }

    private static bool IsActive(ServerRoom room, int actor) => room.Actors.TryGetValue(actor, out var a) && a.IsActive;

    private static void WritePlayer(WireWriter w, ServerActor actor)
    {
        w.WriteInt(actor.Number);
        w.WriteString(actor.NickName);
        w.WriteBool(!actor.IsActive);
        w.WriteTable(actor.Properties);
    }

    private void SendJoined(ServerPeer peer, OpCode op, ServerRoom room, ServerActor actor, bool created)
    {
        var w = Begin(EventCode.JoinedRoom);
        w.WriteByte((byte)op);
        w.WriteBool(created);
        w.WriteString(room.Name);
        w.WriteInt(actor.Number);
        w.WriteString(actor.RejoinToken);
        w.WriteInt(room.MaxPlayers);
        w.WriteBool(room.IsOpen);
        w.WriteBool(room.IsVisible);
        w.WriteTable(room.Properties);
        w.WriteValue(room.LobbyKeys);
        w.WriteInt(room.PlayerTtlMs);
        w.WriteInt(room.MasterActor);
        w.WriteString(room.SceneName);
        w.WriteInt(ServerTimestamp);
        w.WriteUShort((ushort)room.Actors.Count);
        foreach (var a in room.Actors.Values) WritePlayer(w, a);
        Send(peer, w);

        // Buffered calls and instantiations in the order they happened, then who owns what now.
        foreach (var cached in room.Cache) peer.Connection.Send(cached.Message, Net.Transport.DeliveryMode.ReliableOrdered);
        foreach (var view in room.Views.Values)
        {
            if (view.Owner == view.OriginalOwner) continue;
            var o = Begin(EventCode.OwnershipChanged);
            o.WriteInt(view.Id);
            o.WriteInt(view.Owner);
            Send(peer, o);
        }
        foreach (int id in room.DestroyedSceneViews)
        {
            var d = Begin(EventCode.Destroyed);
            d.WriteInt(0);
            d.WriteInt(id);
            Send(peer, d);
        }
    }

    private void OnLeaveRoom(ServerPeer peer, ref WireReader r)
    {
        bool becomeInactive = r.ReadBool();
        End(ref r);
        if (peer.Room is not { } room)
        {
            Fail(peer, OpCode.LeaveRoom, ErrorCode.OperationNotAllowedInCurrentState, "Not in a room.");
            return;
        }
        RemoveFromRoom(peer, becomeInactive && room.PlayerTtlMs != 0, LeaveReason.Left, notifyPeer: true);
    }

    /// <summary>Takes a member out: inactive keeps its seat for the time-to-live, otherwise it is gone with its cache.</summary>
    private void RemoveFromRoom(ServerPeer peer, bool inactive, LeaveReason reason, bool notifyPeer)
    {
        var room = peer.Room;
        var actor = peer.Actor;
        peer.Room = null;
        peer.Actor = null;
        if (notifyPeer)
        {
            var left = Begin(EventCode.LeftRoom);
            left.WriteByte((byte)reason);
            Send(peer, left);
        }
        if (room is null || actor is null) return;
        actor.Peer = null;
        if (inactive)
        {
            actor.InactiveUntil = clock() + room.PlayerTtlMs;
            var w = Begin(EventCode.PlayerLeft);
            w.WriteInt(actor.Number);
            w.WriteBool(true);
            SendToRoom(room, w, except: null);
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
            if (view.Instantiated && view.Creator == actor.Number && view.OriginalOwner != 0) gone.Add(view.Id);
            else if (view.Owner == actor.Number)
            {
                view.Owner = 0;
                changedOwners.Add(view.Id);
            }
        }
        foreach (var id in gone)
        {
            room.Views.Remove(id);
            room.RemoveCachedForView(id);
        }
        var w = Begin(EventCode.PlayerLeft);
        w.WriteInt(actor.Number);
        w.WriteBool(false);
        SendToRoom(room, w, except: null);
        foreach (var id in changedOwners)
        {
            var o = Begin(EventCode.OwnershipChanged);
            o.WriteInt(id);
            o.WriteInt(0);
            SendToRoom(room, o, except: null);
        }
        HandOverMaster(room, actor.Number);
        if (room.Actors.Count == 0) room.EmptySince = clock();
        MarkLobbyDirty(room);
    }

    private void HandOverMaster(ServerRoom room, int leaver)
    {
        if (room.MasterActor != leaver) return;
        room.MasterActor = room.NextActiveAfter(leaver);
        if (room.MasterActor != 0) BroadcastMaster(room);
    }

    private void BroadcastMaster(ServerRoom room)
    {
        var w = Begin(EventCode.MasterChanged);
        w.WriteInt(room.MasterActor);
        SendToRoom(room, w, except: null);
    }

    private void RemoveRoom(ServerRoom room)
    {
        room.Removed = true;
        if (room.Creator is { } creator) creator.LiveRoomsCreated--;
        room.Creator = null;
        rooms.Remove(room.Name);
        roomOrder.Remove(room);
        room.Close();
        MarkLobbyDirty(room);
    }
}
