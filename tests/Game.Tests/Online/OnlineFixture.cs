using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Net.Transport;
using Nettlerun.Protocol.Transport;
using Nettlerun.RoomServer;

namespace Nettlerun.Game.Tests.Online;

/// <summary>
/// An in-process room server and game clients, each with its own engine runtime, stepped in one fixed order on
/// one fake clock, so every run sees the same interleaving.
/// </summary>
public sealed class OnlineFixture
{
    private readonly InProcessServerTransport endpoint = new();
    private long now = 1_000;

    public OnlineFixture(int serverClockOffsetMs = 0)
    {
        Log.Enabled = false;
        Server = new RoomServerCore(new RoomServerOptions { ClockOffsetMs = serverClockOffsetMs }, () => now);
        Server.AddTransport(endpoint);
    }

    public RoomServerCore Server { get; }

    public List<Peer> Peers { get; } = new();

    public const float FrameSeconds = 1f / 60f;

    public Peer Connect(string name)
    {
        var settings = new NetworkSettings { TransportFactory = endpoint.CreateClient, Clock = () => now };
        var peer = new Peer(name, settings);
        Peers.Add(peer);
        peer.Client.ConnectUsingSettings();
        Require(() => peer.Client.State == ClientState.ConnectedToMaster, name + " connects");
        return peer;
    }

    /// <summary>One round: about a frame of time passes, the server serves, every client runs one frame.</summary>
    public void Pump(int rounds = 1)
    {
        for (int i = 0; i < rounds; i++)
        {
            now += 17;
            Server.Service();
            foreach (var p in Peers) p.Host.Step();
        }
    }

    public void PumpSeconds(float seconds) => Pump((int)MathF.Ceiling(seconds / FrameSeconds));

    public bool PumpUntil(Func<bool> condition, int maxRounds = 600)
    {
        for (int i = 0; i < maxRounds; i++)
        {
            if (condition()) return true;
            Pump();
        }
        return condition();
    }

    public void Require(Func<bool> condition, string what)
    {
        if (!PumpUntil(condition)) throw new Xunit.Sdk.XunitException("Timed out waiting until: " + what);
    }

    /// <summary>One game client: its own runtime and room client.</summary>
    public sealed class Peer
    {
        public Peer(string name, NetworkSettings settings)
        {
            Name = name;
            Host = new HeadlessHost(randomSeed: name.GetHashCode(StringComparison.Ordinal));
            Client = new NetworkClient(settings) { NickName = name };
            Client.Attach(Host.Runtime);
        }

        public string Name { get; }

        public HeadlessHost Host { get; }

        public NetworkClient Client { get; }

        public EngineRuntime Runtime => Host.Runtime;

        /// <summary>Builds an object in this client's runtime.</summary>
        public GameObject Make(string name, Action<GameObject>? build = null)
        {
            Runtime.MakeCurrent();
            var obj = new GameObject(name);
            build?.Invoke(obj);
            return obj;
        }

        public override string ToString() => Name;
    }
}
