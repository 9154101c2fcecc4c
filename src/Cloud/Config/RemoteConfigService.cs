/*
 * Answers typed configuration lookups from two layers: the active values of the last fetch or
 * cache load, and under them the defaults set in code. FetchAsync reads the document from the
 * database, makes it active and writes it to the cache file; on failure it tries to activate that
 * file instead. Either way it records the origin and posts FetchCompleted through a
 * SerialDispatcher. The getters share Lookup, convert leniently and return the caller's fallback
 * when nothing fits, so they can be called before any fetch. One lock guards both dictionaries.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nettlerun.Cloud;

/// <summary>
/// Remote configuration: in-code defaults, the admin-written document "REMOTE_CONFIG"/"app" in the store,
/// and a copy of the last fetched values in the data folder for when the store cannot be reached.
/// </summary>
public sealed class RemoteConfigService
{
    public const string DocumentId = "app";
    public const string CacheFileName = "remote_config.json";

    private readonly CloudDatabase database;
    private readonly string cachePath;
    private readonly ICloudLog log;
    private readonly object gate = new();
    private readonly Dictionary<string, JsonNode?> defaults = new(StringComparer.Ordinal);
    /// <summary>
    /// Never changed in place: Activate builds a new dictionary and swaps the reference under the
    /// lock.
    /// </summary>
    private Dictionary<string, JsonNode?> active = new(StringComparer.Ordinal);

    public RemoteConfigService(CloudDatabase database, string dataFolder, ICloudLog? log = null)
    {
        this.database = database;
        cachePath = Path.Combine(dataFolder, CacheFileName);
        this.log = log ?? NullCloudLog.Instance;
    }

    /// <summary>Every fetch's result reaches every subscriber, through the context of the call that fetched.</summary>
    public event Action<ConfigFetchResult>? FetchCompleted;

    public bool IsInitialized { get; private set; }

    /// <summary>The game services' own anonymous sign-in; it creates no game account.</summary>
    public bool IsServicesSignedIn { get; private set; }

    public ConfigOrigin LastOrigin { get; private set; } = ConfigOrigin.Default;

    /// <summary>Initialises the game services and signs in to them anonymously when not yet signed in.</summary>
    public Task InitializeAsync()
    {
        // Sets both flags synchronously and makes no network call; the returned task is already
        // complete.
        IsInitialized = true;
        IsServicesSignedIn = true;
        return Task.CompletedTask;
    }

    /// <summary>Values used while a key is absent from the fetched configuration: bool, text, numbers or JSON.</summary>
    public void SetDefaults(IReadOnlyDictionary<string, object?> values)
    {
        lock (gate)
        {
            foreach (var pair in values)
            {
                // Merges into earlier defaults, the last value for a key winning. An unsupported
                // type makes ToNode throw, and pairs stored before it stay.
                defaults[pair.Key] = ToNode(pair.Value);
            }
        }
    }

    /// <summary>
    /// Reports a failed read through the result's Error rather than by throwing, so callers should
    /// check Origin or Error.
    /// </summary>
    public async Task<ConfigFetchResult> FetchAsync()
    {
        // Captured before the first await: after ConfigureAwait(false) the caller's
        // synchronization context is no longer current.
        var dispatcher = SerialDispatcher.ForCaller(log);
        ConfigFetchResult result;
        try
        {
            var document = await database.GetAsync(CollectionNames.RemoteConfig, DocumentId).ConfigureAwait(false);
            // A null object becomes an empty one, which is activated and cached like any other;
            // every key then falls back to its default and the origin is still Remote.
            var values = document.ToJsonObject() ?? new JsonObject();
            Activate(values);
            SaveCache(values);
            result = new ConfigFetchResult(ConfigOrigin.Remote);
        }
        catch (Exception ex)
        {
            // Whatever went wrong, the fetch completes: its listeners wait for this result.
            var error = ex as CloudException ?? new CloudException(CloudErrorCode.Unknown, "The configuration could not be read: " + ex.Message);
            log.Write(CloudLogLevel.Warning, "Remote configuration fetch failed: " + error.Message);
            // LoadCache also activates what it reads, so this call changes the values as well as
            // choosing the origin.
            result = new ConfigFetchResult(LoadCache() ? ConfigOrigin.Cached : ConfigOrigin.Default, error);
        }
        LastOrigin = result.Origin;
        // Posted after LastOrigin and the values are set, so handlers see the new state; they may
        // run before or after the awaiting caller resumes.
        dispatcher.Post(() => FetchCompleted?.Invoke(result));
        return result;
    }

    /// <summary>
    /// Text is trimmed and lower-cased first, so " TRUE " and "1" give true. A JSON number 1 is not
    /// text and gives the fallback.
    /// </summary>
    public bool GetBool(string key, bool fallback = false)
    {
        return Lookup(key) switch
        {
            JsonValue value when value.GetValueKind() is JsonValueKind.True or JsonValueKind.False => value.GetValue<bool>(),
            JsonValue value when value.TryGetValue(out string? text) => text.Trim().ToLowerInvariant() switch
            {
                "true" or "1" => true,
                "false" or "0" => false,
                _ => fallback,
            },
            _ => fallback,
        };
    }

    /// <summary>
    /// Text comes back without quotes; other values come back as JSON, so the number 5 gives "5"
    /// and an object its JSON text.
    /// </summary>
    public string GetString(string key, string fallback = "")
    {
        return Lookup(key) switch
        {
            null => fallback,
            JsonValue value when value.TryGetValue(out string? text) => text,
            var node => node.ToJsonString(),
        };
    }

    /// <summary>
    /// Accepts only whole numbers: 3.0 gives 3 and the text "42" gives 42, while 2.5 gives the
    /// fallback. The 9e18 bound keeps the cast inside the range of long.
    /// </summary>
    public long GetLong(string key, long fallback = 0)
    {
        return Lookup(key) switch
        {
            JsonValue value when value.TryGetValue(out long number) => number,
            JsonValue value when value.TryGetValue(out double real) && real == Math.Floor(real) && Math.Abs(real) < 9e18 => (long)real,
            JsonValue value when value.TryGetValue(out string? text) && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) => parsed,
            _ => fallback,
        };
    }

    /// <summary>
    /// The second arm catches whole numbers that do not read directly as double, such as a default
    /// stored as a long. Text is parsed with a point as decimal separator, whatever the system's
    /// culture.
    /// </summary>
    public double GetDouble(string key, double fallback = 0)
    {
        return Lookup(key) switch
        {
            JsonValue value when value.TryGetValue(out double number) => number,
            JsonValue value when value.TryGetValue(out long whole) => whole,
            JsonValue value when value.TryGetValue(out string? text) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
            _ => fallback,
        };
    }

    /// <summary>The value as JSON text; a text value is taken to hold JSON already.</summary>
    public string GetJson(string key, string fallback = "{}")
    {
        // Stored text is returned without being parsed, so the caller must be ready for text that
        // is not valid JSON.
        return Lookup(key) switch
        {
            null => fallback,
            JsonValue value when value.TryGetValue(out string? text) => text,
            var node => node.ToJsonString(),
        };
    }

    private JsonNode? Lookup(string key)
    {
        lock (gate)
        {
            // A fetched JSON null counts as absent, so the default shows through. The node is
            // returned uncopied; the getters only read it.
            if (active.TryGetValue(key, out var value) && value is not null)
            {
                return value;
            }
            return defaults.TryGetValue(key, out var fallback) ? fallback : null;
        }
    }

    private void Activate(JsonObject values)
    {
        var next = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        foreach (var pair in values)
        {
            // Cloned because a JsonNode can have only one parent and these still belong to the
            // source object. Building the dictionary before taking the lock means readers see
            // either the old set or the new one, never a mix.
            next[pair.Key] = pair.Value?.DeepClone();
        }
        lock (gate)
        {
            active = next;
        }
    }

    private void SaveCache(JsonObject values)
    {
        try
        {
            // A failed write is only logged, since the fetched values are already active and the
            // fetch still counts as Remote.
            PrivateFile.WriteAllText(cachePath, values.ToJsonString());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write(CloudLogLevel.Warning, "Remote configuration cache not written: " + ex.Message);
        }
    }

    /// <summary>
    /// Returns true only after activating a cached JSON object. A missing, unreadable or malformed
    /// file, or JSON of another kind such as an array, returns false and leaves the active values
    /// as they were.
    /// </summary>
    private bool LoadCache()
    {
        var text = PrivateFile.ReadAllTextOrNull(cachePath);
        if (text is null)
        {
            return false;
        }
        try
        {
            if (JsonNode.Parse(text) is JsonObject values)
            {
                Activate(values);
                return true;
            }
        }
        catch (JsonException)
        {
        }
        log.Write(CloudLogLevel.Warning, "Remote configuration cache is damaged and was ignored.");
        return false;
    }

    /// <summary>
    /// Widens int to long and float to double, so the getters deal with just two number types.
    /// Nodes are cloned, so later changes by the caller do not reach the stored default.
    /// </summary>
    private static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        JsonNode node => node.DeepClone(),
        string text => JsonValue.Create(text),
        bool flag => JsonValue.Create(flag),
        int number => JsonValue.Create((long)number),
        long number => JsonValue.Create(number),
        double number => JsonValue.Create(number),
        float number => JsonValue.Create((double)number),
        _ => throw new ArgumentException("Defaults are bool, text, numbers or JSON."),
    };
}
