using Nettlerun.Net;
using Nettlerun.Net.Protocol;
using Nettlerun.Net.Transport;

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

    public void Hello(string appId = "Nettlerun") => Send(OpCode.Hello, w =>
    {
        w.WriteInt(WireProtocol.Version);
        w.WriteString(appId);
        w.WriteString("1");
    });

    public void Create(string room, int maxPlayers = 8) => Send(OpCode.CreateRoom, w =>
    {
        w.WriteString(room);
        RoomOptionsCodec.Write(w, new RoomOptions { MaxPlayers = maxPlayers });
        w.WriteString("raw");
        w.WriteTable(null);
    });

    public void Join(string room) => Send(OpCode.JoinRoom, w =>
    {
        w.WriteString(room);
        w.WriteInt(0);
        w.WriteString("");
        w.WriteString("raw");
        w.WriteTable(null);
    });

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
