/*
 * Wraps a LiteNetLib manager whose events surface only inside Poll, which also records the handler
 * that receives them. Connect starts the manager if needed and stores the peer; until then Send
 * does nothing. Flush wakes the manager's thread so queued packets leave without waiting for its
 * next 5 ms tick. Keep calling Poll after Close, because the closing event is delivered there.
 */
using LiteNetLib;
using Nettlerun.Protocol;
using Nettlerun.Protocol.Transport;

namespace Nettlerun.Net.Transport;

/// <summary>A UDP link to a room server: reliable ordered for calls and properties, sequenced for streams.</summary>
public sealed class UdpClientTransport : IClientTransport
{
    private readonly string host;
    private readonly int port;
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    private IClientTransportHandler? handler;
    private LiteNetPeer? peer;

    public UdpClientTransport(string host, int port, int disconnectTimeoutMs = 5000)
    {
        this.host = host;
        this.port = port;
        manager = new NetManager(listener) { AutoRecycle = true, DisconnectTimeout = disconnectTimeoutMs, UpdateTime = 5 };
        listener.PeerConnectedEvent += p => handler?.OnTransportConnected();
        listener.PeerDisconnectedEvent += (p, info) =>
        {
            // A late disconnect of an earlier peer must not clear the one a newer Connect stored.
            if (p == peer) peer = null;
            handler?.OnTransportClosed(UdpDelivery.FromReason(info.Reason));
        };
        // The span points into the reader's buffer, which AutoRecycle reclaims after this event,
        // so a handler must copy what it keeps.
        listener.NetworkReceiveEvent += (p, reader, channel, method) => handler?.OnTransportData(reader.GetRemainingBytesSpan());
    }

    /// <summary>How long the link survives silence; raised while the app sleeps in the background.</summary>
    public int DisconnectTimeoutMs
    {
        get => manager.DisconnectTimeout;
        set => manager.DisconnectTimeout = value;
    }

    public void Connect()
    {
        if (!manager.IsRunning) manager.Start();
        peer = manager.Connect(host, port, WireProtocol.UdpConnectionKey);
    }

    public void Send(ReadOnlySpan<byte> data, DeliveryMode mode) => peer?.Send(data, UdpDelivery.ToMethod(mode));

    public int MaxUnreliableBytes => peer?.GetMaxSinglePacketSize(DeliveryMethod.Sequenced) ?? NetConstants.InitialMtu - 64;

    public void Poll(IClientTransportHandler handler)
    {
        this.handler = handler;
        manager.PollEvents();
    }

    public void Flush() => manager.TriggerUpdate();

    public void Close()
    {
        var p = peer;
        if (p is not null) manager.DisconnectPeer(p);
        manager.TriggerUpdate();
    }

    public void Dispose()
    {
        // Cleared first, so an event raised while stopping reaches no handler.
        handler = null;
        manager.Stop();
    }
}
