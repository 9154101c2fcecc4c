using System.Text.Json;

namespace Nettlerun.App;

/// <summary>
/// settings.json beside the executable, each value overridable by an environment variable. The admin key
/// has no built-in value and is never written to the log.
/// </summary>
public sealed class AppSettings
{
    public const string FileName = "settings.json";
    public const string EmbeddedBackend = "embedded";
    public const string ServerBackend = "server";

    private const int MinWindowSide = 320;
    private const int MaxWindowSide = 7680;

    public int WindowWidth { get; private set; } = (int)Engine.FrameDrawing.ReferenceWidth;

    public int WindowHeight { get; private set; } = (int)Engine.FrameDrawing.ReferenceHeight;

    /// <summary>"embedded" for the local store, "server" for the shared server at <see cref="CloudServer"/>.</summary>
    public string CloudBackend { get; private set; } = EmbeddedBackend;

    /// <summary>The shared server's address, "host:port" or "http(s)://host:port"; used when the backend is "server".</summary>
    public string CloudServer { get; private set; } = string.Empty;

    /// <summary>Room server "host:port"; empty means the embedded server on loopback.</summary>
    public string RoomServer { get; private set; } = string.Empty;

    /// <summary>Key of the content upload tools; empty when not configured.</summary>
    public string AdminKey { get; private set; } = string.Empty;

    public static AppSettings Load(string path, Func<string, string?> environment)
    {
        var settings = new AppSettings();
        settings.ReadFile(path);
        settings.ReadEnvironment(environment);
        return settings;
    }

    /// <summary>A log line of the settings in force, the admin key reduced to whether it is set.</summary>
    public string Describe()
        => $"Settings: window {WindowWidth}x{WindowHeight}, cloud {CloudBackend}{(CloudBackend == ServerBackend ? " at " + (CloudServer.Length == 0 ? "(no address)" : CloudServer) : "")}, room server {(RoomServer.Length == 0 ? EmbeddedBackend : RoomServer)}, admin key {(AdminKey.Length == 0 ? "not set" : "set")}.";

    private void ReadFile(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Engine.Log.Warning($"{FileName} is not a JSON object; using the defaults.");
                return;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        Apply(property.Name, property.Value.GetString(), FileName);
                        break;
                    case JsonValueKind.Number:
                        Apply(property.Name, property.Value.GetRawText(), FileName);
                        break;
                    case JsonValueKind.Null:
                        // Null means "not set": never the text "null" (as an admin key it would be guessable).
                        break;
                    default:
                        Engine.Log.Warning($"{FileName}: \"{property.Name}\" is not a text or a number; it is ignored.");
                        break;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"{FileName} could not be read ({ex.GetType().Name}); using the defaults.");
        }
    }

    private void ReadEnvironment(Func<string, string?> environment)
    {
        foreach (var (variable, key) in EnvironmentNames)
        {
            var value = environment(variable);
            if (value is not null) Apply(key, value, variable);
        }
    }

    private static readonly (string Variable, string Key)[] EnvironmentNames =
    {
        ("NETTLERUN_WINDOW_WIDTH", "windowWidth"),
        ("NETTLERUN_WINDOW_HEIGHT", "windowHeight"),
        ("NETTLERUN_CLOUD_BACKEND", "cloudBackend"),
        ("NETTLERUN_CLOUD_SERVER", "cloudServer"),
        ("NETTLERUN_ROOM_SERVER", "roomServer"),
        ("NETTLERUN_ADMIN_KEY", "adminKey"),
    };

    private void Apply(string key, string? value, string source)
    {
        value = value?.Trim() ?? string.Empty;
        switch (key)
        {
            case "windowWidth":
                WindowWidth = ParseSide(value, WindowWidth, key, source);
                break;
            case "windowHeight":
                WindowHeight = ParseSide(value, WindowHeight, key, source);
                break;
            case "cloudBackend":
                CloudBackend = value.Length == 0 ? EmbeddedBackend : value;
                break;
            case "cloudServer":
                CloudServer = value;
                break;
            case "roomServer":
                RoomServer = value;
                break;
            case "adminKey":
                AdminKey = value;
                break;
            default:
                Engine.Log.Warning($"Unknown setting \"{key}\" in {source} is ignored.");
                break;
        }
    }

    private static int ParseSide(string value, int fallback, string key, string source)
    {
        if (int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int side)
            && side is >= MinWindowSide and <= MaxWindowSide)
            return side;
        Engine.Log.Warning($"Setting \"{key}\" in {source} must be a whole number from {MinWindowSide} to {MaxWindowSide}; keeping {fallback}.");
        return fallback;
    }
}
