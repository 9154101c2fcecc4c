/*
 * Arrange prepares one kind of damage under a temporary root and says what to expect; the test
 * then starts the game through BuiltApp and checks its exit code, its output and the store's
 * bytes. A second test uses the same runner to start the game without a usable display. Permission
 * bits are set through Unix file modes, so these tests need a Unix system.
 */
using Microsoft.Data.Sqlite;

namespace Nettlerun.App.Tests;

/// <summary>
/// The built game against data folders it cannot use: each run ends with one plain message naming the path, a
/// non-zero exit and no trace on the console, and leaves the store file exactly as it was.
/// </summary>
public sealed class BrokenDataFolderTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "nettlerun-broken-" + Guid.NewGuid().ToString("N"));

    public BrokenDataFolderTests() => Directory.CreateDirectory(root);

    /// <summary>
    /// Root is unlocked first, as one case makes root itself read-only, and the folders inside it
    /// follow; only then can the tree be deleted.
    /// </summary>
    public void Dispose()
    {
        // Read-only folders would keep their contents from being removed.
        foreach (var dir in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories).Prepend(root))
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// The execute bit stays so that files inside can still be opened and read; without the write
    /// bit no entry can be created or removed.
    /// </summary>
    private const UnixFileMode ReadOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute;

    /// <summary>
    /// Each name must match a case in Arrange, which throws for any other.
    /// </summary>
    public static TheoryData<string> Cases => new() { "garbage store", "truncated store", "unwritable folder", "parent not writable", "path is a file", "path under a file" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_data_folder_ends_the_start_with_one_message_naming_it(string broken)
    {
        var (dataFolder, named, store, unprivileged) = Arrange(broken);
        // Taken before the run, so that the comparison at the end shows whether the game changed
        // even one byte.
        byte[]? storeBefore = store is null ? null : File.ReadAllBytes(store);

        var run = BuiltApp.Run(dataFolder, unprivileged, args: new[] { "--frames", "5" });

        Assert.NotEqual(0, run.ExitCode);
        // BuiltApp merges standard output and standard error and drops blank lines, so this counts
        // everything the game printed.
        Assert.True(run.Lines.Length == 1, "expected one line:\n" + run.Output);
        Assert.Contains(named, run.Lines[0]);
        Assert.DoesNotContain("Unhandled exception", run.Output);
        // Stack trace lines in .NET begin with this text, so it also catches a trace that was
        // printed by a handler.
        Assert.DoesNotContain("   at ", run.Output);
        if (store is not null) Assert.Equal(storeBefore, File.ReadAllBytes(store));
    }

    /// <summary>
    /// Null removes DISPLAY from the game's environment, while ":4242" names a display number on
    /// which no server is expected.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":4242")]
    public void Without_a_display_the_start_says_so_and_fails(string? display)
    {
        var run = BuiltApp.Run(Path.Combine(root, "data"), display: display, args: new[] { "--frames", "5" });

        Assert.NotEqual(0, run.ExitCode);
        Assert.True(run.Lines.Length == 1, "expected one line:\n" + run.Output);
        Assert.Contains("display", run.Lines[0], StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("   at ", run.Output);
    }

    /// <summary>
    /// Returns the folder to pass to the game, the path its message must contain, the store to
    /// compare (null when there is none) and whether root's power to ignore permission bits must be
    /// dropped. Only the two permission cases need that last one.
    /// </summary>
    private (string DataFolder, string Named, string? Store, bool Unprivileged) Arrange(string broken)
    {
        var data = Path.Combine(root, "data");
        var store = Path.Combine(data, "cloud.db");
        switch (broken)
        {
            case "garbage store":
                Directory.CreateDirectory(data);
                File.WriteAllBytes(store, Garbage(4096));
                return (data, store, store, false);
            case "truncated store":
                Directory.CreateDirectory(data);
                var whole = Path.Combine(root, "whole.db");
                WriteDatabase(whole);
                var bytes = File.ReadAllBytes(whole);
                // The 200 bodies of 500 characters make the whole file at least 100,000 bytes, so
                // the third that is kept starts as a real database and then breaks off.
                File.WriteAllBytes(store, bytes[..(bytes.Length / 3)]);
                return (data, store, store, false);
            case "unwritable folder":
                Directory.CreateDirectory(data);
                WriteDatabase(store);
                // The mode changes only after the database is written, since the write itself
                // needs a writable folder.
                File.SetUnixFileMode(data, ReadOnlyFolder);
                return (data, data, store, true);
            case "parent not writable":
                // The data folder is not created here: the game has to create it and cannot,
                // because its parent is locked.
                File.SetUnixFileMode(root, ReadOnlyFolder);
                return (data, data, null, true);
            case "path is a file":
                File.WriteAllText(data, "not a folder");
                return (data, data, null, false);
            case "path under a file":
                File.WriteAllText(data, "not a folder");
                // The inner folder cannot exist below a plain file, and the message has to name
                // that file.
                return (Path.Combine(data, "inner"), data, null, false);
            default:
                throw new ArgumentOutOfRangeException(nameof(broken));
        }
    }

    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        // A fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(15).NextBytes(bytes);
        return bytes;
    }

    /// <summary>A real database of several pages, so a cut one is recognisably damaged rather than empty.</summary>
    private static void WriteDatabase(string path)
    {
        // Without pooling, disposing the connection closes the file, so the caller can read or
        // lock a finished database.
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = "CREATE TABLE documents (id TEXT PRIMARY KEY, body TEXT); "
                + "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 200) "
                + "INSERT INTO documents SELECT 'doc' || i, printf('%.500c', 'x') FROM n;";
            command.ExecuteNonQuery();
        }
    }
}
