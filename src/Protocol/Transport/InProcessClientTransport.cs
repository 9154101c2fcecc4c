/*
 * Gives a client a connection made of in-memory queues. Connect creates a link and queues a
 * connect item for the server, whose poll answers it; Poll here then passes connect, data and
 * close items to the handler.
 */
namespace Nettlerun.Protocol.Transport;

/// <summary>The client's end of an in-process link; every message is delivered, in order.</summary>
public sealed class InProcessClientTransport : IClientTransport
{
    private readonly InProcessServerTransport server;
    private readonly int id;
    private InProcessLink? link;

    internal InProcessClientTransport(InProcessServerTransport server, int id)
    {
        this.server = server;
        this.id = id;
    }

    public void Connect()
    {
        // The old link's server end still learns of the close, but its client queue is no longer
        // polled, so the handler hears nothing of it.
        link?.Cut(TransportCloseReason.ClosedLocally);
        link = new InProcessLink(server, id);
        link.ToServer(InProcessLink.Kind.Connect, null, DeliveryMode.ReliableOrdered);
    }

    public void Send(ReadOnlySpan<byte> data, DeliveryMode mode)
    {
        // Copied because the span may be reused before the server polls.
        if (link is { IsOpen: true }) link.ToServer(InProcessLink.Kind.Data, data.ToArray(), mode);
    }

    public void Poll(IClientTransportHandler handler)
    {
        var current = link;
        if (current is null) return;
        // Items queued by the callbacks below wait for the next poll.
        int n = current.ClientInbound.Count;
        for (int i = 0; i < n && current.ClientInbound.TryDequeue(out var item); i++)
        {
            switch (item.Kind)
            {
                case InProcessLink.Kind.Connect: handler.OnTransportConnected(); break;
                case InProcessLink.Kind.Data: handler.OnTransportData(item.Data); break;
                case InProcessLink.Kind.Close:
                    // Cleared before the callback, so a handler that reconnects from inside it
                    // keeps its new link.
                    if (link == current) link = null;
                    handler.OnTransportClosed(item.Reason);
                    return;
            }
        }
    }

    /// <summary>Cuts the link as a lost network would: both sides see it drop, the client as a timeout.</summary>
    public void SimulateConnectionLoss() => link?.Cut(TransportCloseReason.Timeout);

    public void Flush() { }

    public void Close() => link?.Cut(TransportCloseReason.ClosedLocally);

    public void Dispose() => Close();
}
