using Nettlerun.Protocol;
using Nettlerun.Protocol.Transport;

namespace Nettlerun.RoomServer.Tests;

/// <summary>
/// A room server on a fake clock whose in-process clients come from chosen remote addresses, as UDP clients
/// would: the endpoint relabels each connection "address:port", the form the UDP transport gives.
/// </summary>
public sealed class AddressedFixture : IServerTransport, IServerTransportHandler
{
    private readonly InProcessServerTransport inner = new();
    private readonly Dictionary<TransportConnection, Connection> wrapped = new();
    private readonly Dictionary<string, string> addressOfLabel = new();
    private readonly List<RawPeer> peers = new();
    private IServerTransportHandler? outer;
    private int created;
    private long now = 10_000;

    public AddressedFixture(RoomServerOptions? options = null, ServerLog? log = null)
    {
        Server = new RoomServerCore(options ?? new RoomServerOptions(), () => now, log ?? ServerLog.Silent);
        Server.AddTransport(this);
    }

    public RoomServerCore Server { get; }

    public long Now => now;

    public void Advance(int ms) => now += ms;

    public void Pump(int rounds = 2)
    {
        for (int i = 0; i < rounds; i++)
        {
            Server.Service();
            foreach (var p in peers) p.Poll();
        }
    }

    /// <summary>A new connection from <paramref name="address"/>, on a port of its own.</summary>
    public RawPeer Peer(string address, bool hello = true)
    {
        // The in-process endpoint numbers its connections in creation order.
        created++;
        addressOfLabel[$"in-process #{created}"] = $"{address}:{40000 + created}";
        var p = new RawPeer(inner);
        peers.Add(p);
        if (hello) p.Hello();
        Pump();
        return p;
    }

    /// <summary>Stops polling a peer that is gone, so long loops do not keep every one.</summary>
    public void Forget(RawPeer peer) => peers.Remove(peer);

    void IServerTransport.Start() => inner.Start();

    void IServerTransport.Poll(IServerTransportHandler handler)
    {
        outer = handler;
        inner.Poll(this);
    }

    void IServerTransport.Flush() => inner.Flush();

    void IDisposable.Dispose() => inner.Dispose();

    void IServerTransportHandler.OnConnected(TransportConnection connection)
    {
        var c = new Connection(connection, addressOfLabel[connection.Label]);
        wrapped[connection] = c;
        outer!.OnConnected(c);
    }

    void IServerTransportHandler.OnData(TransportConnection connection, ReadOnlySpan<byte> data, DeliveryMode mode) => outer!.OnData(wrapped[connection], data, mode);

    void IServerTransportHandler.OnDisconnected(TransportConnection connection)
    {
        if (wrapped.Remove(connection, out var c)) outer!.OnDisconnected(c);
    }

    private sealed class Connection : TransportConnection
    {
        private readonly TransportConnection inner;
        private readonly string label;

        public Connection(TransportConnection inner, string label)
        {
            this.inner = inner;
            this.label = label;
        }

        public override string Label => label;

        public override void Send(ReadOnlySpan<byte> data, DeliveryMode mode) => inner.Send(data, mode);

        public override void Close() => inner.Close();
    }
}
