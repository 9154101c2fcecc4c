using System.Security.Cryptography;

namespace Nettlerun.Game.Cloud;

/// <summary>
/// The embedded store's admin key when none is configured: drawn at random on first use and kept in a file only
/// the user can read, so the upload tools work on one machine without a key built into the code.
/// </summary>
public static class AdminKeyFile
{
    public const string FileName = "admin.key";
    private const int KeyBytes = 32;
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>The key kept in the data folder, made now when there is none (or the file holds none).</summary>
    public static string LoadOrCreate(string dataFolder)
    {
        string path = PathIn(dataFolder);
        string? kept = Read(path);
        if (kept is not null) return kept;
        string key = Convert.ToHexString(RandomNumberGenerator.GetBytes(KeyBytes)).ToLowerInvariant();
        Write(path, key);
        return key;
    }

    private static string? Read(string path)
    {
        if (!File.Exists(path)) return null;
        // A copy made with looser rights is narrowed again before the key is trusted.
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~UserOnly) != 0) File.SetUnixFileMode(path, UserOnly);
        string text = File.ReadAllText(path).Trim();
        return text.Length == 0 ? null : text;
    }

    private static void Write(string path, string key)
    {
        string folder = Path.GetDirectoryName(path)!;
        // A folder made here holds the player's data later too: the user's eyes only.
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else if (!Directory.Exists(folder)) Directory.CreateDirectory(folder, UserOnly | UnixFileMode.UserExecute);
        // A fresh name made user-only at creation: a stale temporary file of looser rights is never reused.
        string temporary = path + ".tmp-" + Guid.NewGuid().ToString("N");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnly;
        using (var stream = new FileStream(temporary, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(key);
        }
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temporary, UserOnly);
        File.Move(temporary, path, overwrite: true);
    }
}
