using System.Globalization;
using System.Text.Json;
using Nettlerun.Common;

namespace Nettlerun.Engine;

/// <summary>
/// Stored preferences: int, float and string values by key, kept in one JSON file. A key holds one kind
/// at a time; reading it as another kind answers the default. <see cref="Save"/> writes a temporary file
/// and renames it over the old one, so a crash mid-write leaves the previous file whole. A file that
/// cannot be read is moved aside, the defaults are used and one warning is logged.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "preferences.json";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    public PreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public string FilePath { get; }

    /// <summary>True when values changed since the last save.</summary>
    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        Forget(key);
        ints[key] = value;
    }

    public void SetFloat(string key, float value)
    {
        Forget(key);
        floats[key] = value;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Forget(key);
        strings[key] = value;
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void DeleteKey(string key) => Forget(key);

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
        IsDirty = true;
    }

    // The file exists but could not be read at start (locked, not ours): it is left as it is.
    private bool unreadable;

    /// <summary>Writes the values if they changed; false (and an error line) when the file could not be written.</summary>
    public bool Save()
    {
        if (!IsDirty) return true;
        if (unreadable)
        {
            // The file could not be read, not that it is bad: writing now would replace the player's settings.
            Log.Error($"Preferences were not saved: {FilePath} could not be read at start, so it is kept as it is.");
            return false;
        }
        var folder = Path.GetDirectoryName(FilePath)!;
        var temp = Path.Combine(folder, $".{Path.GetFileName(FilePath)}.{Guid.NewGuid():N}.tmp");
        try
        {
            UserOnlyFile.CreateFolder(folder);
            using (var stream = new FileStream(temp, UserOnlyFile.Options(FileMode.CreateNew, FileAccess.Write)))
            {
                Write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved to {FilePath}: {ex.Message}");
            TryDelete(temp);
            return false;
        }
    }

    private void Forget(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ints.Remove(key);
        floats.Remove(key);
        strings.Remove(key);
        IsDirty = true;
    }

    private void Write(Stream stream)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteStartObject("int");
        foreach (var (k, v) in ints) json.WriteNumber(k, v);
        json.WriteEndObject();
        json.WriteStartObject("float");
        foreach (var (k, v) in floats)
        {
            // JSON has no NaN or infinity; keep them as their round-trip text.
            if (float.IsFinite(v)) json.WriteNumber(k, v);
            else json.WriteString(k, v.ToString("R", CultureInfo.InvariantCulture));
        }
        json.WriteEndObject();
        json.WriteStartObject("string");
        foreach (var (k, v) in strings) json.WriteString(k, v);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Locked or not ours right now: the file may be fine, so it is neither moved nor overwritten.
            unreadable = true;
            Log.Warning($"Preferences file {FilePath} could not be read ({ex.Message}); using defaults and leaving it untouched.");
            return;
        }
        try
        {
            // Editors on some systems save with a byte-order mark, which the JSON reader refuses.
            var text = bytes.AsMemory();
            if (bytes.AsSpan().StartsWith("\uFEFF"u8)) text = text[3..];
            using var doc = JsonDocument.Parse(text);
            Read(doc.RootElement);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            var aside = MoveAside();
            Log.Warning(aside is null
                ? $"Preferences file {FilePath} is unreadable ({ex.Message}); using defaults."
                : $"Preferences file {FilePath} is unreadable ({ex.Message}); moved to {aside}, using defaults.");
        }
    }

    private void Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        if (Section(root, "int") is { } intSection)
            foreach (var p in intSection.EnumerateObject()) ints[p.Name] = p.Value.GetInt32();
        if (Section(root, "float") is { } floatSection)
        {
            foreach (var p in floatSection.EnumerateObject())
            {
                floats[p.Name] = p.Value.ValueKind == JsonValueKind.String
                    ? float.Parse(p.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                    : p.Value.GetSingle();
            }
        }
        if (Section(root, "string") is { } stringSection)
            foreach (var p in stringSection.EnumerateObject()) strings[p.Name] = p.Value.GetString() ?? throw new FormatException($"\"{p.Name}\" is null");
    }

    private static JsonElement? Section(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var section)) return null;
        if (section.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{name}\" is not an object");
        return section;
    }

    private string? MoveAside()
    {
        var aside = $"{FilePath}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}-{Guid.NewGuid().ToString("N")[..6]}";
        try
        {
            File.Move(FilePath, aside);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leftover temp files are harmless; the next save uses a new name.
        }
    }
}
