namespace Nettlerun.Protocol;

/// <summary>Asks for a page of the lobby's room list from a cursor a previous page gave (<see cref="RoomListEvent.Next"/>).</summary>
public readonly record struct RoomListPageOp(long From) : IWireMessage<RoomListPageOp>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)OpCode.RoomListPage);
        w.WriteLong(From);
    }

    public static RoomListPageOp Read(ref WireReader r)
    {
        long from = r.ReadLong();
        r.ExpectEnd();
        return new(from);
    }
}
