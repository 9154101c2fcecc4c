namespace Nettlerun.Protocol.Transport;

/// <summary>Receives what a server transport reports while it is polled.</summary>
public interface IServerTransportHandler
{
    void OnConnected(TransportConnection connection);

    void OnData(TransportConnection connection, ReadOnlySpan<byte> data, DeliveryMode mode);

    void OnDisconnected(TransportConnection connection);
}
