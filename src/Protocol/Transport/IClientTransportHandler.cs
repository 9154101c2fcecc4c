namespace Nettlerun.Protocol.Transport;

/// <summary>Receives what a client transport reports while it is polled.</summary>
public interface IClientTransportHandler
{
    void OnTransportConnected();

    void OnTransportData(ReadOnlySpan<byte> data);

    void OnTransportClosed(TransportCloseReason reason);
}
