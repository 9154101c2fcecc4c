/*
 * Encodes a room's open flag, visible flag and seat limit behind an op code byte; Read expects
 * that byte already consumed, takes the fields in Write's order and refuses leftover bytes.
 */
namespace Nettlerun.Protocol;

/// <summary>Master only: opens, closes, hides or resizes the room.</summary>
public readonly record struct SetRoomStateOp(bool IsOpen, bool IsVisible, int MaxPlayers) : IWireMessage<SetRoomStateOp>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)OpCode.SetRoomState);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        w.WriteInt(MaxPlayers);
    }

    public static SetRoomStateOp Read(ref WireReader r)
    {
        var isOpen = r.ReadBool();
        var isVisible = r.ReadBool();
        var maxPlayers = r.ReadInt();
        r.ExpectEnd();
        return new(isOpen, isVisible, maxPlayers);
    }
}
