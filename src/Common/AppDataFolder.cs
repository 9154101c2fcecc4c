namespace Nettlerun.Common;

/// <summary>
/// Where the app keeps its files, worked out in one place for every layer: $NETTLERUN_DATA_DIR, else
/// $XDG_DATA_HOME/Nettlerun, else ~/.local/share/Nettlerun, else a per-user folder in the temporary folder.
/// </summary>
public static class AppDataFolder
{
    public const string OverrideVariable = "NETTLERUN_DATA_DIR";
    public const string XdgDataHomeVariable = "XDG_DATA_HOME";
    public const string FolderName = "Nettlerun";

    /// <summary>The folder's path; nothing is created.</summary>
    public static string Resolve() => Resolve(
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Path.GetTempPath(),
        Environment.UserName);

    /// <summary>The folder's path, created user-only when it is missing.</summary>
    public static string Ensure()
    {
        var folder = Resolve();
        UserOnlyFile.CreateFolder(folder);
        return folder;
    }

    internal static string Resolve(Func<string, string?> environment, string? home, string temporaryFolder, string? userName)
    {
        var overridden = environment(OverrideVariable);
        // Blanks mean unset. A relative override is read from where the app starts, as a path on its command line is.
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        var xdg = environment(XdgDataHomeVariable);
        // The base-directory rules treat a relative value as invalid, to be ignored.
        if (IsAbsolute(xdg)) return Path.Combine(xdg!, FolderName);
        if (IsAbsolute(home)) return Path.Combine(home!, ".local", "share", FolderName);
        // No usable home: never a folder relative to wherever the app happens to start.
        var user = string.IsNullOrWhiteSpace(userName) ? "user" : userName.Replace(Path.DirectorySeparatorChar, '_');
        return Path.Combine(temporaryFolder, FolderName + "-" + user);
    }

    private static bool IsAbsolute(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathFullyQualified(path);
}
