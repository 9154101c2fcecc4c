using Microsoft.Data.Sqlite;
using Nettlerun.Cloud;

namespace Nettlerun.App;

/// <summary>
/// What must hold before the game opens its services: a data folder it can write, and a store file that is a
/// database (or none yet). Each check answers with the message for the player, naming the path, or null.
/// </summary>
public static class StartupChecks
{
    /// <summary>The embedded store's file in the data folder.</summary>
    public const string StoreFileName = "cloud.db";

    private const string WhatToDo = "set " + Common.AppDataFolder.OverrideVariable + " to a folder you can write";

    public static string DataFolderPath() => Common.AppDataFolder.Resolve();

    /// <summary>Creates the folder when missing and proves it can be written; the message says what is wrong.</summary>
    public static string? CheckDataFolder(string folder)
    {
        if (File.Exists(folder)) return $"The data folder {folder} is a file, not a folder. Move the file away, or {WhatToDo}.";
        if (FileAncestor(folder) is { } file) return $"The data folder {folder} cannot be made: {file} is a file, not a folder. Move it away, or {WhatToDo}.";
        try
        {
            if (!Directory.Exists(folder))
            {
                // The folder holds the player's data and sign-in token: the user's eyes only.
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
                else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"The data folder {folder} could not be created ({Reason(ex)}). Check that you may write to {Path.GetDirectoryName(folder)}, or {WhatToDo}.";
        }
        // Permission bits alone do not tell (another owner, a read-only disk, access rules): try it.
        var probe = Path.Combine(folder, ".write-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"The data folder {folder} cannot be written ({Reason(ex)}). Give yourself write permission on it, or {WhatToDo}.";
        }
        return null;
    }

    /// <summary>
    /// A store file that is not a sound database is never opened for writing, so nothing can overwrite or
    /// replace it: it stays as it is for the player to restore or move away.
    /// </summary>
    public static string? CheckStoreFile(string folder)
    {
        var path = Path.Combine(folder, StoreFileName);
        if (!File.Exists(path)) return null;
        string? problem;
        try
        {
            problem = QuickCheck(path);
        }
        catch (SqliteException ex)
        {
            problem = ex.Message.Replace("SQLite Error " + ex.SqliteErrorCode + ": ", string.Empty, StringComparison.Ordinal).Trim('.', '\'', ' ');
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"The store file {path} cannot be read ({Reason(ex)}). It was left as it is; give yourself read and write permission on it, or {WhatToDo}.";
        }
        if (problem is null) return null;
        return $"The store file {path} is not a valid database ({problem}). It was left as it is: restore it from a copy, or move it away to start with an empty store.";
    }

    private static string? QuickCheck(string path)
    {
        var connection = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        using var db = new SqliteConnection(connection);
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "PRAGMA quick_check(1);";
        var answer = command.ExecuteScalar() as string;
        return answer == "ok" ? null : answer ?? "no answer to the integrity check";
    }

    private static string? FileAncestor(string folder)
    {
        for (var parent = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
        {
            if (File.Exists(parent)) return parent;
            if (Directory.Exists(parent)) return null;
        }
        return null;
    }

    private static string Reason(Exception ex) => ex switch
    {
        UnauthorizedAccessException => "permission denied",
        DirectoryNotFoundException => "a part of the path is missing",
        _ => ex.Message,
    };
}
