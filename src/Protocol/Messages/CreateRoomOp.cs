namespace Nettlerun.Protocol;

/// <summary>Creates a room and seats the sender in it; an empty name lets the server pick one.</summary>
public readonly record struct CreateRoomOp(string RoomName, RoomOptions Options, JoinProfile Join) : IWireMessage<CreateRoomOp>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)OpCode.CreateRoom);
        w.WriteString(RoomName);
        RoomOptionsCodec.Write(w, Options);
        Join.Write(w);
    }

    public static CreateRoomOp Read(ref WireReader r)
    {
        var roomName = r.ReadString();
        var options = RoomOptionsCodec.Read(ref r);
        var join = JoinProfile.Read(ref r);
        r.ExpectEnd();
        return new(roomName, options, join);
    }
}
