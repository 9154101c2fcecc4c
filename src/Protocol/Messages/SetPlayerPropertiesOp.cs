/*
 * Encodes a property change with an optional table of expected values for the receiver to compare.
 */
namespace Nettlerun.Protocol;

/// <summary>Changes a player's properties (the server allows only the sender's own).</summary>
public readonly record struct SetPlayerPropertiesOp(int Target, PropertyTable Change, PropertyTable? Expected) : IWireMessage<SetPlayerPropertiesOp>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)OpCode.SetPlayerProperties);
        w.WriteInt(Target);
        w.WriteTable(Change);
        w.WriteTable(Expected);
    }

    public static SetPlayerPropertiesOp Read(ref WireReader r)
    {
        var target = r.ReadInt();
        // Both tables share one format, so only their order tells the change from the expected
        // values.
        var change = r.ReadTable();
        var expected = r.ReadTable();
        r.ExpectEnd();
        return new(target, change, expected);
    }
}
