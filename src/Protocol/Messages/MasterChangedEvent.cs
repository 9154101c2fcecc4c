/*
 * Encodes the actor number of the new master, an absolute value that replaces the one a member got
 * in JoinedRoomEvent.
 */
namespace Nettlerun.Protocol;

/// <summary>The room has a new master client.</summary>
public readonly record struct MasterChangedEvent(int MasterActor) : IWireMessage<MasterChangedEvent>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)EventCode.MasterChanged);
        w.WriteInt(MasterActor);
    }

    public static MasterChangedEvent Read(ref WireReader r)
    {
        var masterActor = r.ReadInt();
        r.ExpectEnd();
        return new(masterActor);
    }
}
