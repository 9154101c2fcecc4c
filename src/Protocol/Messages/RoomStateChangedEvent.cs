/*
 * Encodes the room's open flag, visible flag and seat limit together, so a receiver gets all three
 * current values whichever one changed. The two flags are adjacent and must keep their order.
 */
namespace Nettlerun.Protocol;

/// <summary>The master opened, closed, hid or resized the room.</summary>
public readonly record struct RoomStateChangedEvent(bool IsOpen, bool IsVisible, int MaxPlayers) : IWireMessage<RoomStateChangedEvent>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)EventCode.RoomStateChanged);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        w.WriteInt(MaxPlayers);
    }

    public static RoomStateChangedEvent Read(ref WireReader r)
    {
        var isOpen = r.ReadBool();
        var isVisible = r.ReadBool();
        var maxPlayers = r.ReadInt();
        r.ExpectEnd();
        return new(isOpen, isVisible, maxPlayers);
    }
}
