/*
 * Encodes a change to the room's properties with the actor who made it. The table is named as a
 * change, while JoinedRoomEvent carries the room's whole table.
 */
namespace Nettlerun.Protocol;

/// <summary>A member changed room properties.</summary>
public readonly record struct RoomPropertiesChangedEvent(int Sender, PropertyTable Change) : IWireMessage<RoomPropertiesChangedEvent>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)EventCode.RoomPropertiesChanged);
        w.WriteInt(Sender);
        w.WriteTable(Change);
    }

    public static RoomPropertiesChangedEvent Read(ref WireReader r)
    {
        var sender = r.ReadInt();
        var change = r.ReadTable();
        r.ExpectEnd();
        return new(sender, change);
    }
}
