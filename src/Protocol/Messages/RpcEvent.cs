/*
 * Encodes a remote call as members receive it: the call's view, method and arguments from RpcOp,
 * with the server's stamp in front. RpcOp's Target is not carried on.
 */
namespace Nettlerun.Protocol;

/// <summary>A relayed remote call, stamped by the server with its sender, time and the sender's standing then.</summary>
public readonly record struct RpcEvent(int Sender, int ServerTime, SenderStanding Standing, int ViewId, string Method, object?[] Args) : IWireMessage<RpcEvent>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)EventCode.Rpc);
        w.WriteInt(Sender);
        w.WriteInt(ServerTime);
        // Standing is sent with the call because the sender's role may have changed by the time it
        // is handled.
        w.WriteByte((byte)Standing);
        w.WriteInt(ViewId);
        w.WriteString(Method);
        w.WriteValues(Args);
    }

    public static RpcEvent Read(ref WireReader r)
    {
        var sender = r.ReadInt();
        var serverTime = r.ReadInt();
        var standing = (SenderStanding)r.ReadByte();
        var viewId = r.ReadInt();
        var method = r.ReadString();
        var args = r.ReadValues();
        r.ExpectEnd();
        return new(sender, serverTime, standing, viewId, method, args);
    }
}
