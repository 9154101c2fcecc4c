/*
 * Runs a room server and several game clients inside one process so that tests can follow a
 * character across all of them. The constructor connects the clients one by one, the first
 * creating the room, and builds the arenas only once everyone is inside. After that, Pump is the
 * one place where time moves: it advances the shared clock, services the server and steps each
 * host. Require pumps until a condition holds, and Spawn uses it to wait for every copy. Dispose
 * restores the static connection mode and logging.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Tests.Arena;
using Nettlerun.Game.Tests.Match;
using Nettlerun.Net;
using Nettlerun.Net.Transport;
using Nettlerun.Platformer;
using Nettlerun.Protocol;
using Nettlerun.Protocol.Transport;
using Nettlerun.RoomServer;

namespace Nettlerun.Game.Tests.Glue;

/// <summary>
/// An online match in one process: the in-process room server and N clients, each running the same arena
/// fixture with the given props and the game's character templates, pumped in order on one fake clock.
/// </summary>
internal sealed class GlueRoom : IDisposable
{
    private readonly InProcessServerTransport endpoint = new();
    private readonly RoomServerCore server;
    /// <summary>
    /// Fake time in milliseconds, read by the server and each client through closures, so they all
    /// see the same instant.
    /// </summary>
    private long now = 1_000;

    public sealed record Peer(HeadlessHost Host, NetworkClient Client)
    {
        public PropArena Arena { get; set; } = null!;

        /// <summary>
        /// View ids are shared across the room, so a character taken from any client can be used to
        /// look up this one's copy.
        /// </summary>
        public GameObject Prop(string name) => Arena.Prop(name);

        /// <summary>This client's copy of the character.</summary>
        public CharacterRemake Copy(CharacterRemake any) => Client.FindView(any.GetComponent<NetworkView>()!.ViewId)!.GetComponent<CharacterRemake>()!;
    }

    public GlueRoom(int clients, string props)
    {
        Log.Enabled = false;
        InputBindings.LoadDefaults();
        GameManagerRemake.SelectedConnection = GameMode.Connection.Online;
        server = new RoomServerCore(new RoomServerOptions(), () => now);
        server.AddTransport(endpoint);
        for (int i = 0; i < clients; i++)
        {
            // Each host gets its own seed, 100 for the first and 107 for the second, so their
            // random sequences differ but repeat from run to run.
            var host = new HeadlessHost(randomSeed: 100 + i * 7);
            var client = new NetworkClient(new NetworkSettings { TransportFactory = endpoint.CreateClient, Clock = () => now }) { NickName = "P" + (i + 1) };
            client.Attach(host.Runtime);
            var peer = new Peer(host, client);
            // The peer is listed before it connects because Pump steps only listed peers; left
            // out, this client's host would not run during the wait below.
            Peers.Add(peer);
            client.ConnectUsingSettings();
            Require(() => client.State == ClientState.ConnectedToMaster, client.NickName + " connects");
            if (i == 0) client.CreateRoom("GLUE", new RoomOptions { MaxPlayers = 4 });
            else client.JoinRoom("GLUE");
            Require(() => client.InRoom, client.NickName + " joins");
        }
        foreach (var peer in Peers)
        {
            // Registration and arena building act on the current runtime, so each peer's is
            // selected before its own setup.
            peer.Host.Runtime.MakeCurrent();
            KitLayers.Define();
            CharacterTemplates.Register(peer.Host.Runtime.Templates, MatchArena.Cosmetics);
            CharacterTemplates.RegisterNetwork(peer.Client, peer.Host.Runtime, MatchArena.Cosmetics);
            peer.Arena = new PropArena(props, host: peer.Host);
        }
        Pump(3);
    }

    public List<Peer> Peers { get; } = new();

    /// <summary>The client creates its own character; every client gets a copy.</summary>
    public CharacterRemake Spawn(Peer owner, Vector2 feet, Character.CharacterTypes type = Character.CharacterTypes.Player)
    {
        owner.Host.Runtime.MakeCurrent();
        var go = owner.Client.Instantiate(CharacterTemplates.Folder + MatchArena.FirstCharacter, new Vector3(feet, 0))!;
        // Typed before its first frame, as the level manager does: the character starts as what it is.
        go.GetComponent<CharacterRemake>()!.CharacterType = type;
        int id = go.GetComponent<NetworkView>()!.ViewId;
        Require(() => Peers.TrueForAll(p => p.Client.FindView(id) is not null), "every client has the character");
        // The type is set by hand on every client's copy, once the wait above has shown that each
        // copy exists.
        foreach (var p in Peers) p.Client.FindView(id)!.GetComponent<CharacterRemake>()!.CharacterType = type;
        return go.GetComponent<CharacterRemake>()!;
    }

    public void Pump(int rounds = 1)
    {
        for (int i = 0; i < rounds; i++)
        {
            // One round is 16 ms. The server runs before the hosts, which then step in joining
            // order.
            now += 16;
            server.Service();
            foreach (var p in Peers) p.Host.Step();
        }
    }

    public void Require(Func<bool> condition, string what, int rounds = 300)
    {
        // The condition is tested before each round, so one that already holds costs no time. The
        // default 300 rounds allow 4.8 seconds of fake time before the failure names what was
        // awaited.
        for (int i = 0; i < rounds && !condition(); i++) Pump();
        if (!condition()) throw new Xunit.Sdk.XunitException("Timed out waiting until: " + what);
    }

    public void Dispose()
    {
        // Clients leave while the server still exists; only then is it disposed.
        foreach (var p in Peers) p.Client.Disconnect();
        server.Dispose();
        GameManagerRemake.SelectedConnection = GameMode.Connection.Local;
        Log.Enabled = true;
    }
}
