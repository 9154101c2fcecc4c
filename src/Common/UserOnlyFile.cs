namespace Nettlerun.Common;

/// <summary>
/// Folders and files that only the user may open (0700 and 0600), set at creation so no other account ever
/// gets a moment to read them. The data folder and everything in it is made this way.
/// </summary>
public static class UserOnlyFile
{
    public const UnixFileMode FilePermissions = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderPermissions = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Creates the folder and any missing parents user-only; folders that exist are left as they are.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        // The runtime gives the mode to the last folder only; its parents would come out world-readable.
        var missing = new Stack<string>();
        for (var folder = Path.GetFullPath(path); !string.IsNullOrEmpty(folder) && !Directory.Exists(folder); folder = Path.GetDirectoryName(folder))
            missing.Push(folder);
        while (missing.Count > 0) Directory.CreateDirectory(missing.Pop(), FolderPermissions);
    }

    /// <summary>Stream options whose file, when this opening creates it, is user-only.</summary>
    public static FileStreamOptions Options(FileMode mode, FileAccess access, FileShare share = FileShare.None)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FilePermissions;
        return options;
    }

    public static void AppendAllText(string path, string text)
    {
        using var stream = new FileStream(path, Options(FileMode.Append, FileAccess.Write, FileShare.Read));
        using var writer = new StreamWriter(stream);
        writer.Write(text);
    }

    public static void WriteAllText(string path, string text)
    {
        using var stream = new FileStream(path, Options(FileMode.Create, FileAccess.Write));
        using var writer = new StreamWriter(stream);
        writer.Write(text);
    }
}
