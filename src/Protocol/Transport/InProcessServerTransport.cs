using System.Collections.Concurrent;

namespace Nettlerun.Protocol.Transport;

/// <summary>
/// A server endpoint inside this process. Clients made by <see cref="CreateClient"/> talk to it through
/// queues; nothing moves until both sides poll, so a test that pumps them in a fixed order is deterministic.
/// </summary>
public sealed class InProcessServerTransport : IServerTransport
{
    private readonly ConcurrentQueue<(InProcessLink Link, InProcessLink.Kind Kind, byte[]? Data, DeliveryMode Mode)> inbound = new();
    private int nextId;

    public void Start() { }

    public InProcessClientTransport CreateClient() => new(this, Interlocked.Increment(ref nextId));

    internal void Enqueue(InProcessLink link, InProcessLink.Kind kind, byte[]? data, DeliveryMode mode)
        => inbound.Enqueue((link, kind, data, mode));

    public void Poll(IServerTransportHandler handler)
    {
        int n = inbound.Count;
        for (int i = 0; i < n && inbound.TryDequeue(out var item); i++)
        {
            var connection = item.Link.ServerEnd;
            switch (item.Kind)
            {
                case InProcessLink.Kind.Connect:
                    if (!item.Link.IsOpen) break;
                    connection.Accepted = true;
                    handler.OnConnected(connection);
                    item.Link.ToClient(InProcessLink.Kind.Connect, null);
                    break;
                case InProcessLink.Kind.Data:
                    if (connection.Accepted && item.Link.IsOpen) handler.OnData(connection, item.Data, item.Mode);
                    break;
                case InProcessLink.Kind.Close:
                    if (!connection.Accepted) break;
                    connection.Accepted = false;
                    handler.OnDisconnected(connection);
                    break;
            }
        }
    }

    public void Flush() { }

    public void Dispose() { }
}
