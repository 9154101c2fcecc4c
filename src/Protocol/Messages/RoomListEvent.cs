namespace Nettlerun.Protocol;

/// <summary>
/// One page of the lobby's room list (or of its changes). A page holds at most <see cref="MaxRooms"/> rooms and,
/// beyond its first room, at most <see cref="MaxBytes"/>; <see cref="Next"/> is the cursor of the following page, 0 at the end.
/// </summary>
public readonly record struct RoomListEvent(bool IsUpdate, long Next, IReadOnlyList<RoomInfo> Rooms) : IWireMessage<RoomListEvent>
{
    public const int MaxRooms = 100;

    public const int MaxBytes = 32 * 1024;

    /// <summary>The fewest bytes an entry takes, so a claimed count is checked before anything is allocated.</summary>
    private const int MinEntryBytes = 2 + 1 + 4 + 4 + 1 + 1 + 2;

    public void Write(WireWriter w)
    {
        if (Rooms.Count > MaxRooms) throw new ArgumentException("Too many rooms for one page.");
        w.WriteByte((byte)(IsUpdate ? EventCode.RoomListUpdate : EventCode.RoomList));
        w.WriteLong(Next);
        w.WriteUShort((ushort)Rooms.Count);
        for (int i = 0; i < Rooms.Count; i++) RoomInfoCodec.Write(w, Rooms[i]);
    }

    /// <summary>Reads a page after its code, which says whether it is the list or its changes.</summary>
    public static RoomListEvent Read(ref WireReader r, bool isUpdate)
    {
        long next = r.ReadLong();
        int count = r.ReadCount(MinEntryBytes);
        if (count > MaxRooms) throw new ProtocolException("Room list page too long.");
        var rooms = new RoomInfo[count];
        for (int i = 0; i < count; i++) rooms[i] = RoomInfoCodec.Read(ref r);
        r.ExpectEnd();
        return new(isUpdate, next, rooms);
    }

    static RoomListEvent IWireMessage<RoomListEvent>.Read(ref WireReader r) => Read(ref r, isUpdate: false);
}
