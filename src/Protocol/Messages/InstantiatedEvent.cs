/*
 * Encodes the news of a created object, with the template path, placement and data a receiver
 * needs to build its own copy. Creator and Owner travel separately because they can differ, as
 * when the room owns the object.
 */
using System.Numerics;

namespace Nettlerun.Protocol;

/// <summary>A member created a networked object.</summary>
public readonly record struct InstantiatedEvent(int Creator, int Owner, int ServerTime, int[] ViewIds, string Path, Vector3 Position, float Rotation, object?[] Data) : IWireMessage<InstantiatedEvent>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)EventCode.Instantiated);
        w.WriteInt(Creator);
        w.WriteInt(Owner);
        w.WriteInt(ServerTime);
        // The ids go out as a general value, not a dedicated array format, which is why Read has
        // to check the type it gets back.
        w.WriteValue(ViewIds);
        w.WriteString(Path);
        w.WriteVector3(Position);
        w.WriteFloat(Rotation);
        w.WriteValues(Data);
    }

    public static InstantiatedEvent Read(ref WireReader r)
    {
        var creator = r.ReadInt();
        var owner = r.ReadInt();
        var serverTime = r.ReadInt();
        var viewIds = r.ReadValue() as int[] ?? throw new ProtocolException("Bad id list.");
        var path = r.ReadString();
        var position = r.ReadVector3();
        var rotation = r.ReadFloat();
        var data = r.ReadValues();
        r.ExpectEnd();
        return new(creator, owner, serverTime, viewIds, path, position, rotation, data);
    }
}
