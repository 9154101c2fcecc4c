/*
 * Writes room options as a fixed field sequence and reads them back in that order, leaving the end
 * check to the caller.
 */
namespace Nettlerun.Protocol;

/// <summary>The wire form of room options, shared by create and join-or-create.</summary>
public static class RoomOptionsCodec
{
    public static void Write(WireWriter w, RoomOptions o)
    {
        w.WriteInt(o.MaxPlayers);
        w.WriteBool(o.IsOpen);
        w.WriteBool(o.IsVisible);
        w.WriteTable(o.CustomRoomProperties);
        // Null keys go out as an empty string array, because Read throws on a null value here.
        w.WriteValue(o.CustomRoomPropertiesForLobby ?? Array.Empty<string>());
        w.WriteInt(o.PlayerTtl);
        w.WriteInt(o.EmptyRoomTtl);
    }

    public static RoomOptions Read(ref WireReader r)
    {
        // Initializers run in textual order, which must stay the order of the writes.
        var o = new RoomOptions
        {
            MaxPlayers = r.ReadInt(),
            IsOpen = r.ReadBool(),
            IsVisible = r.ReadBool(),
            CustomRoomProperties = r.ReadTable(),
        };
        o.CustomRoomPropertiesForLobby = r.ReadValue() as string[] ?? throw new ProtocolException("Bad lobby keys.");
        o.PlayerTtl = r.ReadInt();
        o.EmptyRoomTtl = r.ReadInt();
        return o;
    }
}
