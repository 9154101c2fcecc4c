using Nettlerun.Cloud;

namespace Nettlerun.Server.Tests;

/// <summary>A caller of a store: the service it goes through and who it is there.</summary>
public sealed record StoreCaller(IDocumentService Service, CallerIdentity Identity);

/// <summary>
/// The same store seen two ways for the contract suite: the embedded SQLite service, or the shared server on a
/// fresh database reached over HTTP, each player with its own connection and signed-in token.
/// </summary>
public sealed class ContractStore : IAsyncDisposable
{
    public const string AdminKey = "contract-admin-key";

    private readonly List<IDisposable> owned = new();
    private readonly TempFolders folders = new();
    private readonly string folder;
    private DocumentService? embedded;

    private ContractStore(string backend)
    {
        Backend = backend;
        folder = folders.New();
    }

    public string Backend { get; }

    public CloudServer? Server { get; private set; }

    public StoreCaller Admin { get; private set; } = null!;

    public StoreCaller Nobody { get; private set; } = null!;

    public static IEnumerable<object[]> Backends()
    {
        yield return ["embedded"];
        if (PostgresCluster.Binaries is not null)
        {
            yield return ["server"];
        }
    }

    public static async Task<ContractStore> OpenAsync(string backend, PostgresClusterFixture postgres, Action<ServerOptions>? configure = null)
    {
        var store = new ContractStore(backend);
        if (backend == "embedded")
        {
            store.embedded = new DocumentService(Path.Combine(store.folder, "cloud.db"), AdminKey);
            store.Admin = new StoreCaller(store.embedded, store.embedded.SignInAdmin(AdminKey));
            store.Nobody = new StoreCaller(store.embedded, CallerIdentity.Nobody);
            return store;
        }
        store.Server = await TestServers.StartAsync(postgres.Cluster.NewDatabase(), AdminKey, configure);
        var admin = store.Connect();
        store.Admin = new StoreCaller(admin, admin.SignInAdmin(AdminKey));
        store.Nobody = new StoreCaller(store.Connect(), CallerIdentity.Nobody);
        return store;
    }

    /// <summary>A new signed-in player with its own connection (the server) or identity (embedded).</summary>
    public async Task<StoreCaller> NewPlayerAsync()
    {
        if (embedded is not null)
        {
            return new StoreCaller(embedded, CallerIdentity.Player("player-" + Guid.NewGuid().ToString("N")[..12], null));
        }
        var connection = NewConnection();
        var auth = new ServerAuthService(connection);
        await auth.SignInAnonymouslyAsync();
        var service = new ServerDocumentService(connection);
        return new StoreCaller(service, auth.CurrentIdentity);
    }

    internal ServerConnection NewConnection()
    {
        var connection = new ServerConnection(Server!.Address.ToString(), folders.New(), NullCloudLog.Instance);
        owned.Add(connection);
        return connection;
    }

    private ServerDocumentService Connect() => new(NewConnection());

    public async ValueTask DisposeAsync()
    {
        foreach (var item in owned)
        {
            item.Dispose();
        }
        embedded?.Dispose();
        if (Server is not null)
        {
            await Server.DisposeAsync();
        }
        folders.Dispose();
    }
}
