using Nettlerun.Protocol.Transport;

namespace Nettlerun.Net.Tests.Support;

/// <summary>An in-process link that reports a small packet limit, as a UDP link does, and keeps the size of each unreliable send.</summary>
public sealed class LimitedLink : IClientTransport
{
    private readonly IClientTransport inner;

    public LimitedLink(IClientTransport inner, int maxUnreliableBytes)
    {
        this.inner = inner;
        MaxUnreliableBytes = maxUnreliableBytes;
    }

    public int MaxUnreliableBytes { get; }

    public List<int> UnreliableSizes { get; } = new();

    public void Connect() => inner.Connect();

    public void Send(ReadOnlySpan<byte> data, DeliveryMode mode)
    {
        if (mode == DeliveryMode.UnreliableSequenced) UnreliableSizes.Add(data.Length);
        inner.Send(data, mode);
    }

    public void Poll(IClientTransportHandler handler) => inner.Poll(handler);

    public void Flush() => inner.Flush();

    public void Close() => inner.Close();

    public void Dispose() => inner.Dispose();
}
