/*
 * Creates accounts, links provider sign-ins to them, and issues, checks and revokes their tokens,
 * all in PostgreSQL. Public operations that touch the database go through Run, which lends one
 * connection and translates database errors into the callers' exception types. Sign-in paths end
 * in NewSession, which stores token hashes and returns the plain tokens, their only appearance
 * outside the client. CheckAccessAsync asks the database each time and also remembers the answer
 * in this process, where TryKnown can find it without a query; that memory alone does not prove a
 * token is still valid.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Nettlerun.Cloud;
using Npgsql;

namespace Nettlerun.Server;

/// <summary>
/// Accounts and their tokens in the database, so that any server process can check any token. Tokens are
/// random; only their hashes are kept. An access token lives for a while; a refresh token until sign-out.
/// </summary>
internal sealed class AccountStore
{
    private readonly NpgsqlDataSource database;
    /// <summary>
    /// When the memory holds this many entries it is emptied before the next is stored, so token
    /// 50,001 leaves one entry. Only the TryKnown shortcut is lost; forgotten tokens return through
    /// CheckAccessAsync.
    /// </summary>
    private const int MaxKnownTokens = 50_000;
    private readonly TimeSpan accessLifetime;
    // Whom each token checked here names, and until when: that never changes, only whether it is still valid.
    private readonly ConcurrentDictionary<string, (CallerIdentity Caller, DateTime ExpiresUtc)> known = new(StringComparer.Ordinal);

    public AccountStore(NpgsqlDataSource database, TimeSpan accessLifetime)
    {
        this.database = database;
        this.accessLifetime = accessLifetime;
    }

    /// <summary>
    /// An anonymous account has no e-mail, name or provider row, so its refresh token is the way
    /// back in until LinkAsync adds a provider.
    /// </summary>
    public Task<ServerApi.SessionReply> CreateAnonymousAsync() => Run(async connection =>
    {
        var id = NewToken(21);
        await using (var insert = new NpgsqlCommand("INSERT INTO accounts(id, is_anonymous) VALUES(@a, true);", connection))
        {
            insert.Parameters.AddWithValue("a", id);
            await insert.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
        return await NewSession(connection, id, withRefresh: true).ConfigureAwait(false);
    });

    /// <summary>Signs in to the account that holds this provider account, creating one on first use.</summary>
    public Task<ServerApi.SessionReply> SignInWithCredentialAsync(AuthCredential credential) => Run(async connection =>
    {
        // Commands on this connection take part in its open transaction without being handed it.
        // An exception before the commit disposes the transaction and rolls back, so no account is
        // left without its provider or session.
        await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
        var owner = await OwnerOf(connection, credential).ConfigureAwait(false);
        // A known provider account skips creation; its stored e-mail and name are not refreshed
        // from the credential.
        if (owner is null)
        {
            // The e-mail is compared without regard to case, so Ann@x matches ann@x. A match is
            // refused rather than merged: the player has to sign in the existing way and link this
            // provider through LinkAsync.
            await using (var sameEmail = new NpgsqlCommand("SELECT 1 FROM accounts WHERE lower(email) = lower(@e) LIMIT 1;", connection))
            {
                sameEmail.Parameters.AddWithValue("e", credential.Email);
                if (await sameEmail.ExecuteScalarAsync().ConfigureAwait(false) is not null)
                {
                    throw new AuthException(AuthFailure.AccountExistsWithDifferentCredential, "An account with this e-mail exists with another sign-in option.");
                }
            }
            owner = NewToken(21);
            await using var insert = new NpgsqlCommand("INSERT INTO accounts(id, email, display_name, is_anonymous) VALUES(@a, @e, @n, false);", connection);
            insert.Parameters.AddWithValue("a", owner);
            insert.Parameters.AddWithValue("e", credential.Email);
            insert.Parameters.AddWithValue("n", (object?)credential.DisplayName ?? DBNull.Value);
            await insert.ExecuteNonQueryAsync().ConfigureAwait(false);
            // If two first sign-ins race, both can find no owner; the unique violation then rolls
            // back the loser's new account as well, and Run reports it.
            await AddProvider(connection, owner, credential).ConfigureAwait(false);
        }
        var reply = await NewSession(connection, owner, withRefresh: true).ConfigureAwait(false);
        await transaction.CommitAsync().ConfigureAwait(false);
        return reply;
    });

    /// <summary>
    /// Attaches a provider to an existing account, keeping the account id, so an anonymous player
    /// becomes a permanent one without changing identity.
    /// </summary>
    public Task<AuthUser> LinkAsync(string accountId, AuthCredential credential) => Run(async connection =>
    {
        await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
        var owner = await OwnerOf(connection, credential).ConfigureAwait(false);
        // A credential already on this same account passes here and is caught below as
        // ProviderAlreadyLinked; only another account's credential gets CredentialAlreadyInUse.
        if (owner is not null && owner != accountId)
        {
            throw new AuthException(AuthFailure.CredentialAlreadyInUse, "This sign-in belongs to another account.");
        }
        var user = await UserOf(connection, accountId).ConfigureAwait(false) ?? throw new AuthException(AuthFailure.NoCurrentUser, "The signed-in account no longer exists.");
        // An account holds one sign-in per provider, so a second one from the same provider is
        // refused even when its subject differs.
        if (user.Providers.Any(p => p.ProviderId == credential.ProviderId))
        {
            throw new AuthException(AuthFailure.ProviderAlreadyLinked, "A " + credential.ProviderId + " account is already linked.");
        }
        await AddProvider(connection, accountId, credential).ConfigureAwait(false);
        // Coalesce keeps an e-mail the account already has; the credential's is taken only where
        // there was none.
        await using (var update = new NpgsqlCommand("UPDATE accounts SET email = coalesce(email, @e), is_anonymous = false WHERE id = @a;", connection))
        {
            update.Parameters.AddWithValue("a", accountId);
            update.Parameters.AddWithValue("e", credential.Email);
            await update.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
        // Read inside the transaction, so it already shows the new provider and the changed flags
        // before they are committed.
        var linked = (await UserOf(connection, accountId).ConfigureAwait(false))!;
        await transaction.CommitAsync().ConfigureAwait(false);
        return linked;
    });

    public Task<AuthUser> UpdateProfileAsync(string accountId, string displayName) => Run(async connection =>
    {
        await using (var update = new NpgsqlCommand("UPDATE accounts SET display_name = @n WHERE id = @a;", connection))
        {
            update.Parameters.AddWithValue("a", accountId);
            update.Parameters.AddWithValue("n", displayName);
            await update.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
        // An update for a missing account changes no row and raises no error, so this read is what
        // detects it.
        return await UserOf(connection, accountId).ConfigureAwait(false) ?? throw new AuthException(AuthFailure.NoCurrentUser, "The signed-in account no longer exists.");
    });

    public Task<AuthUser?> GetUserAsync(string accountId) => Run(connection => UserOf(connection, accountId));

    /// <summary>A new access token for a valid refresh token of the account; none otherwise.</summary>
    public Task<ServerApi.SessionReply?> RefreshAsync(string accountId, string refreshToken) => Run<ServerApi.SessionReply?>(async connection =>
    {
        // The refresh flag keeps an access token from being used to obtain further ones, and the
        // account id must match as well as the hash. No expiry is tested because refresh tokens
        // are stored without one.
        await using (var check = new NpgsqlCommand("SELECT 1 FROM tokens WHERE hash = @h AND account_id = @a AND refresh;", connection))
        {
            check.Parameters.AddWithValue("h", Hash(refreshToken));
            check.Parameters.AddWithValue("a", accountId);
            if (await check.ExecuteScalarAsync().ConfigureAwait(false) is null)
            {
                return null;
            }
        }
        // No new refresh token is issued: the reply's is null and the client goes on using the one
        // it sent.
        return await NewSession(connection, accountId, withRefresh: false).ConfigureAwait(false);
    });

    /// <summary>
    /// The player an access token names while it is valid; none for an unknown, expired or signed-out one. Asked of
    /// the database on every request (one look-up by key), so a sign-out through any process counts on all at once.
    /// </summary>
    public async Task<CallerIdentity?> CheckAccessAsync(string accessToken)
    {
        var hash = Hash(accessToken);
        return await Run<CallerIdentity?>(async connection =>
        {
            // The refresh flag is excluded here, so a refresh token cannot serve as an access
            // token. Expiry is judged by the database's clock, the same one that set it, so
            // differing clocks among server processes do not matter.
            await using var command = new NpgsqlCommand(
                "SELECT a.id, a.email, t.expires_at FROM tokens t JOIN accounts a ON a.id = t.account_id WHERE t.hash = @h AND NOT t.refresh AND t.expires_at > now();", connection);
            command.Parameters.AddWithValue("h", hash);
            await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
            if (!await reader.ReadAsync().ConfigureAwait(false))
            {
                return null;
            }
            var caller = CallerIdentity.Player(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1));
            if (known.Count >= MaxKnownTokens)
            {
                // Bounded: a flood of distinct tokens empties it rather than grows it.
                known.Clear();
            }
            // Keyed by the hash as hex because byte arrays compare by reference, and so the plain
            // token is not held in memory. Expiry is stored in UTC, as TryKnown compares it with
            // UtcNow.
            known[Convert.ToHexString(hash)] = (caller, reader.GetDateTime(2).ToUniversalTime());
            return caller;
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// Whom a token checked here before names, for a write that checks the token again in its own statement
    /// (<see cref="TokenGuard"/>); false for a token not seen here or past its expiry.
    /// </summary>
    public bool TryKnown(string accessToken, out CallerIdentity caller, out byte[] hash)
    {
        // The hash is returned even when the answer is false. On true the caller must still use it
        // to check the token in its own statement, since a sign-out through another process does
        // not reach this memory.
        hash = Hash(accessToken);
        if (known.TryGetValue(Convert.ToHexString(hash), out var entry) && entry.ExpiresUtc > DateTime.UtcNow)
        {
            caller = entry.Caller;
            return true;
        }
        caller = CallerIdentity.Nobody;
        return false;
    }

    /// <summary>Ends one device's sign-in: its access token and, when given, its refresh token. Other devices stay signed in.</summary>
    public Task SignOutAsync(string accountId, string accessToken, string? refreshToken) => Run(async connection =>
    {
        // Forgets the token in this process only; deleting the rows below is what ends it for
        // every process.
        known.TryRemove(Convert.ToHexString(Hash(accessToken)), out _);
        // Limiting the delete to the account means that a token belonging to someone else is left
        // in place.
        await using var command = new NpgsqlCommand("DELETE FROM tokens WHERE account_id = @a AND (hash = @access OR hash = @refresh);", connection);
        command.Parameters.AddWithValue("a", accountId);
        command.Parameters.AddWithValue("access", Hash(accessToken));
        command.Parameters.AddWithValue("refresh", Hash(refreshToken ?? ""));
        return await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    });

    /// <summary>
    /// Issues an access token, and a refresh token if asked, then reads the user for the reply. It
    /// uses the caller's connection, so inside a transaction the tokens disappear if that is rolled
    /// back.
    /// </summary>
    private async Task<ServerApi.SessionReply> NewSession(NpgsqlConnection connection, string accountId, bool withRefresh)
    {
        var access = NewToken(32);
        var refresh = withRefresh ? NewToken(32) : null;
        // The inserts and the sweep travel in one round trip.
        await using var batch = new NpgsqlBatch(connection);
        batch.BatchCommands.Add(Command("INSERT INTO tokens(hash, account_id, refresh, expires_at) VALUES(@h, @a, false, now() + @l);",
            ("h", Hash(access)), ("a", accountId), ("l", accessLifetime)));
        if (refresh is not null)
        {
            // With a null expiry this row never satisfies the sweep's expires_at < now(), so a
            // refresh token lasts until it is deleted by sign-out.
            batch.BatchCommands.Add(Command("INSERT INTO tokens(hash, account_id, refresh, expires_at) VALUES(@h, @a, true, NULL);", ("h", Hash(refresh)), ("a", accountId)));
        }
        // Expired access tokens are swept a few at a time as new ones are issued.
        batch.BatchCommands.Add(Command("DELETE FROM tokens WHERE hash IN (SELECT hash FROM tokens WHERE expires_at < now() LIMIT 20);"));
        await batch.ExecuteNonQueryAsync().ConfigureAwait(false);
        var user = await UserOf(connection, accountId).ConfigureAwait(false) ?? throw new AuthException(AuthFailure.NoCurrentUser, "The account no longer exists.");
        return new ServerApi.SessionReply(access, refresh, user);
    }

    private static NpgsqlBatchCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.Add(new NpgsqlParameter(name, value));
        }
        return command;
    }

    /// <summary>
    /// Looks up by the provider's subject and not by e-mail, so a player whose address changes at
    /// the provider keeps the account. No row gives null.
    /// </summary>
    private static async Task<string?> OwnerOf(NpgsqlConnection connection, AuthCredential credential)
    {
        await using var command = new NpgsqlCommand("SELECT account_id FROM account_providers WHERE provider_id = @p AND uid = @u;", connection);
        command.Parameters.AddWithValue("p", credential.ProviderId);
        command.Parameters.AddWithValue("u", credential.Subject);
        return await command.ExecuteScalarAsync().ConfigureAwait(false) as string;
    }

    /// <summary>
    /// The e-mail and name are stored per provider, apart from the account's own, so linking does
    /// not overwrite the account's display name.
    /// </summary>
    private static async Task AddProvider(NpgsqlConnection connection, string accountId, AuthCredential credential)
    {
        await using var command = new NpgsqlCommand("INSERT INTO account_providers(provider_id, uid, account_id, email, display_name) VALUES(@p, @u, @a, @e, @n);", connection);
        command.Parameters.AddWithValue("p", credential.ProviderId);
        command.Parameters.AddWithValue("u", credential.Subject);
        command.Parameters.AddWithValue("a", accountId);
        command.Parameters.AddWithValue("e", credential.Email);
        command.Parameters.AddWithValue("n", (object?)credential.DisplayName ?? DBNull.Value);
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Builds the user from two queries, the account and then its providers in the order they were
    /// linked; null when the account does not exist.
    /// </summary>
    private static async Task<AuthUser?> UserOf(NpgsqlConnection connection, string accountId)
    {
        string? email;
        string? name;
        bool anonymous;
        // This block closes the first reader before the second query starts, because a connection
        // can serve only one open reader at a time.
        await using (var command = new NpgsqlCommand("SELECT email, display_name, is_anonymous FROM accounts WHERE id = @a;", connection))
        {
            command.Parameters.AddWithValue("a", accountId);
            await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
            if (!await reader.ReadAsync().ConfigureAwait(false))
            {
                return null;
            }
            email = reader.IsDBNull(0) ? null : reader.GetString(0);
            name = reader.IsDBNull(1) ? null : reader.GetString(1);
            anonymous = reader.GetBoolean(2);
        }
        var providers = new List<ProviderRecord>();
        await using (var command = new NpgsqlCommand("SELECT provider_id, uid, email, display_name FROM account_providers WHERE account_id = @a ORDER BY linked_at;", connection))
        {
            command.Parameters.AddWithValue("a", accountId);
            await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
            while (await reader.ReadAsync().ConfigureAwait(false))
            {
                providers.Add(new ProviderRecord(reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), reader.IsDBNull(3) ? null : reader.GetString(3)));
            }
        }
        return new AuthUser(accountId, email, name, anonymous, providers);
    }

    /// <summary>
    /// Opens a connection for one operation and returns it to the pool when the work ends or
    /// throws. The catch order matters: PostgresException derives from NpgsqlException, so the
    /// general case must come last. AuthException thrown by the work passes through unchanged.
    /// </summary>
    private async Task<T> Run<T>(Func<NpgsqlConnection, Task<T>> work)
    {
        try
        {
            await using var connection = await database.OpenConnectionAsync().ConfigureAwait(false);
            return await work(connection).ConfigureAwait(false);
        }
        catch (PostgresException ex) when (ex.SqlState == PostgresErrorCodes.UniqueViolation)
        {
            // Two sign-ins with one new provider account at once: the second is told it is taken.
            throw new AuthException(AuthFailure.CredentialAlreadyInUse, "This sign-in was just taken by another account; try again.", ex);
        }
        catch (PostgresException ex)
        {
            throw PostgresDocumentStore.Map(ex);
        }
        catch (NpgsqlException ex)
        {
            // Reached for failures that are not error replies from the server, such as a refused
            // or broken connection, hence Unavailable.
            throw new CloudException(CloudErrorCode.Unavailable, "The database failed: " + ex.Message, ex);
        }
    }

    /// <summary>
    /// URL-safe Base64 without padding: 21 random bytes give a 28-character account id, and 32
    /// bytes give a 43-character token.
    /// </summary>
    private static string NewToken(int bytes) => Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Unsalted, so the same token gives the same hash and can be found by equality; the tokens'
    /// randomness is what makes guessing them impractical.
    /// </summary>
    private static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
