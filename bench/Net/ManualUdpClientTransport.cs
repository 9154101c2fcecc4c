/*
 * Carries one client's messages over LiteNetLib in manual mode, where nothing moves unless the
 * owner calls in. Connect starts the socket, Poll raises the waiting events and then runs an
 * update, and Flush and Close run an update alone. Events go to the handler given to the latest
 * Poll, on the thread that polls. Call Connect first, then Poll regularly, as both delivery and
 * the library's timers depend on it.
 */
using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Nettlerun.Protocol.Transport;

namespace Nettlerun.Bench.Net;

/// <summary>
/// The load generator's UDP link: the same LiteNetLib channels and handshake key as the game's client transport,
/// but driven by its pumping thread instead of two background threads of its own, so a thousand clients fit in
/// one process without a thousand threads competing with the server for the cores.
/// </summary>
public sealed class ManualUdpClientTransport : IClientTransport
{
    private const string ConnectionKey = Nettlerun.Protocol.WireProtocol.UdpConnectionKey;

    private readonly string host;
    private readonly int port;
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    /// <summary>
    /// Null before the first Poll and after Dispose; events raised then are dropped.
    /// </summary>
    private IClientTransportHandler? handler;
    private LiteNetPeer? peer;
    private long lastUpdate;

    public ManualUdpClientTransport(string host, int port, int disconnectTimeoutMs = 10_000)
    {
        this.host = host;
        this.port = port;
        manager = new NetManager(listener) { AutoRecycle = true, DisconnectTimeout = disconnectTimeoutMs, IPv6Enabled = false };
        listener.PeerConnectedEvent += p => handler?.OnTransportConnected();
        listener.PeerDisconnectedEvent += (p, info) =>
        {
            // Cleared before the handler hears of it, so a handler that reconnects at once keeps
            // its new peer. A late event for an older peer leaves the current one alone.
            if (p == peer) peer = null;
            handler?.OnTransportClosed(info.Reason switch
            {
                DisconnectReason.Timeout => TransportCloseReason.Timeout,
                DisconnectReason.ConnectionFailed or DisconnectReason.ConnectionRejected => TransportCloseReason.ConnectFailed,
                DisconnectReason.DisconnectPeerCalled => TransportCloseReason.ClosedLocally,
                _ => TransportCloseReason.ClosedByRemote,
            });
        };
        // With AutoRecycle the reader goes back to its pool after this event, so the handler must
        // copy any bytes it wants to keep.
        listener.NetworkReceiveEvent += (p, reader, channel, method) => handler?.OnTransportData(reader.GetRemainingBytesSpan());
    }

    public void Connect()
    {
        if (!manager.IsRunning) manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        // Restarts the clock so that idle time before connecting isn't counted as elapsed by the
        // first update.
        lastUpdate = Stopwatch.GetTimestamp();
        peer = manager.Connect(host, port, ConnectionKey);
    }

    /// <summary>
    /// Without a peer the message is silently dropped. Every mode but UnreliableSequenced goes out
    /// reliable and ordered.
    /// </summary>
    public void Send(ReadOnlySpan<byte> data, DeliveryMode mode)
        => peer?.Send(data, mode == DeliveryMode.UnreliableSequenced ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);

    public void Poll(IClientTransportHandler handler)
    {
        this.handler = handler;
        if (!manager.IsRunning) return;
        manager.PollEvents();
        Update();
    }

    public void Flush() => Update();

    private void Update()
    {
        if (!manager.IsRunning) return;
        long now = Stopwatch.GetTimestamp();
        // The same reading ends this interval and starts the next, so no time is lost between
        // updates.
        manager.ManualUpdate((float)Stopwatch.GetElapsedTime(lastUpdate, now).TotalMilliseconds);
        lastUpdate = now;
    }

    public void Close()
    {
        // The peer field is cleared by the disconnect event, which needs a later Poll.
        if (peer is { } p) manager.DisconnectPeer(p);
        Update();
    }

    public void Dispose()
    {
        handler = null;
        manager.Stop();
    }
}
