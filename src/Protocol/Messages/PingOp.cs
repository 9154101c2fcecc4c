namespace Nettlerun.Protocol;

/// <summary>A clock probe: the client's time, echoed back with the server's.</summary>
public readonly record struct PingOp(int ClientTime) : IWireMessage<PingOp>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)OpCode.Ping);
        w.WriteInt(ClientTime);
    }

    public static PingOp Read(ref WireReader r)
    {
        var clientTime = r.ReadInt();
        r.ExpectEnd();
        return new(clientTime);
    }
}
