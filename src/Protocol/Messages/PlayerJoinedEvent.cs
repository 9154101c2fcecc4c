/*
 * Encodes a new or returning member as one PlayerEntry, the same record JoinedRoomEvent lists, so
 * a change to the entry's layout alters both messages.
 */
namespace Nettlerun.Protocol;

/// <summary>A member joined, or came back to its seat.</summary>
public readonly record struct PlayerJoinedEvent(PlayerEntry Player, bool Rejoined) : IWireMessage<PlayerJoinedEvent>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)EventCode.PlayerJoined);
        Player.Write(w);
        w.WriteBool(Rejoined);
    }

    public static PlayerJoinedEvent Read(ref WireReader r)
    {
        var player = PlayerEntry.Read(ref r);
        var rejoined = r.ReadBool();
        r.ExpectEnd();
        return new(player, rejoined);
    }
}
