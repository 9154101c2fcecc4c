namespace Nettlerun.Protocol;

/// <summary>The first message: protocol version and the app it comes from, checked before anything else.</summary>
public readonly record struct HelloOp(int Protocol, string AppId, string AppVersion) : IWireMessage<HelloOp>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)OpCode.Hello);
        w.WriteInt(Protocol);
        w.WriteString(AppId);
        w.WriteString(AppVersion);
    }

    public static HelloOp Read(ref WireReader r)
    {
        var protocol = r.ReadInt();
        var appId = r.ReadString();
        var appVersion = r.ReadString();
        r.ExpectEnd();
        return new(protocol, appId, appVersion);
    }
}
