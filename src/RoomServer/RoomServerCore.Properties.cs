/*
 * Answers the requests that change what a room or one of its members is: property tables,
 * nicknames, seat count and visibility, the master role and kicks. A handler decodes its message
 * first, then checks membership, the master role where that is needed, and the limits, and changes
 * state after those checks. The result is then broadcast to the room, sender included. Changes
 * that can alter a lobby entry also go through MarkLobbyDirty, and kicks end in the same removal
 * code as ordinary leaving.
 */
using Nettlerun.Protocol;

namespace Nettlerun.RoomServer;

// Room and player properties, room state, master hand-over and kicks.
public sealed partial class RoomServerCore
{
    /// <summary>True when the table, merged into <paramref name="current"/>, stays within the entry and byte bounds.</summary>
    private bool PropertiesFit(PropertyTable change, PropertyTable? current, int maxBytes)
    {
        // The bounds apply to the result of the merge, not to the change alone: a table with keys
        // a and b plus a change to b and c gives three entries, not four. Merging into a clone
        // keeps the live table untouched when the answer is no.
        var merged = current is null ? change : current.Clone();
        if (current is not null) merged.Merge(change);
        if (merged.Count > MaxPropertyEntries || PropertyCost.Values(merged) > options.MaxValuesPerPropertyTable) return false;
        // The byte size comes from really writing the table into the shared scratch writer, so
        // whatever scratch held before is lost.
        scratch.Reset();
        scratch.WriteTable(merged);
        return scratch.Length <= maxBytes;
    }

    /// <summary>
    /// Counts values on a merged clone, so callers can test the new total before they touch the
    /// live table.
    /// </summary>
    private static int MergedValues(PropertyTable current, PropertyTable change)
    {
        var merged = current.Clone();
        merged.Merge(change);
        return PropertyCost.Values(merged);
    }

    /// <summary>
    /// The out values may be null when this returns false, in spite of their types. Callers must
    /// return at once on false; the failure has already been answered.
    /// </summary>
    private bool InRoom(ServerPeer peer, OpCode op, out ServerRoom room, out ServerActor actor)
    {
        room = peer.Room!;
        actor = peer.Actor!;
        if (room is not null && actor is not null) return true;
        Fail(peer, op, ErrorCode.OperationNotAllowedInCurrentState, "Not in a room.");
        return false;
    }

    private bool IsMaster(ServerPeer peer, OpCode op, ServerRoom room, ServerActor actor)
    {
        if (room.MasterActor == actor.Number) return true;
        Refuse(peer, op, "only the master client may do this");
        return false;
    }

    private void OnSetRoomProperties(ServerPeer peer, ref WireReader r)
    {
        // The expected values make this a compare-and-set: if another member changed one of them
        // first, the request fails and nothing is written.
        var (change, expected) = SetRoomPropertiesOp.Read(ref r);
        if (!InRoom(peer, OpCode.SetRoomProperties, out var room, out var actor)) return;
        if (!Matches(room.Properties, expected))
        {
            Fail(peer, OpCode.SetRoomProperties, ErrorCode.PropertiesCheckFailed, "Expected property values did not match.");
            return;
        }
        if (!PropertiesFit(change, room.Properties, options.MaxRoomPropertyBytes))
        {
            Fail(peer, OpCode.SetRoomProperties, ErrorCode.LimitExceeded, "Room properties too large.");
            return;
        }
        // Counted before the merge because Recount needs the old figure next to the changed table;
        // taken afterwards, the difference would be lost.
        int before = PropertyCost.Values(room.Properties);
        if (!PropertyValuesFit(peer, OpCode.SetRoomProperties, room.Properties, MergedValues(room.Properties, change))) return;
        room.Properties.Merge(change);
        Recount(before, room.Properties);
        SendToRoom(room, Encode(new RoomPropertiesChangedEvent(actor.Number, change)), except: null);
        // A lobby entry depends only on the properties named in LobbyKeys, so other changes cause
        // no lobby update. One matching key is enough to mark the room, hence the break.
        foreach (var key in room.LobbyKeys)
        {
            if (!change.ContainsKey(key)) continue;
            MarkLobbyDirty(room);
            break;
        }
    }

