using System.Collections.Concurrent;
using System.Threading.Channels;
using Nettlerun.Cloud;
using Nettlerun.RoomServer;
using Npgsql;

namespace Nettlerun.Server;

/// <summary>
/// The private rooms of this process's room server, recorded in the database with the server's public address, so
/// a code given to any server over the database finds the room. Each record is a lease the process renews while it
/// runs: a process that goes away without clearing its records loses them when the lease runs out.
/// </summary>
internal sealed class PostgresRoomDirectory : IRoomDirectory, IAsyncDisposable
{
    private readonly NpgsqlDataSource database;
    private string address = "";
    private readonly TimeSpan lease;
    private readonly ICloudLog log;
    private readonly Guid serverId = Guid.NewGuid();
    private readonly ConcurrentDictionary<string, byte> held = new(StringComparer.Ordinal);
    // Writes go through one queue in order, so a room's removal never lands before its record.
    private readonly Channel<string?> changes = Channel.CreateUnbounded<string?>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource stop = new();
    private readonly Task writer;

    public PostgresRoomDirectory(NpgsqlDataSource database, TimeSpan lease, ICloudLog log)
    {
        this.database = database;
        this.lease = lease;
        this.log = log;
        writer = Task.Run(WriteLoop);
    }

    /// <summary>The "host:port" clients are sent to for this server's rooms; set before the room server starts.</summary>
    public void SetAddress(string hostAndPort) => Volatile.Write(ref address, hostAndPort);

    public void RoomOpened(string name)
    {
        held[name] = 0;
        // A null asks for the records to be written now, the new room's with them.
        changes.Writer.TryWrite(null);
    }

    public void RoomClosed(string name)
    {
        if (held.TryRemove(name, out _))
        {
            changes.Writer.TryWrite(name);
        }
    }

    public async Task<string?> FindElsewhereAsync(string name)
    {
        await using var command = database.CreateCommand("SELECT server FROM room_directory WHERE name = $1 AND expires_at > now() AND server_id <> $2;");
        command.Parameters.Add(new NpgsqlParameter { Value = name });
        command.Parameters.Add(new NpgsqlParameter { Value = serverId });
        return await command.ExecuteScalarAsync().ConfigureAwait(false) as string;
    }

    public async ValueTask DisposeAsync()
    {
        changes.Writer.TryComplete();
        stop.CancelAfter(TimeSpan.FromSeconds(5));
        try
        {
            await writer.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        try
        {
            // Gone cleanly: nobody is sent here any more. Gone otherwise: the leases run out.
            await using var clear = database.CreateCommand("DELETE FROM room_directory WHERE server_id = $1;");
            clear.Parameters.Add(new NpgsqlParameter { Value = serverId });
            await clear.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
        catch (NpgsqlException ex)
        {
            log.Write(CloudLogLevel.Warning, "The room directory kept this server's rooms until their lease runs out: " + ex.Message);
        }
        stop.Dispose();
    }

    private async Task WriteLoop()
    {
        var renewEvery = lease / 3;
        var nextRenewal = DateTime.UtcNow;
        while (true)
        {
            var wait = nextRenewal - DateTime.UtcNow;
            using (var due = CancellationTokenSource.CreateLinkedTokenSource(stop.Token))
            {
                if (wait > TimeSpan.Zero)
                {
                    due.CancelAfter(wait);
                    try
                    {
                        if (!await changes.Reader.WaitToReadAsync(due.Token).ConfigureAwait(false))
                        {
                            return;
                        }
                    }
                    catch (OperationCanceledException) when (!stop.IsCancellationRequested)
                    {
                    }
                }
            }
            var renew = DateTime.UtcNow >= nextRenewal;
            var removed = new List<string>();
            while (changes.Reader.TryRead(out var name))
            {
                if (name is null)
                {
                    renew = true;
                }
                else
                {
                    removed.Add(name);
                }
            }
            try
            {
                await WriteAsync(removed, renew).ConfigureAwait(false);
                if (renew)
                {
                    nextRenewal = DateTime.UtcNow + renewEvery;
                }
            }
            catch (NpgsqlException ex)
            {
                // Tried again on the next round; the held rooms are all rewritten then.
                log.Write(CloudLogLevel.Warning, "The room directory could not be written: " + ex.Message);
                nextRenewal = DateTime.UtcNow + TimeSpan.FromSeconds(1);
                foreach (var name in removed)
                {
                    changes.Writer.TryWrite(name);
                }
                await Task.Delay(TimeSpan.FromSeconds(1), stop.Token).ConfigureAwait(false);
            }
        }
    }

    private async Task WriteAsync(List<string> removed, bool renew)
    {
        await using var batch = database.CreateBatch();
        if (removed.Count > 0)
        {
            var delete = new NpgsqlBatchCommand("DELETE FROM room_directory WHERE name = ANY($1) AND server_id = $2;");
            delete.Parameters.Add(new NpgsqlParameter { Value = removed.ToArray() });
            delete.Parameters.Add(new NpgsqlParameter { Value = serverId });
            batch.BatchCommands.Add(delete);
        }
        if (renew)
        {
            // Every room held here, with a fresh lease; a name another live server holds stays theirs.
            var upsert = new NpgsqlBatchCommand("INSERT INTO room_directory(name, server, server_id, expires_at) SELECT n, $2, $3, now() + $4 FROM unnest($1::text[]) AS n"
                + " ON CONFLICT (name) DO UPDATE SET server = excluded.server, server_id = excluded.server_id, expires_at = excluded.expires_at"
                + " WHERE room_directory.server_id = excluded.server_id OR room_directory.expires_at <= now();");
            upsert.Parameters.Add(new NpgsqlParameter { Value = held.Keys.ToArray() });
            upsert.Parameters.Add(new NpgsqlParameter { Value = Volatile.Read(ref address) });
            upsert.Parameters.Add(new NpgsqlParameter { Value = serverId });
            upsert.Parameters.Add(new NpgsqlParameter { Value = lease });
            batch.BatchCommands.Add(upsert);
            // Records of servers that went away without clearing them, a few at a time.
            batch.BatchCommands.Add(new NpgsqlBatchCommand("DELETE FROM room_directory WHERE name IN (SELECT name FROM room_directory WHERE expires_at <= now() LIMIT 100);"));
        }
        if (batch.BatchCommands.Count > 0)
        {
            await batch.ExecuteNonQueryAsync(stop.Token).ConfigureAwait(false);
        }
    }
}
