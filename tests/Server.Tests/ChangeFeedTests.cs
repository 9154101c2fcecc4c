/*
 * Checks that a document listener on the shared server still receives a save made just after the
 * database has ended the server's LISTEN session. The one test registers a listener, ends that
 * session from a second connection, saves through the same store, and waits for the saved version
 * to arrive.
 */
using System.Collections.Concurrent;
using Nettlerun.Cloud;
using Npgsql;

namespace Nettlerun.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class ChangeFeedTests
{
    private readonly PostgresClusterFixture postgres;

    public ChangeFeedTests(PostgresClusterFixture postgres)
    {
        this.postgres = postgres;
    }

    [PostgresFact]
    public async Task A_listener_still_hears_a_change_made_while_the_server_lost_its_LISTEN_connection()
    {
        await using var store = await ContractStore.OpenAsync("server", postgres);
        var me = await store.NewPlayerAsync();
        var id = me.Identity.AccountId!;
        var heard = new BlockingCollection<DocumentSnapshot>();
        using var registration = me.Service.ListenDocument(me.Identity, "PLAYER", id, null, heard.Add);
        // The first snapshot is taken off the queue here, so the Take after the save does not
        // return it instead.
        Assert.False(StoreContractTests.Take(heard).Exists);

        // The database drops the server's LISTEN connection (a restart, a failover), and a save lands meanwhile.
        await using (var admin = new NpgsqlConnection(postgres.Cluster.NewDatabase()))
        {
            await admin.OpenAsync();
            // pg_stat_activity lists sessions of the whole cluster, so this works although admin
            // is connected to a different, new database.
            await using var kill = new NpgsqlCommand("SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE query LIKE 'LISTEN %' AND pid <> pg_backend_pid();", admin);
            await kill.ExecuteNonQueryAsync();
        }
        var version = await me.Service.SetJsonAsync(me.Identity, "PLAYER", id, "{\"Coins\":3}");

        var next = StoreContractTests.Take(heard);
        Assert.Equal(version, next.Version);
    }
}
