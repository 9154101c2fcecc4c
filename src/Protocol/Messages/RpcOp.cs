/*
 * Encodes a remote call on its way to the server. Read passes the target byte through ReadTarget
 * before taking the view id, method name and arguments.
 */
namespace Nettlerun.Protocol;

/// <summary>A remote call on a view, for the server to relay to its targets.</summary>
public readonly record struct RpcOp(RpcTarget Target, int ViewId, string Method, object?[] Args) : IWireMessage<RpcOp>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)OpCode.Rpc);
        w.WriteByte((byte)Target);
        w.WriteInt(ViewId);
        w.WriteString(Method);
        w.WriteValues(Args);
    }

    public static RpcOp Read(ref WireReader r)
    {
        var target = ReadTarget(ref r);
        var viewId = r.ReadInt();
        var method = r.ReadString();
        var args = r.ReadValues();
        r.ExpectEnd();
        return new(target, viewId, method, args);
    }

    private static RpcTarget ReadTarget(ref WireReader r)
    {
        var target = (RpcTarget)r.ReadByte();
        // Casting a byte to an enum accepts undefined numbers, so values above
        // AllBufferedViaServer are refused here, before the other fields are read.
        if (target > RpcTarget.AllBufferedViaServer) throw new ProtocolException("Unknown call target.");
        return target;
    }
}
