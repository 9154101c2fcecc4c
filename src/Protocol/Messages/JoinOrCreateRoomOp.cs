namespace Nettlerun.Protocol;

/// <summary>Joins the named room, or creates it with the options when there is none.</summary>
public readonly record struct JoinOrCreateRoomOp(string RoomName, RoomOptions Options, JoinProfile Join) : IWireMessage<JoinOrCreateRoomOp>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)OpCode.JoinOrCreateRoom);
        w.WriteString(RoomName);
        RoomOptionsCodec.Write(w, Options);
        Join.Write(w);
    }

    public static JoinOrCreateRoomOp Read(ref WireReader r)
    {
        var roomName = r.ReadString();
        var options = RoomOptionsCodec.Read(ref r);
        var join = JoinProfile.Read(ref r);
        r.ExpectEnd();
        return new(roomName, options, join);
    }
}
