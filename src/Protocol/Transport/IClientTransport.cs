
namespace Nettlerun.Protocol.Transport;

/// <summary>A client's link to one server. Events arrive only from <see cref="Poll"/>, on the polling thread.</summary>
public interface IClientTransport : IDisposable
{
    void Connect();

    void Send(ReadOnlySpan<byte> data, DeliveryMode mode);

    /// <summary>The largest unreliable message that goes out as one packet; larger ones cannot be sent that way.</summary>
    int MaxUnreliableBytes => WireLimits.MaxStreamMessageBytes;

    void Poll(IClientTransportHandler handler);

    /// <summary>Pushes queued outgoing data now rather than at the next update.</summary>
    void Flush();

    void Close();
}
