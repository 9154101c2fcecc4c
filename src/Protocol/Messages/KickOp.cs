/*
 * Encodes a removal request as the code and one actor number; Read refuses the message if anything
 * follows that number.
 */
namespace Nettlerun.Protocol;

/// <summary>Master only: removes a member.</summary>
public readonly record struct KickOp(int Target) : IWireMessage<KickOp>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)OpCode.Kick);
        w.WriteInt(Target);
    }

    public static KickOp Read(ref WireReader r)
    {
        var target = r.ReadInt();
        r.ExpectEnd();
        return new(target);
    }
}