    private void OnSetPlayerProperties(ServerPeer peer, ref WireReader r)
    {
        var (target, change, expected) = SetPlayerPropertiesOp.Read(ref r);
        if (!InRoom(peer, OpCode.SetPlayerProperties, out var room, out var actor)) return;
        // Members write only their own table; the master gets no exception here.
        if (target != actor.Number)
        {
            Refuse(peer, OpCode.SetPlayerProperties, $"actor {actor.Number} tried to write the properties of actor {target}");
            return;
        }
        if (!Matches(actor.Properties, expected))
        {
            Fail(peer, OpCode.SetPlayerProperties, ErrorCode.PropertiesCheckFailed, "Expected property values did not match.");
            return;
        }
        if (!PropertiesFit(change, actor.Properties, options.MaxPlayerPropertyBytes))
        {
            Fail(peer, OpCode.SetPlayerProperties, ErrorCode.LimitExceeded, "Player properties too large.");
            return;
        }
        int before = PropertyCost.Values(actor.Properties);
        if (!PropertyValuesFit(peer, OpCode.SetPlayerProperties, actor.Properties, MergedValues(actor.Properties, change))) return;
        actor.Properties.Merge(change);
        Recount(before, actor.Properties);
        SendToRoom(room, Encode(new PlayerPropertiesChangedEvent(actor.Number, actor.Number, change)), except: null);
    }

    private void OnSetNickName(ServerPeer peer, ref WireReader r)
    {
        string nick = SetNickNameOp.Read(ref r).NickName;
        if (nick.Length > options.MaxNameLength)
        {
            Fail(peer, OpCode.SetNickName, ErrorCode.InvalidOperation, "Nickname too long.");
            return;
        }
        peer.NickName = nick;
        // Outside a room the name is just kept on the peer. Inside one it is copied to the actor
        // as well, because player entries for later joiners are built from the actor.
        if (peer.Room is not { } room || peer.Actor is not { } actor) return;
        actor.NickName = nick;
        SendToRoom(room, Encode(new NickNameChangedEvent(actor.Number, nick)), except: null);
    }

    private void OnSetRoomState(ServerPeer peer, ref WireReader r)
    {
        var (open, visible, maxPlayers) = SetRoomStateOp.Read(ref r);
        if (!InRoom(peer, OpCode.SetRoomState, out var room, out var actor) || !IsMaster(peer, OpCode.SetRoomState, room, actor)) return;
        // Zero is refused here, whereas CheckOptions turns it into the server's cap when a room is
        // created.
        if (maxPlayers < 1 || maxPlayers > options.MaxPlayersPerRoom)
        {
            Fail(peer, OpCode.SetRoomState, ErrorCode.InvalidOperation, "Seat count out of range.");
            return;
        }
        room.IsOpen = open;
        room.IsVisible = visible;
        room.MaxPlayers = maxPlayers;
        SendToRoom(room, Encode(new RoomStateChangedEvent(open, visible, maxPlayers)), except: null);
        MarkLobbyDirty(room);
    }

    private void OnSetMaster(ServerPeer peer, ref WireReader r)
    {
        int target = SetMasterOp.Read(ref r).Target;
        if (!InRoom(peer, OpCode.SetMaster, out var room, out var actor) || !IsMaster(peer, OpCode.SetMaster, room, actor)) return;
        // The target must be connected, as an inactive seat could not act as master.
        if (!IsActive(room, target))
        {
            Fail(peer, OpCode.SetMaster, ErrorCode.InvalidOperation, "No such active member.");
            return;
        }
        // Naming the present master again succeeds silently, with no broadcast.
        if (room.MasterActor == target) return;
        room.MasterActor = target;
        BroadcastMaster(room);
    }

    private void OnKick(ServerPeer peer, ref WireReader r)
    {
        int target = KickOp.Read(ref r).Target;
        if (!InRoom(peer, OpCode.Kick, out var room, out var actor) || !IsMaster(peer, OpCode.Kick, room, actor)) return;
        if (target == actor.Number || !room.Actors.TryGetValue(target, out var victim))
        {
            Fail(peer, OpCode.Kick, ErrorCode.InvalidOperation, "No such other member.");
            return;
        }
        // An inactive member has no peer to notify or unlink, so only its seat is removed. A
        // connected one goes through RemoveFromRoom, which unlinks the peer and then reaches
        // RemoveActor too.
        if (victim.Peer is { } victimPeer) RemoveFromRoom(victimPeer, inactive: false, LeaveReason.Kicked, notifyPeer: true);
        else RemoveActor(room, victim);
    }
}
