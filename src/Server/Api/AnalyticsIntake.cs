/*
 * Checks one analytics event and stores it as one row, with its parameters as a JSON object. The
 * checks run before the database is touched, so an event that breaks a limit leaves no row.
 */
using System.Text.Json;
using Nettlerun.Cloud;
using Npgsql;
using NpgsqlTypes;

namespace Nettlerun.Server;

/// <summary>Named events with a few short text parameters, kept in the analytics table.</summary>
internal static class AnalyticsIntake
{
    public const int MaxParameters = 25;
    public const int MaxValueLength = 100;

    public static async Task AddAsync(NpgsqlDataSource database, string accountId, ServerApi.AnalyticsEvent entry)
    {
        if (entry.Name is null || entry.Name.Length is 0 or > 40 || !entry.Name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
        {
            throw new CloudException(CloudErrorCode.InvalidArgument, "An event name is 1 to 40 letters, digits or underscores.");
        }
        // An event without parameters is stored as an empty object, not as null.
        var parameters = entry.Parameters ?? new Dictionary<string, string>();
        // 25 parameters pass and 26 are refused. A key has 1 to 40 characters; a value may be
        // empty but not null.
        if (parameters.Count > MaxParameters || parameters.Any(p => p.Key.Length is 0 or > 40 || p.Value is null || p.Value.Length > MaxValueLength))
        {
            throw new CloudException(CloudErrorCode.InvalidArgument, "An event has at most 25 parameters of at most 100 characters.");
        }
        try
        {
            await using var command = database.CreateCommand("INSERT INTO analytics(account_id, name, parameters) VALUES(@a, @n, @p);");
            command.Parameters.AddWithValue("a", accountId);
            command.Parameters.AddWithValue("n", entry.Name);
            // The type is set by hand because a plain string would be sent as text, not jsonb.
            command.Parameters.Add(new NpgsqlParameter("p", NpgsqlDbType.Jsonb) { Value = JsonSerializer.Serialize(parameters) });
            await command.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
        catch (NpgsqlException ex)
        {
            throw new CloudException(CloudErrorCode.Unavailable, "The database failed: " + ex.Message, ex);
        }
    }
}
