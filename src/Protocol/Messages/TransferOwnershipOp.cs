/*
 * Encodes a view id and its new owner as two four-byte integers behind the op code; Read begins
 * after the code and refuses leftover bytes.
 */
namespace Nettlerun.Protocol;

/// <summary>Gives a view to another member (0: the room).</summary>
public readonly record struct TransferOwnershipOp(int ViewId, int NewOwner) : IWireMessage<TransferOwnershipOp>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)OpCode.TransferOwnership);
        w.WriteInt(ViewId);
        w.WriteInt(NewOwner);
    }

    public static TransferOwnershipOp Read(ref WireReader r)
    {
        var viewId = r.ReadInt();
        var newOwner = r.ReadInt();
        r.ExpectEnd();
        return new(viewId, newOwner);
    }
}
