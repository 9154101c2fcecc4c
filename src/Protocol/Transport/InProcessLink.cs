/*
 * Joins one client to the server: items for the client wait in a queue of its own, items for the
 * server go into the queue all links share.
 */
using System.Collections.Concurrent;

namespace Nettlerun.Protocol.Transport;

/// <summary>The two queues between one in-process client and its server.</summary>
internal sealed class InProcessLink
{
    internal enum Kind : byte { Connect, Data, Close }

    private readonly InProcessServerTransport server;
    private volatile bool open = true;

    public InProcessLink(InProcessServerTransport server, int id)
    {
        this.server = server;
        ServerEnd = new InProcessServerConnection(this, id);
    }

    public ConcurrentQueue<(Kind Kind, byte[]? Data, TransportCloseReason Reason)> ClientInbound { get; } = new();

    public InProcessServerConnection ServerEnd { get; }

    public bool IsOpen => open;

    public void ToServer(Kind kind, byte[]? data, DeliveryMode mode) => server.Enqueue(this, kind, data, mode);

    public void ToClient(Kind kind, byte[]? data, TransportCloseReason reason = TransportCloseReason.ClosedByRemote)
        => ClientInbound.Enqueue((kind, data, reason));

    /// <summary>Ends the link for both sides; each learns it at its next poll.</summary>
    public void Cut(TransportCloseReason clientReason)
    {
        if (!open) return;
        // Closing first makes later cuts do nothing and stops Send at both ends. Data already
        // queued for the client still arrives before the close, while the server drops data it
        // polls after this point.
        open = false;
        ToServer(Kind.Close, null, DeliveryMode.ReliableOrdered);
        ToClient(Kind.Close, null, clientReason);
    }
}
