using Nettlerun.Net.Transport;
using Nettlerun.Protocol.Transport;

namespace Nettlerun.Net;

/// <summary>Where and how a client connects.</summary>
public sealed class NetworkSettings
{
    public string AppId { get; set; } = "Nettlerun";

    public string AppVersion { get; set; } = "1";

    /// <summary>Room server host; empty means the embedded server through <see cref="TransportFactory"/>.</summary>
    public string ServerAddress { get; set; } = string.Empty;

    public int ServerPort { get; set; } = 5055;

    /// <summary>Makes the link when no address is set (the app's embedded server, or a test's in-process server).</summary>
    public Func<IClientTransport>? TransportFactory { get; set; }

    /// <summary>Streams of owned views per second.</summary>
    public int SerializationRate { get; set; } = 10;

    public int DisconnectTimeoutMs { get; set; } = 5000;

    /// <summary>Milliseconds between clock pings.</summary>
    public int PingIntervalMs { get; set; } = 2000;

    /// <summary>Calls to views that do not exist yet wait this long for them (a scene still loading).</summary>
    public int PendingCallTimeoutMs { get; set; } = 10_000;

    /// <summary>A join, create or rejoin with no answer by then fails with <c>ErrorCode.OperationTimedOut</c>.</summary>
    public int JoinTimeoutMs { get; set; } = 15_000;

    /// <summary>Monotonic local milliseconds; tests inject a fake.</summary>
    public Func<long>? Clock { get; set; }

    internal IClientTransport CreateTransport()
    {
        if (!string.IsNullOrEmpty(ServerAddress)) return new UdpClientTransport(ServerAddress, ServerPort, DisconnectTimeoutMs);
        return TransportFactory?.Invoke() ?? throw new InvalidOperationException("No server address and no embedded server configured.");
    }
}
