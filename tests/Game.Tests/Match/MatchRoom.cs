/*
 * Runs a whole online match inside one thread, so tests can compare what different clients see.
 * The constructor starts the server, then builds each client's engine and world and brings it into
 * the room before the next one begins. After that, Spawn creates networked characters and Pump
 * moves clock, server and clients forward together. Nothing progresses between pumps, so waiting
 * is done with PumpUntil or Require. Connection mode, logging and bindings are process-wide, and
 * Dispose restores the first two.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Net.Transport;
using Nettlerun.Platformer;
using Nettlerun.Protocol;
using Nettlerun.Protocol.Transport;
using Nettlerun.RoomServer;

namespace Nettlerun.Game.Tests.Match;

/// <summary>
/// An online match in one process: the in-process room server and N clients, each with its own engine, an
/// arena (ground and level manager) and the character templates, pumped in a fixed order on one fake clock.
/// </summary>
internal sealed class MatchRoom : IDisposable
{
    private readonly InProcessServerTransport endpoint = new();
    /// <summary>
    /// Server and clients read this one field through their clock delegates. Only Pump advances it,
    /// so timeouts depend on rounds and not on real time.
    /// </summary>
    private long now = 1_000;

    public sealed class Peer
    {
        public Peer(string name, NetworkSettings settings)
        {
            Host = new HeadlessHost();
            Client = new NetworkClient(settings) { NickName = name };
            Client.Attach(Host.Runtime);
        }

        public HeadlessHost Host { get; }

        public NetworkClient Client { get; }

        public EngineRuntime Runtime => Host.Runtime;

        /// <summary>
        /// Filled in by the room's constructor once the peer's engine is current, since creating
        /// the object needs that engine.
        /// </summary>
        public MultiplayerLevelManager LevelManager { get; set; } = null!;

        /// <summary>This client's copy of the character with that view id.</summary>
        public CharacterRemake Copy(CharacterRemake any) => Client.FindView(any.GetComponent<NetworkView>()!.ViewId)!.GetComponent<CharacterRemake>()!;
    }

    public MatchRoom(int clients)
    {
        Log.Enabled = false;
        InputBindings.LoadDefaults();
        GameManagerRemake.SelectedConnection = GameMode.Connection.Online;
        Server = new RoomServerCore(new RoomServerOptions(), () => now);
        Server.AddTransport(endpoint);
        for (int i = 0; i < clients; i++)
        {
            var peer = new Peer("P" + (i + 1), new NetworkSettings { TransportFactory = endpoint.CreateClient, Clock = () => now });
            peer.Runtime.MakeCurrent();
            KitLayers.Define();
            CharacterTemplates.Register(peer.Runtime.Templates, MatchArena.Cosmetics);
            // The first registration serves local creation from the engine's templates, this one
            // lets the network client create the same characters for its room.
            CharacterTemplates.RegisterNetwork(peer.Client, peer.Runtime, MatchArena.Cosmetics);
            var ground = new GameObject("Ground") { Layer = KitLayers.Platforms, Tag = "Platform" };
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider2D>().Size = new Vector2(60, 1);
            peer.LevelManager = new GameObject("Level Manager").AddComponent<MultiplayerLevelManager>();
            peer.LevelManager.ReloadSceneOnGameOver = false;
            // The peer must be in the list before it connects: Require pumps only listed peers, so
            // an unlisted one would never be stepped and the wait would time out.
            Peers.Add(peer);
            peer.Client.ConnectUsingSettings();
            Require(() => peer.Client.State == ClientState.ConnectedToMaster, peer.Client.NickName + " connects");
            // The first client opens the room and the wait below ends only once it is inside, so
            // the room exists when the next one joins. Four players is the limit, so more clients
            // would not fit.
            if (i == 0) peer.Client.CreateRoom("MATCH", new RoomOptions { MaxPlayers = 4 });
            else peer.Client.JoinRoom("MATCH");
            Require(() => peer.Client.InRoom, peer.Client.NickName + " joins");
        }
        Pump(3);
    }

    public RoomServerCore Server { get; }

    /// <summary>A template "Test Prefabs/" + the stomp's name on every client: the first character with that stomp.</summary>
    public string RegisterVariant<T>() where T : BaseStomp
    {
        string path = "Test Prefabs/" + typeof(T).Name;
        var entry = MatchArena.Cosmetics.characters[0];
        foreach (var p in Peers)
        {
            // Each factory captures its own peer's engine, so a prefab is built from that client's
            // templates. Registering the same stomp twice is not guarded here, unlike in
            // MatchArena.SpawnWith.
            var runtime = p.Runtime;
            runtime.Templates.Register(path, go => CharacterTemplates.Build(go, entry, typeof(T)));
            p.Client.Prefabs.Register(path, () => Objects.Instantiate(runtime.Templates.Get(path)!));
        }
        return path;
    }

    public List<Peer> Peers { get; } = new();

    /// <summary>The client creates its own character; every client gets a copy.</summary>
    public CharacterRemake Spawn(Peer owner, Vector2 feet, string? path = null, Character.CharacterTypes type = Character.CharacterTypes.Player)
    {
        owner.Runtime.MakeCurrent();
        var go = owner.Client.Instantiate(path ?? CharacterTemplates.Folder + MatchArena.FirstCharacter, new Vector3(feet, 0))!;
        var character = go.GetComponent<CharacterRemake>()!;
        character.CharacterType = type;
        int id = go.GetComponent<NetworkView>()!.ViewId;
        // Copies appear only after messages have passed through the server, so rounds are pumped
        // until every client knows the view id.
        Require(() => Peers.TrueForAll(p => p.Client.FindView(id) is not null), "every client has the character");
        foreach (var p in Peers)
        {
            var copy = p.Client.FindView(id)!.GetComponent<CharacterRemake>()!;
            // The type is assigned on each client's copy directly, and each copy goes into its own
            // client's level manager. For the owner, the view id leads back to the character
            // created above.
            copy.CharacterType = type;
            p.LevelManager.Players.Add(copy);
        }
        return character;
    }

    public void Pump(int rounds = 1)
    {
        for (int i = 0; i < rounds; i++)
        {
            // The order is fixed: the clock moves by 16, the server runs, then the clients step in
            // the order they joined. An exchange between clients can therefore take several
            // rounds.
            now += 16;
            Server.Service();
            foreach (var p in Peers) p.Host.Step();
        }
    }

    public bool PumpUntil(Func<bool> condition, int maxRounds = 300)
    {
        for (int i = 0; i < maxRounds; i++)
        {
            // The condition is tested before each round, so one that already holds costs no time,
            // and once more after the last round so that its effect still counts.
            if (condition()) return true;
            Pump();
        }
        return condition();
    }

    public void Require(Func<bool> condition, string what)
    {
        // A timeout fails the test with the awaited condition in words, after 300 rounds or 4800
        // on the fake clock.
        if (!PumpUntil(condition)) throw new Xunit.Sdk.XunitException("Timed out waiting until: " + what);
    }

    public void Dispose()
    {
        foreach (var p in Peers) p.Client.Disconnect();
        GameManagerRemake.SelectedConnection = GameMode.Connection.Local;
        Log.Enabled = true;
    }
}
