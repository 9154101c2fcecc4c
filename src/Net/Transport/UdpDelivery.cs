using LiteNetLib;

namespace Nettlerun.Net.Transport;

internal static class UdpDelivery
{
    /// <summary>The transport-level handshake key; the real admission check is the app id in the first message.</summary>
    public const string ConnectionKey = "Nettlerun/1";

    public static DeliveryMethod ToMethod(DeliveryMode mode)
        => mode == DeliveryMode.UnreliableSequenced ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered;

    public static DeliveryMode FromMethod(DeliveryMethod method)
        => method is DeliveryMethod.Sequenced or DeliveryMethod.Unreliable ? DeliveryMode.UnreliableSequenced : DeliveryMode.ReliableOrdered;

    public static TransportCloseReason FromReason(DisconnectReason reason) => reason switch
    {
        DisconnectReason.Timeout => TransportCloseReason.Timeout,
        DisconnectReason.ConnectionFailed or DisconnectReason.ConnectionRejected => TransportCloseReason.ConnectFailed,
        DisconnectReason.DisconnectPeerCalled => TransportCloseReason.ClosedLocally,
        _ => TransportCloseReason.ClosedByRemote,
    };
}
