/*
 * Checks that LoadOrCreate writes a key once, returns the same one afterwards and restricts the
 * file to its owner. Each test works in its own temporary folder, named with a new GUID. Dispose
 * removes that folder and the "-other" sibling that one test creates.
 */
using Nettlerun.Game.Cloud;

namespace Nettlerun.Game.Tests.Cloud;

public sealed class AdminKeyFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "nettlerun-admin-key-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_key_is_drawn_once_kept_for_the_user_only_and_read_back()
    {
        string key = AdminKeyFile.LoadOrCreate(folder);

        Assert.Matches("^[0-9a-f]{64}$", key);
        Assert.Equal(key, AdminKeyFile.LoadOrCreate(folder));
        Assert.NotEqual(key, AdminKeyFile.LoadOrCreate(folder + "-other"));
        // Unix file modes are not supported on Windows, so the permission checks stop here.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(AdminKeyFile.PathIn(folder)));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
    }

    [Fact]
    public void A_key_file_others_can_read_is_narrowed_and_an_empty_one_replaced()
    {
        Directory.CreateDirectory(folder);
        string path = AdminKeyFile.PathIn(folder);
        // Blanks and the line break are trimmed on loading, and an existing key is kept even
        // though it is not 64 hex digits.
        File.WriteAllText(path, "  kept-key \n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);

        Assert.Equal("kept-key", AdminKeyFile.LoadOrCreate(folder));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

        File.WriteAllText(path, "");
        Assert.Matches("^[0-9a-f]{64}$", AdminKeyFile.LoadOrCreate(folder));
    }

    public void Dispose()
    {
        // Not every test creates both folders, and deleting a missing one would throw.
        foreach (var f in new[] { folder, folder + "-other" })
            if (Directory.Exists(f)) Directory.Delete(f, recursive: true);
    }
}
