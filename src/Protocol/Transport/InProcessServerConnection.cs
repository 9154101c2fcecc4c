/*
 * Sends to the client by queueing copies on the link, and closes by cutting it.
 */
namespace Nettlerun.Protocol.Transport;

/// <summary>The server's end of an in-process link.</summary>
internal sealed class InProcessServerConnection : TransportConnection
{
    private readonly InProcessLink link;
    private readonly int id;

    public InProcessServerConnection(InProcessLink link, int id)
    {
        this.link = link;
        this.id = id;
    }

    /// <summary>
    /// Set when the server polls the connect item and cleared at the close, so a link cut before
    /// acceptance is never reported to the handler.
    /// </summary>
    internal bool Accepted { get; set; }

    public override string Label => $"in-process #{id}";

    public override void Send(ReadOnlySpan<byte> data, DeliveryMode mode)
    {
        if (link.IsOpen) link.ToClient(InProcessLink.Kind.Data, data.ToArray());
    }

    public override void Close() => link.Cut(TransportCloseReason.ClosedByRemote);
}
