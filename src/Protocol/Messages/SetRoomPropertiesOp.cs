/*
 * Encodes a room property change as the op code byte followed by two tables; Read starts after
 * that byte, which must already be consumed.
 */
namespace Nettlerun.Protocol;

/// <summary>Changes room properties, applied only while the expected values still hold.</summary>
public readonly record struct SetRoomPropertiesOp(PropertyTable Change, PropertyTable? Expected) : IWireMessage<SetRoomPropertiesOp>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)OpCode.SetRoomProperties);
        w.WriteTable(Change);
        // A null Expected goes out as a zero count, so Read yields an empty table.
        w.WriteTable(Expected);
    }

    public static SetRoomPropertiesOp Read(ref WireReader r)
    {
        var change = r.ReadTable();
        var expected = r.ReadTable();
        r.ExpectEnd();
        return new(change, expected);
    }
}
