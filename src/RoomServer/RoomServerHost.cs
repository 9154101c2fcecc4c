using System.Net;
using Nettlerun.Protocol.Transport;

namespace Nettlerun.RoomServer;

/// <summary>
/// Runs a <see cref="RoomServerCore"/> on its own thread with UDP and in-process endpoints:
/// the standalone executable and the app's embedded loopback server are both this.
/// </summary>
public sealed class RoomServerHost : IDisposable
{
    private readonly List<IServerTransport> pending = new();
    private readonly InProcessServerTransport inProcess = new();
    private Thread? thread;
    private volatile bool running;

    public RoomServerHost(RoomServerOptions? options = null, ServerLog? log = null, IRoomDirectory? directory = null)
    {
        Core = new RoomServerCore(options, log: log, directory: directory);
        pending.Add(inProcess);
    }

    /// <summary>
    /// The server an app embeds for its own play: it admits that app's id and version only, as a standalone
    /// server started with them does, so a client of another build is refused rather than half served.
    /// </summary>
    public static RoomServerHost ForApp(string appId, string appVersion, ServerLog log)
        => new(new RoomServerOptions { AppId = appId, AppVersion = appVersion }, log);

    public RoomServerCore Core { get; }

    /// <summary>The UDP port actually bound, 0 when none.</summary>
    public int UdpPort { get; private set; }

    /// <summary>Listens on UDP; port 0 picks a free one. Call before <see cref="Start"/>.</summary>
    public int ListenUdp(int port, IPAddress? bindAddress = null)
    {
        if (running) throw new InvalidOperationException("Add endpoints before starting the host.");
        TransportLog.Install(Core.Options, Core.Log);
        var udp = new UdpServerTransport(port, bindAddress, maxConnections: Core.Options.MaxPeers);
        udp.Start();
        UdpPort = udp.Port;
        pending.Add(new StartedTransport(udp));
        return UdpPort;
    }

    /// <summary>A client link that needs no socket, for an app that plays against its own embedded server.</summary>
    public IClientTransport CreateInProcessClient() => inProcess.CreateClient();

    public void Start()
    {
        if (running) return;
        foreach (var t in pending) Core.AddTransport(t);
        pending.Clear();
        running = true;
        thread = new Thread(Run) { IsBackground = true, Name = "Room server" };
        thread.Start();
    }

    private void Run()
    {
        while (running)
        {
            long before = Core.MessagesHandled;
            try
            {
                Core.Service();
            }
            catch (Exception ex)
            {
                Core.Log.Exception(ex);
            }
            // Idle: yield the core; busy: go round again at once for low relay latency.
            if (Core.MessagesHandled == before) Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        running = false;
        thread?.Join(2000);
        thread = null;
        foreach (var t in pending) t.Dispose();
        pending.Clear();
        Core.Dispose();
    }

    /// <summary>Wraps a transport that is already listening, so the core's Start does not bind twice.</summary>
    private sealed class StartedTransport : IServerTransport
    {
        private readonly IServerTransport inner;

        public StartedTransport(IServerTransport inner) => this.inner = inner;

        public void Start() { }

        public void Poll(IServerTransportHandler handler) => inner.Poll(handler);

        public void Flush() => inner.Flush();

        public void Dispose() => inner.Dispose();
    }
}
