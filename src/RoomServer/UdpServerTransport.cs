/*
 * Turns LiteNetLib's events into calls on an IServerTransportHandler. The constructor wires the
 * events, Start binds the port, and the owner then calls Poll repeatedly; queued connects,
 * disconnects and packets are delivered inside that call, on its thread. Each accepted peer gets
 * one UdpConnection, kept by peer id, so its later events reach the handler with the same object.
 * Sends go the other way, from UdpConnection to the peer.
 */
using System.Net;
using LiteNetLib;
using Nettlerun.Protocol;
using Nettlerun.Protocol.Transport;

namespace Nettlerun.RoomServer;

/// <summary>Accepts UDP clients on one port through LiteNetLib.</summary>
public sealed class UdpServerTransport : IServerTransport
{
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    private readonly IPAddress address;
    private readonly int requestedPort;
    /// <summary>
    /// Touched only by the event callbacks, which run inside Poll, so it has no lock.
    /// </summary>
    private readonly Dictionary<int, UdpConnection> connections = new();
    /// <summary>
    /// Null until the first Poll, which sets it before any event is delivered.
    /// </summary>
    private IServerTransportHandler? handler;

    public UdpServerTransport(int port, IPAddress? bindAddress = null, int disconnectTimeoutMs = 5000, int maxConnections = 4096)
    {
        requestedPort = port;
        address = bindAddress ?? IPAddress.Any;
        manager = new NetManager(listener) { AutoRecycle = true, DisconnectTimeout = disconnectTimeoutMs, UpdateTime = 1 };
        listener.ConnectionRequestEvent += request =>
        {
            // The cap is tested before the key: with 4096 peers connected and the default limit,
            // the next request is rejected whatever key it carries.
            if (manager.ConnectedPeersCount >= maxConnections) request.Reject();
            else request.AcceptIfKey(WireProtocol.UdpConnectionKey);
        };
        listener.PeerConnectedEvent += peer =>
        {
            var c = new UdpConnection(peer);
            connections[peer.Id] = c;
            handler?.OnConnected(c);
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            // Removing the entry doubles as the test that this peer was announced, so
            // OnDisconnected is raised only for a connection that OnConnected reported.
            if (!connections.Remove(peer.Id, out var c)) return;
            handler?.OnDisconnected(c);
        };
        listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            // AutoRecycle takes the packet back once this callback returns, so the handler must
            // copy whatever it keeps from the span.
            if (connections.TryGetValue(peer.Id, out var c))
                handler?.OnData(c, reader.GetRemainingBytesSpan(), method is DeliveryMethod.Sequenced or DeliveryMethod.Unreliable ? DeliveryMode.UnreliableSequenced : DeliveryMode.ReliableOrdered);
        };
    }

    /// <summary>The bound port (useful when 0 asked for any free one).</summary>
    public int Port => manager.LocalPort;

    public void Start()
    {
        // A loopback server stays on loopback for IPv6 too, instead of listening on every IPv6
        // interface.
        var v6 = address.Equals(IPAddress.Loopback) ? IPAddress.IPv6Loopback : IPAddress.IPv6Any;
        if (!manager.Start(address, v6, requestedPort))
            throw new InvalidOperationException($"Cannot listen on UDP port {requestedPort}.");
    }

    public void Poll(IServerTransportHandler handler)
    {
        this.handler = handler;
        manager.PollEvents();
    }

    /// <summary>
    /// Wakes the library's own thread so queued sends leave now instead of at its next tick.
    /// </summary>
    public void Flush() => manager.TriggerUpdate();

    public void Dispose() => manager.Stop();

    private sealed class UdpConnection : TransportConnection
    {
        private readonly NetPeer peer;

        public UdpConnection(NetPeer peer) => this.peer = peer;

        public override string Label => $"{peer.Address}:{peer.Port}";

        public override void Send(ReadOnlySpan<byte> data, DeliveryMode mode)
        {
            var method = mode == DeliveryMode.UnreliableSequenced ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered;
            // Unreliable data is not split into fragments; what does not fit this link's packet is lost, as a lost packet would be.
            if (method == DeliveryMethod.Sequenced && data.Length > peer.GetMaxSinglePacketSize(method)) return;
            peer.Send(data, 0, method);
        }

        public override void Close() => peer.Disconnect();
    }
}
