/*
 * Runs network clients against room servers that share a database, and checks that a private
 * room's code leads a player to the server holding the room. RoomClient wraps a client and records
 * its disconnects and failed joins, Until pumps the clients while it polls a condition, and
 * ServerOf reads the room_directory table directly to see what the servers recorded. Clients are
 * pumped nowhere else, so each wait must be given every client whose progress it depends on.
 */
using System.Diagnostics;
using Nettlerun.Net;
using Nettlerun.Protocol;
using Npgsql;

namespace Nettlerun.Server.Tests;

/// <summary>Private rooms found by their code across room servers over one database.</summary>
[Collection(PostgresCollection.Name)]
public sealed class RoomDirectoryTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly PostgresClusterFixture postgres;

    public RoomDirectoryTests(PostgresClusterFixture postgres)
    {
        this.postgres = postgres;
    }

    [PostgresFact]
    public async Task A_private_room_made_on_one_room_server_is_joined_by_its_code_through_another_until_it_closes()
    {
        var database = postgres.Cluster.NewDatabase();
        // Port 0 asks the system for a free port, so several servers can run on one machine. The
        // port really in use is read back from RoomPort.
        await using var serverA = await TestServers.StartAsync(database, ContractStore.AdminKey, o => o.RoomPort = 0);
        await using var serverB = await TestServers.StartAsync(database, ContractStore.AdminKey, o => o.RoomPort = 0);
        var maker = new RoomClient("Maker", serverA.RoomPort);
        var joiner = new RoomClient("Joiner", serverB.RoomPort);
        RoomClient[] both = [maker, joiner];
        maker.Client.ConnectUsingSettings();
        joiner.Client.ConnectUsingSettings();
        await Until(both, () => maker.Client.IsConnectedAndReady && joiner.Client.IsConnectedAndReady, "both connect");

        maker.Client.CreateRoom("CODE42", new RoomOptions { MaxPlayers = 4, IsVisible = false });
        await Until(both, () => maker.Client.InRoom, "the maker's room opens on A");
        // Being in the room does not show that its row is written yet, and B can learn of A's room
        // only through the database. Without this wait the join below could come too early and be
        // refused.
        await Until(both, async () => await ServerOf(database, "CODE42") == "127.0.0.1:" + serverA.RoomPort, "A records the room with its address");

        joiner.Client.JoinRoom("CODE42");
        // The maker's own player count reaching 2 proves that both are in the same room. InRoom
        // alone would also hold if B had opened a second room with this name.
        await Until(both, () => joiner.Client.InRoom && maker.Client.CurrentRoom!.PlayerCount == 2, "the joiner, pointed at B, lands in the room on A");
        Assert.Equal("CODE42", joiner.Client.CurrentRoom!.Name);
        // The move is part of the join: the game hears of no lost connection.
        Assert.Equal(0, joiner.Disconnects);
        Assert.Empty(joiner.JoinFailures);

        joiner.Client.LeaveRoom(becomeInactive: false);
        maker.Client.LeaveRoom(becomeInactive: false);
        // With both players gone the room closes. The wait ends when no row with a live lease is
        // left for the code.
        await Until(both, async () => await ServerOf(database, "CODE42") is null, "the closed room leaves the directory");

        // A new client starts with an empty failure list, and asks B for a code that worked
        // through B a moment ago.
        var late = new RoomClient("Late", serverB.RoomPort);
        late.Client.ConnectUsingSettings();
        await Until([late], () => late.Client.IsConnectedAndReady, "a late client connects to B");
        late.Client.JoinRoom("CODE42");
        await Until([late], () => late.JoinFailures.Count == 1, "the late join is refused");
        Assert.Equal(ErrorCode.RoomDoesNotExist, late.JoinFailures[0]);
        Assert.False(late.Client.InRoom);
    }

    [PostgresFact]
    public async Task A_record_whose_lease_ran_out_sends_nobody_away_and_its_code_can_be_made_again()
    {
        var database = postgres.Cluster.NewDatabase();
        await using var server = await TestServers.StartAsync(database, ContractStore.AdminKey, o => o.RoomPort = 0);
        // What a server that died without clearing its rooms leaves behind, once its lease has run out.
        await using (var connection = new NpgsqlConnection(database))
        {
            await connection.OpenAsync();
            // The expiry lies one second in the past by the database's clock, the same clock
            // ServerOf compares with. The recorded address is not this server's, so a player sent
            // there would not get the answer awaited below.
            await using var stale = new NpgsqlCommand("INSERT INTO room_directory VALUES('GONE7', '192.0.2.1:5055', gen_random_uuid(), now() - interval '1 second');", connection);
            await stale.ExecuteNonQueryAsync();
        }
        var player = new RoomClient("Player", server.RoomPort);
        player.Client.ConnectUsingSettings();
        await Until([player], () => player.Client.IsConnectedAndReady, "the player connects");

        player.Client.JoinRoom("GONE7");
        await Until([player], () => player.JoinFailures.Count == 1, "the join by the stale code is answered");
        Assert.Equal(ErrorCode.RoomDoesNotExist, player.JoinFailures[0]);
        // No disconnect means the player was answered where it was and not moved towards the
        // recorded address.
        Assert.Equal(0, player.Disconnects);

        player.Client.CreateRoom("GONE7", new RoomOptions { MaxPlayers = 2, IsVisible = false });
        // The stale row still held this name when the room was created. Seeing this server's
        // address under a live lease proves that creating the room replaced the row instead of
        // failing on it.
        await Until([player], async () => await ServerOf(database, "GONE7") == "127.0.0.1:" + server.RoomPort, "the new room takes the code over");
    }

    /// <summary>
    /// Gives the recorded "host:port" of a room, or null when there is no row or its lease has run
    /// out. An expired row therefore looks the same as a deleted one.
    /// </summary>
    private static async Task<string?> ServerOf(string database, string room)
    {
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT server FROM room_directory WHERE name = @n AND expires_at > now();", connection);
        command.Parameters.AddWithValue("n", room);
        return await command.ExecuteScalarAsync() as string;
    }

    private static Task Until(RoomClient[] clients, Func<bool> done, string what) => Until(clients, () => Task.FromResult(done()), what);

    // Pumps the clients as the game's loop would, until the state holds; a generous patience, for loaded machines.
    private static async Task Until(RoomClient[] clients, Func<Task<bool>> done, string what)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the clock, so a state that already holds returns without
        // pumping, and one reached at the last moment still passes. The limit is looked at only
        // between polls and does not interrupt a slow condition.
        while (!await done())
        {
            if (clock.Elapsed > Patience)
            {
                Assert.Fail($"Not within {Patience.TotalSeconds} s: {what} ({string.Join(", ", clients.Select(c => c.Name + " " + c.Client.State))}).");
            }
            foreach (var client in clients)
            {
                client.Client.Service();
                client.Client.SendOutgoing();
            }
            await Task.Delay(5);
        }
    }

    /// <summary>
    /// Implements just the two callbacks the tests look at. The interface's other members, if it
    /// has any, must bring default bodies, or this class would not compile.
    /// </summary>
    private sealed class RoomClient : INetworkCallbacks
    {
        public RoomClient(string name, int port)
        {
            Name = name;
            Client = new NetworkClient(new NetworkSettings { ServerAddress = "127.0.0.1", ServerPort = port }) { NickName = name };
            // Registered before any test connects the client, so no callback of the connection is
            // missed.
            Client.AddCallbackTarget(this);
        }

        public string Name { get; }

        public NetworkClient Client { get; }

        public int Disconnects { get; private set; }

        public List<short> JoinFailures { get; } = new();

        public void OnDisconnected(DisconnectCause cause) => Disconnects++;

        public void OnJoinRoomFailed(short returnCode, string message) => JoinFailures.Add(returnCode);
    }
}
