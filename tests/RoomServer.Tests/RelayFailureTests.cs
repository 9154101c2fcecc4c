/*
 * Checks that a send which throws for one room member hurts neither the sender of the relayed
 * message nor the other members. FailingEndpoint stands between the server and the in-process
 * transport and hands the server a wrapper for each connection, which a test can switch to
 * throwing. Peers connect to the inner endpoint directly, so only traffic from the server passes
 * the switch.
 */
using Nettlerun.Protocol;
using Nettlerun.Protocol.Transport;

namespace Nettlerun.RoomServer.Tests;

public class RelayFailureTests
{
    /// <summary>Wraps the in-process endpoint so chosen connections fail every send, as an over-full UDP packet would.</summary>
    private sealed class FailingEndpoint : IServerTransport, IServerTransportHandler
    {
        private readonly InProcessServerTransport inner = new();
        /// <summary>
        /// Finds the wrapper for an inner connection, so the server meets the same object in
        /// OnConnected, OnData and OnDisconnected.
        /// </summary>
        private readonly Dictionary<TransportConnection, Connection> wrapped = new();
        private IServerTransportHandler? outer;

        public InProcessServerTransport Inner => inner;

        /// <summary>
        /// In order of connection, so a test can pick a peer's link by its index.
        /// </summary>
        public List<Connection> Connections { get; } = new();

        public void Start() => inner.Start();

        public void Poll(IServerTransportHandler handler)
        {
            // Set before the inner poll, because that poll calls back into this object and the
            // callbacks forward to the outer handler.
            outer = handler;
            inner.Poll(this);
        }

        public void Flush() => inner.Flush();

        public void Dispose() => inner.Dispose();

        public void OnConnected(TransportConnection connection)
        {
            var c = new Connection(connection);
            wrapped[connection] = c;
            Connections.Add(c);
            outer!.OnConnected(c);
        }

        public void OnData(TransportConnection connection, ReadOnlySpan<byte> data, DeliveryMode mode) => outer!.OnData(wrapped[connection], data, mode);

        public void OnDisconnected(TransportConnection connection) => outer!.OnDisconnected(wrapped[connection]);

        public sealed class Connection : TransportConnection
        {
            private readonly TransportConnection inner;

            public Connection(TransportConnection inner) => this.inner = inner;

            public bool Failing { get; set; }

            public override string Label => inner.Label;

            public override void Send(ReadOnlySpan<byte> data, DeliveryMode mode)
            {
                // Throws before the inner send, so the failing peer receives nothing and the
                // exception surfaces inside the server's own send.
                if (Failing) throw new InvalidOperationException("packet too big for this link");
                inner.Send(data, mode);
            }

            public override void Close() => inner.Close();
        }
    }

    [Fact]
    public void A_relay_the_server_fails_to_send_drops_neither_the_sender_nor_the_other_members()
    {
        var endpoint = new FailingEndpoint();
        long now = 10_000;
        var server = new RoomServerCore(new RoomServerOptions(), () => now);
        server.AddTransport(endpoint);
        var peers = new List<RawPeer>();
        void Pump()
        {
            for (int i = 0; i < 2; i++)
            {
                server.Service();
                foreach (var p in peers) p.Poll();
            }
        }
        // Each peer is pumped in before the next is made, so Connections[i] belongs to peers[i]
        // and the room exists before anyone joins it.
        for (int i = 0; i < 3; i++)
        {
            var p = new RawPeer(endpoint.Inner);
            peers.Add(p);
            p.Hello();
            Pump();
            if (i == 0) p.Create("ROOM");
            else p.Join("ROOM");
            Pump();
        }
        // Switched on only after all three are in the room, since the hello and join answers have
        // to get through first.
        endpoint.Connections[1].Failing = true;
        peers[0].Send(OpCode.Rpc, w => { w.WriteByte((byte)RpcTarget.Others); w.WriteInt(1); w.WriteString("NoteRPC"); w.WriteValues(null); });
        peers[0].Send(OpCode.ViewStates, w => { w.WriteUShort(1); w.WriteInt(1); w.WriteUShort(3); w.WriteUShort(0); w.WriteByte(0); });
        Pump();

        Assert.False(peers[0].Closed);
        // The member whose link throws is still counted; a failed relay does not cost it its
        // connection either.
        Assert.Equal(3, server.PeerCount);
        // This peer joined after the failing one, so a relay that walks members in join order and
        // stops at the exception would miss it.
        Assert.Equal(1, peers[2].Count(EventCode.Rpc));
        Assert.Equal(1, peers[2].Count(EventCode.ViewStates));
    }
}
