/*
 * Runs two clients against one in-process room server and checks that an event both of them
 * simulate is announced once and takes effect once. The constructor connects the clients in turn,
 * and from then on Pump advances the clock, the server and the hosts together. Tests build the
 * same arena on each host, act on both copies, wait with Require and often pump further, so that a
 * duplicate has time to show. OnlineStompAndBounceTests drives the same rig through Run, Until and
 * Build, and RpcCounter records what reaches each client.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match.Props;
using Nettlerun.Net;
using Nettlerun.Net.Transport;
using Nettlerun.Platformer;
using Nettlerun.Protocol;
using Nettlerun.Protocol.Transport;
using Nettlerun.RoomServer;
using static Nettlerun.Game.Tests.Arena.PropArena;

namespace Nettlerun.Game.Tests.Arena;

/// <summary>
/// Two clients in one room of the in-process server, each running the same arena with the same character (a
/// scene view the room master controls): a contact both clients see is decided by one and applied by both once.
/// </summary>
public sealed class OnlinePropTests : IDisposable
{
    private readonly InProcessServerTransport endpoint = new();
    private readonly RoomServerCore server;
    private readonly List<(HeadlessHost Host, NetworkClient Client)> peers = new();
    /// <summary>
    /// The one clock that the server and both clients read through closures; only Pump moves it, so
    /// time stands still between rounds.
    /// </summary>
    private long now = 1_000;

    public OnlinePropTests()
    {
        server = new RoomServerCore(new RoomServerOptions(), () => now);
        server.AddTransport(endpoint);
        for (int i = 0; i < 2; i++)
        {
            // Different seeds: a client that drew for itself would not agree with the others by chance.
            var host = new HeadlessHost(randomSeed: 100 + i * 7);
            var client = new NetworkClient(new NetworkSettings { TransportFactory = endpoint.CreateClient, Clock = () => now }) { NickName = "P" + (i + 1) };
            client.Attach(host.Runtime);
            // Listed before connecting, since Require waits by pumping and Pump steps only the
            // hosts in this list.
            peers.Add((host, client));
            client.ConnectUsingSettings();
            Require(() => client.State == ClientState.ConnectedToMaster);
            // The room has to exist before the second client can join it, so each client is waited
            // for before the next one starts.
            if (i == 0) client.CreateRoom("ROOM", new RoomOptions { MaxPlayers = 4 });
            else client.JoinRoom("ROOM");
            Require(() => client.InRoom);
        }
        Pump(3);
    }

    public void Dispose() => server.Dispose();

    internal void Run(int rounds) => Pump(rounds);

    internal void Until(Func<bool> condition) => Require(condition);

    /// <summary>
    /// Builds the same props and one hero on each client's host, in the same order. Pass null for
    /// prop when there is nothing to count, and Calls is null too. A name that matches no prop
    /// throws.
    /// </summary>
    internal (PropArena Arena, Character Hero, RpcCounter? Calls)[] Build(string props, string? prop, Vector2 feet)
    {
        var result = new (PropArena, Character, RpcCounter?)[peers.Count];
        for (int i = 0; i < peers.Count; i++)
        {
            var arena = new PropArena(props, host: peers[i].Host);
            var hero = arena.Hero(feet);
            hero.GameObject.AddComponent<NetworkView>();
            result[i] = (arena, hero, prop is null ? null : arena.Prop(prop).AddComponent<RpcCounter>());
        }
        return result;
    }

    /// <summary>
    /// The clock moves first, so the server and both hosts work with the same time within a round.
    /// </summary>
    private void Pump(int rounds = 1)
    {
        for (int i = 0; i < rounds; i++)
        {
            now += 16;
            server.Service();
            foreach (var (host, _) in peers) host.Step();
        }
    }

    /// <summary>
    /// Tests before pumping, so a condition that already holds costs no rounds. It gives up after
    /// 300 rounds by default, which is 4800 on the clock. The assert evaluates the condition once
    /// more, so it must have no side effects.
    /// </summary>
    private void Require(Func<bool> condition, int rounds = 300)
    {
        for (int i = 0; i < rounds && !condition(); i++) Pump();
        Assert.True(condition());
    }

    /// <summary>
    /// Like Build, but each hero can also count falls and be paralysed, and the prop to count on is
    /// required.
    /// </summary>
    private (PropArena Arena, Character Hero, RpcCounter Calls)[] Arenas(string props, string prop, Vector2 feet)
    {
        var result = new (PropArena, Character, RpcCounter)[peers.Count];
        for (int i = 0; i < peers.Count; i++)
        {
            var arena = new PropArena(props, host: peers[i].Host);
            var hero = arena.Hero(feet);
            hero.GameObject.AddComponent<NetworkView>();
            hero.GameObject.AddComponent<FakeCounterAndStatus>();
            result[i] = (arena, hero, arena.Prop(prop).AddComponent<RpcCounter>());
        }
        return result;
    }

    [Fact]
    public void BothClientsSeeTheCannonCatchButItIsAnnouncedOnceAndEachAppliesItOnce()
    {
        // The cannon spans pixels 200 to 270, so its centre is at x = -0.3, straight below the
        // hero.
        var arenas = Arenas(Box(20, "cannon", "Cannon", 200, 180, 70, 70), "Cannon", new Vector2(-0.3f, 1.5f));
        var cannons = arenas.Select(a => a.Arena.Prop("Cannon").GetComponent<CannonLauncher>()!).ToArray();
        foreach (var cannon in cannons) cannon.OnLevelIntroComplete();
        Require(() => cannons.All(c => c.IsArmed));
        // Dropped again once armed: the first fall ended before the arming arrived.
        foreach (var a in arenas) a.Hero.Transform.Position = new Vector3(-0.3f, 2f, 0);

        Require(() => cannons.All(c => c.LaunchInProgress));
        // Thirty more rounds leave time for a second announcement to arrive; had each client sent
        // its own, the counters would read 2.
        Pump(30);
        Assert.All(arenas, a => Assert.Equal(1, a.Calls.HideCalls));
        Assert.All(arenas, a => Assert.False(a.Hero.ModelRenderer!.Enabled));
        Require(() => cannons.All(c => !c.LaunchInProgress));
        Assert.All(arenas, a => Assert.True(a.Hero.ModelRenderer!.Enabled));
        Assert.All(arenas, a => Assert.Equal(1, a.Calls.HideCalls));
    }

    [Fact]
    public void ATeleportIsCountedOnceByTheCharactersOwnerAndItsParalysisReachesEveryClientOnce()
    {
        string gates = Box(20, "teleporter", "Gate A", 20, 170, 40, 80, Text("destination", "Gate B")) + ", " +
                       Box(21, "teleporter", "Gate B", 440, 170, 40, 80, Text("destination", "Gate A"));
        var arenas = Arenas(gates, "Gate A", new Vector2(0, GroundTop));
        Pump(3);
        // Moves the hero from between the gates into Gate A, which spans x from -4.6 to -3.8. A
        // centre at -1.5 puts the feet on the ground at -2.
        foreach (var a in arenas) a.Hero.Transform.Position = new Vector3(-4.4f, -1.5f, 0);

        Require(() => arenas.All(a => a.Hero.GetComponent<FakeCounterAndStatus>()!.Paralyses == 1));
        Pump(30);
        // The first client created the room and so controls the shared hero: the fall is counted
        // there alone, while the paralysis travels to both clients as a call.
        var owner = arenas[0].Hero.GetComponent<FakeCounterAndStatus>()!;
        var other = arenas[1].Hero.GetComponent<FakeCounterAndStatus>()!;
        Assert.Equal(1, owner.Falls);
        Assert.Equal(0, other.Falls);
        Assert.Equal(1, other.Paralyses);
        Assert.All(arenas, a => Assert.Equal(1, a.Calls.StatusCalls));
    }
}

public sealed class OnlineStompAndBounceTests : IDisposable
{
    /// <summary>
    /// Held as a field: deriving from it would make xUnit run its tests again here. xUnit creates a
    /// new instance for each test, so each one gets its own server and clients.
    /// </summary>
    private readonly OnlinePropTests room = new();

    public void Dispose() => room.Dispose();

    [Fact]
    public void AStompOnABreakablePlatformSeenByBothClientsTakesOneStompOfHealthOnEach()
    {
        string board = Box(20, "fallingPlatform", "Board", 200, 100, 100, 20, Text("fallBy", "stomp") + ", " + Whole("health", 20));
        var healths = new List<PlatformHealth>();
        foreach (var arena in room.Build(board, "Board", new Vector2(0, 2.5f)))
        {
            arena.Hero.GameObject.AddComponent<FakeStomp>();
            healths.Add(arena.Arena.Prop("Board").GetComponent<PlatformHealth>()!);
        }

        // Waits for any loss instead of exactly 10, so a stomp counted twice gets through to the
        // assert below as 0 and fails there.
        room.Until(() => healths.All(h => h.CurrentHealth < 20));
        room.Run(60);
        Assert.All(healths, h => Assert.Equal(10, h.CurrentHealth));
    }

    [Fact]
    public void APlateStompIsAnnouncedOnceAndATouchedTrapMovesToTheSameSlotOnEveryClient()
    {
        string traps = Box(20, "trap", "Spikes", 400, 230, 80, 20, Text("trapId", "spikes") + ", " + Number("cooldown", 5)) + ", " +
                       Box(21, "trap", "Slot 1", 20, 230, 60, 20, Text("trapId", "spikes")) + ", " +
                       Box(22, "trap", "Slot 2", 100, 230, 60, 20, Text("trapId", "spikes")) + ", " +
                       Box(23, "trap", "Slot 3", 300, 230, 60, 20, Text("trapId", "spikes")) + ", " +
                       Box(24, "trapTrigger", "Plate", 225, 240, 50, 10, Text("target", "Spikes"));
        // The first hero drops onto the plate stomping; the second, added in the loop, has no
        // stomp and serves to touch the spikes.
        var arenas = room.Build(traps, "Plate", new Vector2(0, 0.5f));
        var slots = new List<List<Trap>>();
        var touchers = new List<Character>();
        foreach (var a in arenas)
        {
            a.Hero.GameObject.AddComponent<FakeStomp>();
            slots.Add(a.Arena.Traps());
            touchers.Add(a.Arena.Hero(new Vector2(0, PropArena.GroundTop)));
            touchers[^1].GameObject.AddComponent<NetworkView>();
        }
        var spikes = slots.Select(list => list.Single(t => t.GameObject.Name == "Spikes")).ToList();

        room.Until(() => spikes.All(t => t.trapActivated));
        room.Run(20);
        Assert.All(arenas, a => Assert.Equal(1, a.Calls!.TriggerCalls));

        // Touch until the master's copy has moved; every other copy must then show the same slot.
        for (int touch = 0; touch < 20 && spikes[0].IsShown; touch++)
        {
            // The spikes are centred at x = 3.8; going there and back to 0 makes a fresh contact
            // on each pass.
            foreach (var t in touchers) t.Transform.Position = new Vector3(3.8f, PropArena.GroundTop + 0.5f, 0);
            room.Run(1);
            foreach (var t in touchers) t.Transform.Position = new Vector3(0, PropArena.GroundTop + 0.5f, 0);
            room.Run(1);
        }
        room.Run(10);
        Assert.False(spikes[0].IsShown);
        // Hidden traps are in the lists too, and both lists come from arenas built alike, so their
        // entries pair up by position.
        Assert.Equal(slots[0].Select(t => t.IsShown), slots[1].Select(t => t.IsShown));
    }

    [Fact]
    public void TheRoomMasterDrawsASpawnedItemsBounceAndEveryClientGetsTheSameOne()
    {
        var controllers = new List<PlatformerController>();
        foreach (var arena in room.Build(string.Empty, null, new Vector2(-3, -2)))
        {
            // Build leaves the last client's runtime current; without this call both trophies
            // would be created there.
            arena.Arena.Host.Runtime.MakeCurrent();
            var item = new GameObject("Trophy") { Layer = KitLayers.Player };
            item.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
            var controller = item.AddComponent<PlatformerController>();
            controller.PlatformMask = LayerMask.FromLayer(KitLayers.Platforms);
            item.AddComponent<NetworkView>();
            item.AddComponent<Bounce>();
            controllers.Add(controller);
        }

        room.Until(() => controllers.All(c => c.Speed.Y > 5f));
        // The hosts have different random seeds, so equal speeds mean that one draw was shared.
        Assert.Equal(controllers[0].Speed.X, controllers[1].Speed.X);
        Assert.InRange(controllers[0].Speed.X, -2f, 2f);
    }
}

/// <summary>Counts the prop's announcements as they arrive on this client.</summary>
internal sealed class RpcCounter : Behaviour
{
    public int HideCalls { get; private set; }

    public int StatusCalls { get; private set; }

    /// <summary>
    /// The counter sits on the same object as the prop, so calls sent to the prop arrive here as
    /// well. The view id is ignored because only the number of arrivals matters.
    /// </summary>
    [NetworkRpc(RpcSender.AnyMember)]
    public void HideCharRPC(int viewId) => HideCalls++;

    [NetworkRpc(RpcSender.AnyMember)]
    public void AddStatusOnline(int viewId) => StatusCalls++;

    public int TriggerCalls { get; private set; }

    [NetworkRpc(RpcSender.AnyMember)]
    public void TriggerRpc() => TriggerCalls++;
}
