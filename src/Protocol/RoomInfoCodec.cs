/*
 * Writes and reads one room-list entry with no end check, so entries can follow one another.
 */
namespace Nettlerun.Protocol;

/// <summary>The wire form of room-list entries.</summary>
public static class RoomInfoCodec
{
    public static void Write(WireWriter w, RoomInfo info)
    {
        w.WriteString(info.Name);
        w.WriteBool(info.RemovedFromList);
        w.WriteInt(info.PlayerCount);
        w.WriteInt(info.MaxPlayers);
        w.WriteBool(info.IsOpen);
        w.WriteBool(info.IsVisible);
        w.WriteTable(info.CustomProperties);
    }

    /// <summary>
    /// Arguments are evaluated left to right, so the constructor's parameter order must match
    /// Write's order.
    /// </summary>
    public static RoomInfo Read(ref WireReader r)
        => new(r.ReadString(), r.ReadBool(), r.ReadInt(), r.ReadInt(), r.ReadBool(), r.ReadBool(), r.ReadTable());
}
