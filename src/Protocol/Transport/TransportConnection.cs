namespace Nettlerun.Protocol.Transport;

/// <summary>The server's end of one client connection.</summary>
public abstract class TransportConnection
{
    /// <summary>Server-side state hung on the connection.</summary>
    public object? Tag { get; set; }

    /// <summary>Address or label for log lines.</summary>
    public abstract string Label { get; }

    public abstract void Send(ReadOnlySpan<byte> data, DeliveryMode mode);

    public abstract void Close();
}
