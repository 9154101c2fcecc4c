using Nettlerun.Protocol;
using Nettlerun.Protocol.Transport;

namespace Nettlerun.RoomServer.Tests;

/// <summary>A client that speaks the wire protocol by hand, so tests can send what no honest client would.</summary>
public sealed class RawPeer : IClientTransportHandler
{
    private readonly InProcessClientTransport link;

    public RawPeer(InProcessServerTransport endpoint)
    {
        link = endpoint.CreateClient();
        link.Connect();
    }

    public bool Connected { get; private set; }

    public bool Closed { get; private set; }

    public List<byte[]> Received { get; } = new();

    public void Poll() => link.Poll(this);

    public void SendRaw(byte[] data) => link.Send(data, DeliveryMode.ReliableOrdered);

    /// <summary>Hangs up, as a client that reconnects does.</summary>
    public void Close() => link.Close();

    public void Send(OpCode op, Action<WireWriter>? body = null)
    {
        var w = new WireWriter();
        w.WriteByte((byte)op);
        body?.Invoke(w);
        SendRaw(w.ToArray());
    }

    /// <summary>Sends a well-formed message through its codec.</summary>
    public void Send<T>(T message) where T : IWireMessage<T>
    {
        var w = new WireWriter();
        message.Write(w);
        SendRaw(w.ToArray());
    }

    public void Hello(string appId = "Nettlerun") => Send(new HelloOp(WireProtocol.Version, appId, "1"));

    public void Create(string room, int maxPlayers = 8) => Create(room, new RoomOptions { MaxPlayers = maxPlayers });

    public void Create(string room, RoomOptions options) => Send(new CreateRoomOp(room, options, new JoinProfile("raw", null)));

    public void Join(string room) => Send(new JoinRoomOp(room, 0, "", new JoinProfile("raw", null)));

    /// <summary>The messages received with this code, decoded by their codec.</summary>
    public List<T> Decoded<T>(EventCode code) where T : IWireMessage<T>
    {
        var list = new List<T>();
        foreach (var m in Received)
        {
            if (m[0] != (byte)code) continue;
            var r = new WireReader(m, WireLimits.MaxServerMessageBytes);
            r.ReadByte();
            list.Add(T.Read(ref r));
        }
        return list;
    }

    public int Count(EventCode code) => Received.Count(m => m[0] == (byte)code);

    /// <summary>Codes of every refusal received for <paramref name="op"/>.</summary>
    public List<short> Failures(OpCode op) => Received
        .Where(m => m[0] == (byte)EventCode.OperationFailed && m[1] == (byte)op)
        .Select(m => BitConverter.ToInt16(m, 2))
        .ToList();

    public void OnTransportConnected() => Connected = true;

    public void OnTransportData(ReadOnlySpan<byte> data) => Received.Add(data.ToArray());

    public void OnTransportClosed(TransportCloseReason reason) => Closed = true;
}
