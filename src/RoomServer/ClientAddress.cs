using System.Net;
using System.Net.Sockets;
using Nettlerun.Protocol.Transport;

namespace Nettlerun.RoomServer;

/// <summary>Who a connection is for the per-client limits: its remote address, so reconnecting changes nothing.</summary>
internal static class ClientAddress
{
    /// <summary>
    /// IPv4 addresses as they are; IPv6 by their /64 prefix, since one subscriber holds the whole prefix.
    /// A connection with no network address (in-process) stands for itself.
    /// </summary>
    public static string Of(TransportConnection connection)
    {
        // The transport labels its connections "address:port".
        string label = connection.Label;
        int colon = label.LastIndexOf(':');
        if (colon <= 0 || !IPAddress.TryParse(label.AsSpan(0, colon), out var address)) return label;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
