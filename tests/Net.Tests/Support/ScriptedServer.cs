/*
 * Plays the server side of a client link from memory: a test queues encoded messages or raw bytes,
 * and the next Poll hands them to the client's handler in the order they were queued.
 */
using Nettlerun.Protocol;
using Nettlerun.Protocol.Transport;

namespace Nettlerun.Net.Tests.Support;

/// <summary>A client link whose "server" is the test: it hands the client chosen bytes and keeps what the client sent.</summary>
public sealed class ScriptedServer : IClientTransport
{
    private readonly Queue<byte[]> inbound = new();
    private bool connecting;

    public List<byte[]> Sent { get; } = new();

    public void Push<T>(T message) where T : IWireMessage<T>
    {
        var w = new WireWriter();
        message.Write(w);
        inbound.Enqueue(w.ToArray());
    }

    public void PushRaw(byte[] data) => inbound.Enqueue(data);

    /// <summary>
    /// Takes the first byte of a message as its op code, so an empty message in the list would make
    /// this throw.
    /// </summary>
    public int SentCount(OpCode op) => Sent.Count(m => m[0] == (byte)op);

    public void Connect() => connecting = true;

    public void Send(ReadOnlySpan<byte> data, DeliveryMode mode) => Sent.Add(data.ToArray());

    public void Poll(IClientTransportHandler handler)
    {
        if (connecting)
        {
            // Cleared before the callback, so a Connect made from inside it is kept for the next
            // Poll.
            connecting = false;
            handler.OnTransportConnected();
        }
        while (inbound.TryDequeue(out var data)) handler.OnTransportData(data);
    }

    public void Flush() { }

    public void Close() { }

    public void Dispose() { }
}
