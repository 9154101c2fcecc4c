/*
 * Creates the sequence, tables, indexes and token-checking function that the PostgreSQL store and
 * the account services rely on. CreateAsync does it all in one transaction behind an advisory
 * lock, so it may run at every start and in several processes at once. The constants are shared
 * with PostgresDocumentStore, which notifies on the same channel and builds one query for each
 * indexed field.
 */
using Npgsql;

namespace Nettlerun.Server;

/// <summary>The tables of the shared services, made once by whichever server process starts first.</summary>
internal static class PostgresSchema
{
    /// <summary>
    /// Placed inside a quoted SQL literal by the store, so it must contain no quote. Servers over
    /// one database need the same value to hear each other.
    /// </summary>
    public const string ChangeChannel = "nettlerun_documents";

    // Fields the game looks up by value often enough to deserve an index (the embedded store indexes the same).
    public static readonly string[] IndexedFields = ["PlayerName", "UserId", "Code", "Email"];

    // Any constant both processes agree on: it keeps two first starts from creating the tables at once.
    private const long SchemaLock = 0x4E6574746C6552;

    /// <summary>
    /// Safe to repeat: what exists already is kept, and only the function is replaced. IF NOT
    /// EXISTS looks at the name alone, so a changed column or index definition here does not reach
    /// a database that already has it.
    /// </summary>
    public static async Task CreateAsync(NpgsqlDataSource database)
    {
        await using var connection = await database.OpenConnectionAsync().ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
        // The lock comes first so that a second process waits before it looks for any table. The
        // block around lz4 catches the error of a server built without it, which would otherwise
        // abort the whole transaction. The unique player index lets many players lack a UserId,
        // since nulls do not clash. In the token function a null expires_at makes the comparison
        // null, so a token without an expiry is refused, as is a refresh token.
        var sql = """
            SELECT pg_advisory_xact_lock(@lock);
            CREATE SEQUENCE IF NOT EXISTS document_versions;
            CREATE TABLE IF NOT EXISTS documents(
                collection text NOT NULL,
                id text NOT NULL,
                seq bigint GENERATED ALWAYS AS IDENTITY,
                body text,
                data jsonb NOT NULL,
                version bigint NOT NULL,
                PRIMARY KEY(collection, id));
            -- A player's save is rewritten whole many times: lz4 compresses it several times faster than the default.
            DO $$ BEGIN
                ALTER TABLE documents ALTER COLUMN body SET COMPRESSION lz4, ALTER COLUMN data SET COMPRESSION lz4;
            EXCEPTION WHEN feature_not_supported OR invalid_parameter_value THEN NULL;
            END $$;
            CREATE INDEX IF NOT EXISTS ix_documents_order ON documents(collection, seq);
            CREATE UNIQUE INDEX IF NOT EXISTS ux_player_user_id ON documents((data ->> 'UserId')) WHERE collection = 'PLAYER';
            CREATE TABLE IF NOT EXISTS entry_owners(
                collection text NOT NULL,
                id text NOT NULL,
                user_id text,
                account text,
                PRIMARY KEY(collection, id));
            CREATE TABLE IF NOT EXISTS accounts(
                id text PRIMARY KEY,
                email text,
                display_name text,
                is_anonymous boolean NOT NULL,
                created_at timestamptz NOT NULL DEFAULT now());
            CREATE TABLE IF NOT EXISTS account_providers(
                provider_id text NOT NULL,
                uid text NOT NULL,
                account_id text NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                email text,
                display_name text,
                linked_at timestamptz NOT NULL DEFAULT now(),
                PRIMARY KEY(provider_id, uid));
            CREATE INDEX IF NOT EXISTS ix_account_providers_account ON account_providers(account_id);
            CREATE INDEX IF NOT EXISTS ix_accounts_email ON accounts(lower(email));
            CREATE TABLE IF NOT EXISTS tokens(
                hash bytea PRIMARY KEY,
                account_id text NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                refresh boolean NOT NULL,
                expires_at timestamptz);
            CREATE INDEX IF NOT EXISTS ix_tokens_expiry ON tokens(expires_at) WHERE expires_at IS NOT NULL;
            -- A write guarded by a token fails in its own statement once the token is signed out or expired.
            CREATE OR REPLACE FUNCTION nettlerun_require_token(token_hash bytea) RETURNS void LANGUAGE plpgsql AS $f$
            BEGIN
                IF NOT EXISTS (SELECT 1 FROM tokens WHERE hash = token_hash AND NOT refresh AND expires_at > now()) THEN
                    RAISE EXCEPTION 'The sign-in token is unknown or has expired.' USING ERRCODE = 'invalid_authorization_specification';
                END IF;
            END $f$;
            CREATE TABLE IF NOT EXISTS room_directory(
                name text PRIMARY KEY,
                server text NOT NULL,
                server_id uuid NOT NULL,
                expires_at timestamptz NOT NULL);
            CREATE INDEX IF NOT EXISTS ix_room_directory_server ON room_directory(server_id);
            CREATE TABLE IF NOT EXISTS analytics(
                at timestamptz NOT NULL DEFAULT now(),
                account_id text,
                name text NOT NULL,
                parameters jsonb NOT NULL);
            """;
        // The statements go as one command; only the first uses the parameter.
        await using (var command = new NpgsqlCommand(sql, connection, transaction))
        {
            command.Parameters.AddWithValue("lock", SchemaLock);
            await command.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
        // The expression must stay the same as in the store's IndexedQueries, with -> and a
        // literal name, or PostgreSQL will not use the index. UserId thus has two indexes: this
        // one on the jsonb value for queries, and the unique one on its text. Adding a name to
        // IndexedFields creates its index at the next start.
        foreach (var field in IndexedFields)
        {
            // The names are this file's own constants, not a caller's text.
            await using var index = new NpgsqlCommand("CREATE INDEX IF NOT EXISTS ix_documents_" + field + " ON documents(collection, (data -> '" + field + "'));", connection, transaction);
            await index.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
        // Table creation is transactional in PostgreSQL, so a failure before this point leaves
        // nothing half made. The commit also frees the advisory lock, and a waiting process then
        // finds everything in place.
        await transaction.CommitAsync().ConfigureAwait(false);
    }
}
