/*
 * Gives a test its own document service over a database file in a temporary folder, with the clock
 * the service reads and ready-made caller identities. The field and property initialisers run
 * before the constructor body, so the folder and the clock exist when the service is built from
 * them. Disposal closes the service before deleting the folder that holds its database.
 */
using System.Text.Json.Nodes;

namespace Nettlerun.Cloud.Tests;

/// <summary>A document service over a fresh SQLite file, with a fake clock and two players.</summary>
public sealed class StoreFixture : IDisposable
{
    public const string AdminKey = "test-admin-key-not-secret";

    private readonly TempFolder folder = new();

    public StoreFixture(string? adminKey = AdminKey)
    {
        Service = new DocumentService(DatabasePath, adminKey, Clock);
        Alice = CallerIdentity.Player("alice-account", "alice@example.com");
        Bob = CallerIdentity.Player("bob-account", "bob@example.com");
    }

    public FakeClock Clock { get; } = new();

    public string DatabasePath => folder.File("cloud.db");

    public string FolderPath => folder.Path;

    public DocumentService Service { get; }

    public CallerIdentity Alice { get; }

    public CallerIdentity Bob { get; }

    /// <summary>
    /// Signs in again on each read, with the constant key rather than the one given to the
    /// constructor.
    /// </summary>
    public CallerIdentity Admin => Service.SignInAdmin(AdminKey);

    public static JsonObject Doc(params (string Key, object? Value)[] fields)
    {
        var obj = new JsonObject();
        foreach (var (key, value) in fields)
        {
            // The indexer overwrites, so a repeated key keeps its last value.
            obj[key] = value switch
            {
                null => null,
                string text => JsonValue.Create(text),
                int number => JsonValue.Create(number),
                long number => JsonValue.Create(number),
                double number => JsonValue.Create(number),
                bool flag => JsonValue.Create(flag),
                JsonNode node => node,
                _ => throw new ArgumentException("Unsupported test value."),
            };
        }
        return obj;
    }

    public void Dispose()
    {
        Service.Dispose();
        folder.Dispose();
    }
}
