namespace Nettlerun.Protocol;

/// <summary>Leaves the room; an inactive leave keeps the seat for the room's time-to-live.</summary>
public readonly record struct LeaveRoomOp(bool BecomeInactive) : IWireMessage<LeaveRoomOp>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)OpCode.LeaveRoom);
        w.WriteBool(BecomeInactive);
    }

    public static LeaveRoomOp Read(ref WireReader r)
    {
        var becomeInactive = r.ReadBool();
        r.ExpectEnd();
        return new(becomeInactive);
    }
}
