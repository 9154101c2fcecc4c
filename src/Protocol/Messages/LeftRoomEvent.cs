namespace Nettlerun.Protocol;

/// <summary>The receiver is out of its room, and why.</summary>
public readonly record struct LeftRoomEvent(LeaveReason Reason) : IWireMessage<LeftRoomEvent>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)EventCode.LeftRoom);
        w.WriteByte((byte)Reason);
    }

    public static LeftRoomEvent Read(ref WireReader r)
    {
        var reason = (LeaveReason)r.ReadByte();
        r.ExpectEnd();
        return new(reason);
    }
}
