/*
 * Encodes a view's id and its new owner. Both are ints, so swapping them in only one method would
 * still pass the end check with the values exchanged.
 */
namespace Nettlerun.Protocol;

/// <summary>A view has a new owner (0: the room).</summary>
public readonly record struct OwnershipChangedEvent(int ViewId, int Owner) : IWireMessage<OwnershipChangedEvent>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)EventCode.OwnershipChanged);
        w.WriteInt(ViewId);
        w.WriteInt(Owner);
    }

    public static OwnershipChangedEvent Read(ref WireReader r)
    {
        var viewId = r.ReadInt();
        var owner = r.ReadInt();
        r.ExpectEnd();
        return new(viewId, owner);
    }
}
