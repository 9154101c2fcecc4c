namespace Nettlerun.Protocol;

/// <summary>Joins a room by name, or takes back a seat when a rejoin actor and its token are given.</summary>
public readonly record struct JoinRoomOp(string RoomName, int RejoinActor, string RejoinToken, JoinProfile Join) : IWireMessage<JoinRoomOp>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)OpCode.JoinRoom);
        w.WriteString(RoomName);
        w.WriteInt(RejoinActor);
        w.WriteString(RejoinToken);
        Join.Write(w);
    }

    public static JoinRoomOp Read(ref WireReader r)
    {
        var roomName = r.ReadString();
        var rejoinActor = r.ReadInt();
        var rejoinToken = r.ReadString();
        var join = JoinProfile.Read(ref r);
        r.ExpectEnd();
        return new(roomName, rejoinActor, rejoinToken, join);
    }
}
