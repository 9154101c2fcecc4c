/*
 * Starts and stops one server process. StartAsync builds the parts in the order they depend on
 * each other: database pool and schema, document store with its change feed, HTTP service, then
 * the room server if one is asked for. The HTTP service and the room directory share the one
 * NpgsqlDataSource, so it is the last thing closed. The private constructor only stores parts that
 * are already running, so a caller holds either a started server or an exception. DisposeAsync
 * takes the parts down with the room server first.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Nettlerun.Cloud;
using Nettlerun.RoomServer;
using Npgsql;

namespace Nettlerun.Server;

/// <summary>
/// One server process: the room server on UDP and the cloud service on HTTP over one PostgreSQL database. It
/// keeps no state of its own but the rooms and the open listener streams, so several can serve the same players.
/// </summary>
public sealed class CloudServer : IAsyncDisposable
{
    private readonly WebApplication web;
    private readonly NpgsqlDataSource database;
    private readonly DocumentService documents;
    private readonly PostgresDocumentStore store;
    private readonly CloudApi api;
    /// <summary>
    /// Null when the room port option is below 0.
    /// </summary>
    private readonly RoomServerHost? rooms;
    /// <summary>
    /// Null when no room server runs, and also when one runs without a host name or address that
    /// clients elsewhere could be sent to.
    /// </summary>
    private readonly PostgresRoomDirectory? directory;

    private CloudServer(WebApplication web, NpgsqlDataSource database, DocumentService documents, PostgresDocumentStore store, CloudApi api, RoomServerHost? rooms, PostgresRoomDirectory? directory, Uri address, int roomPort)
    {
        this.directory = directory;
        this.web = web;
        this.database = database;
        this.documents = documents;
        this.store = store;
        this.api = api;
        this.rooms = rooms;
        Address = address;
        RoomPort = roomPort;
    }

    /// <summary>The cloud service's base address, e.g. http://127.0.0.1:8080/.</summary>
    public Uri Address { get; }

    /// <summary>The room server's UDP port; -1 when none runs.</summary>
    public int RoomPort { get; }

    internal int ListenerCountForTests() => store.Fanout.ListenerCountForTests();

    /// <summary>
    /// Returns only once the change feed, the HTTP service and any room server are running. The
    /// caller then owns the result and must dispose it; on a failure the parts already made are
    /// disposed here before the exception goes on.
    /// </summary>
    public static async Task<CloudServer> StartAsync(ServerOptions options, ICloudLog? log = null)
    {
        if (string.IsNullOrWhiteSpace(options.Database))
        {
            throw new ArgumentException("No database: pass --db or set " + ServerOptions.DatabaseVariable + ".");
        }
        log ??= NullCloudLog.Instance;
        var builder = new NpgsqlDataSourceBuilder(options.Database);
        // Only 0 is replaced, so a value given in the connection string is kept.
        if (builder.ConnectionStringBuilder.MaxAutoPrepare == 0)
        {
            // The same few statements run on every request: prepared once per connection, they skip the parse and plan.
            builder.ConnectionStringBuilder.MaxAutoPrepare = 64;
        }
        var database = builder.Build();
        try
        {
            // Comes before the store and the feed exist, so a failure here has only the pool to
            // close.
            await PostgresSchema.CreateAsync(database).ConfigureAwait(false);
        }
        catch
        {
            await database.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var store = new PostgresDocumentStore(database, SystemCloudClock.Instance, log);
        store.Fanout.Start(options.Database);
        var documents = new DocumentService(store, options.AdminKey, log);
        var api = new CloudApi(documents, new AccountStore(database, options.AccessTokenLifetime), database, options, log);
        RoomServerHost? rooms = null;
        PostgresRoomDirectory? directory = null;
        WebApplication? web = null;
        try
        {
            // No request is taken until the feed is listening, so a commit made through this
            // server cannot come before its own LISTEN.
            await store.Fanout.WaitListeningAsync(TimeSpan.FromSeconds(10)).ConfigureAwait(false);
            var host = WebApplication.CreateSlimBuilder();
            // Request lines name accounts and documents: the framework's own logs stay at warnings.
            host.Logging.SetMinimumLevel(LogLevel.Warning);
            host.WebHost.ConfigureKestrel(kestrel =>
            {
                kestrel.Limits.MaxRequestBodySize = ServerApi.MaxBodyBytes;
                kestrel.Listen(IPAddress.Parse(options.HttpBind), options.HttpPort);
            });
            web = host.Build();
            api.Map(web);
            await web.StartAsync().ConfigureAwait(false);
            var bound = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            var address = new Uri(bound.Replace("0.0.0.0", "127.0.0.1", StringComparison.Ordinal).Replace("[::]", "[::1]", StringComparison.Ordinal) + "/");
            var roomPort = -1;
            if (options.RoomPort >= 0)
            {
                var bind = IPAddress.Parse(options.HttpBind);
                var publicHost = options.RoomPublicHost ?? (bind.Equals(IPAddress.Any) || bind.Equals(IPAddress.IPv6Any) ? null : bind.ToString());
                if (publicHost is not null)
                {
                    directory = new PostgresRoomDirectory(database, options.RoomLease, log);
                }
                else
                {
                    log.Write(CloudLogLevel.Info, "No --room-host and a bind address for every host: private rooms here are found only through this server.");
                }
                rooms = new RoomServerHost(options.Rooms, directory: directory);
                roomPort = rooms.ListenUdp(options.RoomPort, bind);
                // Known once bound (a port of 0 picks one), and before the first room can be made.
                directory?.SetAddress(HostAndPort(publicHost!, roomPort));
                rooms.Start();
            }
            return new CloudServer(web, database, documents, store, api, rooms, directory, address, roomPort);
        }
        catch
        {
            // The same order as DisposeAsync, with null checks for the parts that were not
            // reached.
            rooms?.Dispose();
            if (directory is not null)
            {
                await directory.DisposeAsync().ConfigureAwait(false);
            }
            if (web is not null)
            {
                await web.DisposeAsync().ConfigureAwait(false);
            }
            documents.Dispose();
            api.Dispose();
            await database.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>
    /// An IPv6 address needs brackets to keep its colons apart from the port's: ::1 with 5055 gives
    /// [::1]:5055, while a name or IPv4 address is joined as it is.
    /// </summary>
    private static string HostAndPort(string host, int port) =>
        (IPAddress.TryParse(host, out var ip) && ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? "[" + host + "]" : host) + ":" + port;

    public async ValueTask DisposeAsync()
    {
        // The room server goes before the directory it was given, and the directory before the
        // database, because its own disposal still deletes this server's records there.
        rooms?.Dispose();
        if (directory is not null)
        {
            await directory.DisposeAsync().ConfigureAwait(false);
        }
        // Requests still running get 5 seconds to end; then StopAsync stops waiting for them, so a
        // long-lived stream cannot hold up the shutdown.
        using (var patience = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
        {
            await web.StopAsync(patience.Token).ConfigureAwait(false);
        }
        await web.DisposeAsync().ConfigureAwait(false);
        documents.Dispose();
        api.Dispose();
        await database.DisposeAsync().ConfigureAwait(false);
    }
}
