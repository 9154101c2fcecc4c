/*
 * Maps delivery modes to LiteNetLib's methods, and its disconnect reasons back to the transport's.
 */
using LiteNetLib;
using Nettlerun.Protocol.Transport;

namespace Nettlerun.Net.Transport;

internal static class UdpDelivery
{
    /// <summary>
    /// Modes other than UnreliableSequenced fall back to reliable ordered.
    /// </summary>
    public static DeliveryMethod ToMethod(DeliveryMode mode)
        => mode == DeliveryMode.UnreliableSequenced ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered;

    /// <summary>
    /// Reasons not listed, such as RemoteConnectionClose, count as closed by the remote.
    /// </summary>
    public static TransportCloseReason FromReason(DisconnectReason reason) => reason switch
    {
        DisconnectReason.Timeout => TransportCloseReason.Timeout,
        DisconnectReason.ConnectionFailed or DisconnectReason.ConnectionRejected => TransportCloseReason.ConnectFailed,
        DisconnectReason.DisconnectPeerCalled => TransportCloseReason.ClosedLocally,
        _ => TransportCloseReason.ClosedByRemote,
    };
}
