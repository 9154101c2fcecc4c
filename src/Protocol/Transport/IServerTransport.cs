namespace Nettlerun.Protocol.Transport;

/// <summary>Accepts client connections. Events arrive only from <see cref="Poll"/>, on the polling thread.</summary>
public interface IServerTransport : IDisposable
{
    void Start();

    void Poll(IServerTransportHandler handler);

    void Flush();
}
