/*
 * Encodes a matchmaking request: the filter goes first, then the mode as one byte, then the
 * joiner's profile, which writes and reads itself through JoinProfile.
 */
namespace Nettlerun.Protocol;

/// <summary>Joins an open, visible room matching the expected properties (0 seats: any).</summary>
public readonly record struct JoinRandomRoomOp(PropertyTable? ExpectedProperties, int ExpectedMaxPlayers, MatchmakingMode Mode, JoinProfile Join) : IWireMessage<JoinRandomRoomOp>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)OpCode.JoinRandomRoom);
        // The table may be null, and the reader hands back a nullable table too, so no separate
        // presence flag is written.
        w.WriteTable(ExpectedProperties);
        w.WriteInt(ExpectedMaxPlayers);
        w.WriteByte((byte)Mode);
        Join.Write(w);
    }

    public static JoinRandomRoomOp Read(ref WireReader r)
    {
        var expectedProperties = r.ReadTable();
        var expectedMaxPlayers = r.ReadInt();
        var mode = (MatchmakingMode)r.ReadByte();
        var join = JoinProfile.Read(ref r);
        r.ExpectEnd();
        return new(expectedProperties, expectedMaxPlayers, mode, join);
    }
}
