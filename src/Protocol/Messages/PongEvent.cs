/*
 * Encodes the reply to PingOp: ClientTime returns the probe's own value, letting the client
 * measure the round trip without storing it, and ServerTime follows.
 */
namespace Nettlerun.Protocol;

/// <summary>The answer to a ping.</summary>
public readonly record struct PongEvent(int ClientTime, int ServerTime) : IWireMessage<PongEvent>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)EventCode.Pong);
        w.WriteInt(ClientTime);
        w.WriteInt(ServerTime);
    }

    public static PongEvent Read(ref WireReader r)
    {
        var clientTime = r.ReadInt();
        var serverTime = r.ReadInt();
        r.ExpectEnd();
        return new(clientTime, serverTime);
    }
}
