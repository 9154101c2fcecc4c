/*
 * Encodes the request to create a networked object: Write puts the code and then the fields, and
 * Read takes the fields in the same order once the code is consumed. Position has three components
 * but Rotation is a single float.
 */
using System.Numerics;

namespace Nettlerun.Protocol;

/// <summary>Creates a networked object from a template, with the view ids the sender allocated.</summary>
public readonly record struct InstantiateOp(int[] ViewIds, string Path, Vector3 Position, float Rotation, bool RoomObject, object?[] Data) : IWireMessage<InstantiateOp>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)OpCode.Instantiate);
        w.WriteValue(ViewIds);
        w.WriteString(Path);
        w.WriteVector3(Position);
        w.WriteFloat(Rotation);
        w.WriteBool(RoomObject);
        w.WriteValues(Data);
    }

    public static InstantiateOp Read(ref WireReader r)
    {
        // ReadValue can yield other types; anything but an int array, null included, becomes null
        // here and refuses the message.
        var viewIds = r.ReadValue() as int[] ?? throw new ProtocolException("Bad id list.");
        var path = r.ReadString();
        var position = r.ReadVector3();
        var rotation = r.ReadFloat();
        var roomObject = r.ReadBool();
        var data = r.ReadValues();
        r.ExpectEnd();
        return new(viewIds, path, position, rotation, roomObject, data);
    }
}
