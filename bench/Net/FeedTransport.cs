using Nettlerun.Protocol.Transport;

namespace Nettlerun.Bench.Net;

/// <summary>
/// A server endpoint with no sockets: each poll hands the core the queued connects and messages, and what the
/// core sends is only counted, so a relay benchmark measures the server's own work.
/// </summary>
public sealed class FeedTransport : IServerTransport
{
    private readonly List<(FeedConnection Connection, byte[]? Data, DeliveryMode Mode)> queued = new();

    public long MessagesSent { get; private set; }

    public long BytesSent { get; private set; }

    /// <summary>Messages handed to the core at every poll, once the queue is empty.</summary>
    public List<(FeedConnection Connection, byte[] Data, DeliveryMode Mode)> Batch { get; } = new();

    public FeedConnection Connect(string label)
    {
        var c = new FeedConnection(this, label);
        queued.Add((c, null, DeliveryMode.ReliableOrdered));
        return c;
    }

    public void Queue(FeedConnection connection, byte[] data, DeliveryMode mode = DeliveryMode.ReliableOrdered)
        => queued.Add((connection, data, mode));

    public void Start() { }

    public void Poll(IServerTransportHandler handler)
    {
        if (queued.Count > 0)
        {
            foreach (var (connection, data, mode) in queued)
            {
                if (data is null) handler.OnConnected(connection);
                else handler.OnData(connection, data, mode);
            }
            queued.Clear();
            return;
        }
        for (int i = 0; i < Batch.Count; i++)
        {
            var (connection, data, mode) = Batch[i];
            handler.OnData(connection, data, mode);
        }
    }

    public void Flush() { }

    public void Dispose() { }

    internal void Count(int bytes)
    {
        MessagesSent++;
        BytesSent += bytes;
    }

    public sealed class FeedConnection : TransportConnection
    {
        private readonly FeedTransport owner;
        private readonly string label;

        internal FeedConnection(FeedTransport owner, string label)
        {
            this.owner = owner;
            this.label = label;
        }

        public bool Closed { get; private set; }

        public override string Label => label;

        public override void Send(ReadOnlySpan<byte> data, DeliveryMode mode) => owner.Count(data.Length);

        public override void Close() => Closed = true;
    }
}
