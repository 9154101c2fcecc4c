using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Protocol;
using Nettlerun.Protocol.Transport;
using Nettlerun.RoomServer;

namespace Nettlerun.Net.Tests.Support;

/// <summary>
/// An in-process room server and any number of clients, stepped in a fixed order on one fake clock:
/// every run of a test sees the same interleaving.
/// </summary>
public sealed class NetFixture
{
    private readonly InProcessServerTransport endpoint = new();
    private long now = 1_000;

    public NetFixture(RoomServerOptions? options = null)
    {
        Log.Enabled = false;
        Server = new RoomServerCore(options ?? new RoomServerOptions(), () => now, ServerLog.Silent);
        Server.AddTransport(endpoint);
    }

    public RoomServerCore Server { get; }

    public List<TestPeer> Peers { get; } = new();

    public long Now => now;

    /// <summary>Milliseconds of fake time per pump round.</summary>
    public int RoundMs { get; set; } = 16;

    public NetworkSettings Settings() => new()
    {
        TransportFactory = endpoint.CreateClient,
        Clock = () => now,
    };

    public TestPeer AddPeer(string name, Action<TestPeer>? setUp = null)
    {
        var settings = Settings();
        TestPeer? created = null;
        settings.TransportFactory = () =>
        {
            var link = endpoint.CreateClient();
            created!.Transport = link;
            return link;
        };
        var peer = created = new TestPeer(name, settings);
        Peers.Add(peer);
        setUp?.Invoke(peer);
        return peer;
    }

    /// <summary>A connected client in the master state.</summary>
    public TestPeer Connect(string name)
    {
        var peer = AddPeer(name);
        peer.Client.ConnectUsingSettings();
        Require(() => peer.Client.State == ClientState.ConnectedToMaster, $"{name} connects");
        return peer;
    }

    /// <summary>Connects <paramref name="count"/> clients and puts them all in one room, the first creating it.</summary>
    public List<TestPeer> Room(int count, RoomOptions? options = null, string roomName = "ROOM")
    {
        var list = new List<TestPeer>();
        for (int i = 0; i < count; i++)
        {
            var peer = Connect($"P{i + 1}");
            if (i == 0) peer.Client.CreateRoom(roomName, options ?? new RoomOptions { MaxPlayers = 8 });
            else peer.Client.JoinRoom(roomName);
            Require(() => peer.Client.InRoom, $"{peer.Name} joins");
            list.Add(peer);
        }
        Pump(3);
        return list;
    }

    public void Advance(int ms) => now += ms;

    /// <summary>One round: the server serves, then every client runs one frame.</summary>
    public void Pump(int rounds = 1)
    {
        for (int i = 0; i < rounds; i++)
        {
            now += RoundMs;
            Server.Service();
            foreach (var p in Peers) p.Host.Step();
        }
    }

    public bool PumpUntil(Func<bool> condition, int maxRounds = 200)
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
        if (!PumpUntil(condition)) throw new Xunit.Sdk.XunitException($"Timed out waiting until: {what}");
    }
}
