/*
 * Tests the cloud client end to end against running servers and a PostgreSQL database. Each test
 * takes a fresh database from the shared cluster, starts its servers and builds clients with
 * Client, where a data folder plays the part of one machine. The steps of the first test build on
 * each other: the account and the save with 0 coins made at its start are what the listener hears
 * near its end. The second test keeps one data folder while clients, and then the server, go away.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Nettlerun.Cloud;

namespace Nettlerun.Server.Tests;

/// <summary>
/// Two game clients, each with its own data folder, on one server or on two server processes over one database:
/// they share one world of names, codes, saves and catalogue.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class TwoClientTests
{
    private const string Email = "kiko@example.com";
    private readonly PostgresClusterFixture postgres;

    public TwoClientTests(PostgresClusterFixture postgres)
    {
        this.postgres = postgres;
    }

    /// <summary>
    /// With false both clients use the server in this process. With true the second client talks to
    /// a child process, so the two servers can agree only through the database, not through shared
    /// memory.
    /// </summary>
    [PostgresTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Two_clients_share_names_codes_saves_and_the_catalogue(bool twoServerProcesses)
    {
        var database = postgres.Cluster.NewDatabase();
        await using var first = await TestServers.StartAsync(database, ContractStore.AdminKey);
        await using var second = twoServerProcesses ? await TestServers.StartProcessAsync(database, ContractStore.AdminKey) : null;
        // Disposal runs in reverse order: the clients close first, then their folders are deleted,
        // then the servers stop.
        using var folders = new TempFolders();
        using var one = Client(first.Address, folders.New());
        using var two = Client(second?.Address ?? first.Address, folders.New());

        // A name taken by one is refused to the other.
        var kiko = await one.Auth.SignInWithCredentialAsync(OfflineAccountProvider.CredentialFor(AuthProvider.Google, Email));
        await one.Database.SetJsonAsync(CollectionNames.Player, kiko.UserId, "{\"PlayerName\":\"Kiko\",\"Coins\":0}");
        await two.Auth.SignInAnonymouslyAsync();
        Assert.True(await two.Database.IsPlayerNameTakenAsync("Kiko"));
        // A name nobody saved must come back as free, or a check that always says taken would
        // pass.
        Assert.False(await two.Database.IsPlayerNameTakenAsync("Momo"));

        // Published once, seen by both.
        await one.AdminDatabase(ContractStore.AdminKey).SetAsync(CollectionNames.Costume, "hat", new JsonObject { ["Price"] = 10 });
        Assert.Equal(["hat"], (await two.Database.GetCollectionAsync(CollectionNames.Costume)).Documents.Select(d => d.Id));

        // A code with 100 uses, 1,000 claims at once from both: exactly 100 succeed.
        await one.AdminDatabase(ContractStore.AdminKey).SetAsync(CollectionNames.RedemptionCode, "launch", new JsonObject { ["Code"] = "LAUNCH", ["MaxClaim"] = 100 });
        // Even numbers go through client one and odd through two, 500 each. The two accounts claim
        // repeatedly, so the count of uses is the limit under test; the raised rate limits in
        // TestServers make room for this.
        var claims = Enumerable.Range(0, 1000).Select(i => Task.Run(() => (i % 2 == 0 ? one : two).Database.ClaimCodeAsync("launch"))).ToArray();
        var outcomes = await Task.WhenAll(claims);
        Assert.Equal(100, outcomes.Count(o => o.Granted));
        // Each granted claim must report a different remainder, from 99 for the first down to 0
        // for the last. Two claims that took the same use would leave a gap in the set.
        Assert.Equal(Enumerable.Range(0, 100).Select(n => (long)n).ToHashSet(), outcomes.Where(o => o.Granted).Select(o => o.ClaimsLeft).ToHashSet());
        Assert.Equal(0, (await one.AdminDatabase(ContractStore.AdminKey).GetAsync(CollectionNames.RedemptionCode, "launch")).GetLong("MaxClaim"));

        // The same player on the second machine hears the first machine's save.
        two.Auth.SignOut();
        // Client two was signed in anonymously until now; the same credential must lead to the
        // same user id as on client one.
        Assert.Equal(kiko.UserId, (await two.Auth.SignInWithCredentialAsync(OfflineAccountProvider.CredentialFor(AuthProvider.Google, Email))).UserId);
        var heard = new BlockingCollection<DocumentSnapshot>();
        using var listener = two.Database.ListenDocument(CollectionNames.Player, kiko.UserId, heard.Add);
        // The listener first delivers the document as it stands. Taking that snapshot before the
        // save makes the next one the echo of the save.
        Assert.Equal(0, StoreContractTests.Take(heard).GetLong("Coins"));
        var saved = await one.Database.SetJsonVersionedAsync(CollectionNames.Player, kiko.UserId, "{\"PlayerName\":\"Kiko\",\"Coins\":250}");
        var echo = StoreContractTests.Take(heard);
        // Matching versions show that the echo belongs to this very save.
        Assert.Equal(saved, echo.Version);
        Assert.Equal(250, echo.GetLong("Coins"));

        // Signing out on the first machine leaves the second one signed in.
        one.Auth.SignOut();
        // Leaves time for the sign-out to take effect on the server; an immediate read could
        // succeed merely by being early.
        await Task.Delay(500);
        Assert.Equal(250, (await two.Database.GetAsync(CollectionNames.Player, kiko.UserId)).GetLong("Coins"));
    }

    [PostgresFact]
    public async Task A_restarted_client_comes_back_to_its_account_and_a_lost_server_fails_calls_instead_of_waiting()
    {
        var database = postgres.Cluster.NewDatabase();
        using var folders = new TempFolders();
        var folder = folders.New();
        string accountId;
        // Declared outside the block so that the last part can call the address after its server
        // has stopped.
        Uri address;
        await using (var server = await TestServers.StartAsync(database, ContractStore.AdminKey))
        {
            address = server.Address;
            // The inner block closes the first client before another one opens the same folder, as
            // a restart would.
            using (var client = Client(server.Address, folder))
            {
                accountId = (await client.Auth.SignInAnonymouslyAsync()).UserId;
                await client.Database.SetJsonAsync(CollectionNames.Player, accountId, "{\"Coins\":7}");
                // Its analytics reach the server's intake too, under its account.
                client.Analytics.LogEvent("match_end", "mode", "bomb");
                // Events arrive some time after LogEvent returns, hence the polling. The expected
                // text, with its space after the colon, is PostgreSQL's own rendering of the
                // stored value.
                Assert.Equal("{\"mode\": \"bomb\"}", await WaitForEventAsync(database, accountId, "match_end"));
            }
            using var again = Client(server.Address, folder);
            // No credential is given here: the account can only be found again through what the
            // first client left in the folder.
            Assert.Equal(accountId, (await again.Auth.RestoreAsync())?.UserId);
            Assert.Equal(7, (await again.Database.GetAsync(CollectionNames.Player, accountId)).GetLong("Coins"));
        }
        // The server is gone: the save fails with Unavailable, and is not reported done.
        using var orphan = Client(address, folder);
        Assert.Equal(CloudErrorCode.Unavailable, (await Assert.ThrowsAsync<CloudException>(() => orphan.Auth.RestoreAsync())).Code);
        // A save is tried even though the restore failed, and it must report the same error code.
        var lost = await Assert.ThrowsAsync<CloudException>(() => orphan.Database.SetJsonAsync(CollectionNames.Player, accountId, "{\"Coins\":8}"));
        Assert.Equal(CloudErrorCode.Unavailable, lost.Code);
    }

    /// <summary>
    /// Reads the table directly instead of asking the server. It tries 100 times with 50 ms
    /// between, so about five seconds plus query time, and then returns null, which fails the
    /// caller's comparison.
    /// </summary>
    private static async Task<string?> WaitForEventAsync(string database, string accountId, string name)
    {
        await using var connection = new Npgsql.NpgsqlConnection(database);
        await connection.OpenAsync();
        for (var tries = 0; tries < 100; tries++)
        {
            await using var command = new Npgsql.NpgsqlCommand("SELECT parameters::text FROM analytics WHERE account_id = @a AND name = @n;", connection);
            command.Parameters.AddWithValue("a", accountId);
            command.Parameters.AddWithValue("n", name);
            if (await command.ExecuteScalarAsync() is string parameters)
            {
                return parameters;
            }
            await Task.Delay(50);
        }
        return null;
    }

    /// <summary>
    /// The folder decides who the client is: a new one acts as another machine, a reused one as the
    /// same machine after a restart.
    /// </summary>
    private static CloudServices Client(Uri server, string folder) => CloudServices.Create(new CloudOptions
    {
        DataFolder = folder,
        ServerAddress = server.ToString(),
    });
}
