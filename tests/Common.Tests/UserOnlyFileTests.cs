/*
 * Checks that folders and files made through UserOnlyFile carry its Unix permission modes, whether
 * a file is appended to, written or opened with its options. The work happens under a uniquely
 * named temporary folder, which Dispose deletes afterwards.
 */
using Nettlerun.Common;

namespace Nettlerun.Common.Tests;

public sealed class UserOnlyFileTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "nettlerun-common-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void Folders_and_files_are_user_only_from_creation()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Path.Combine(root, "share", "Nettlerun");
        UserOnlyFile.CreateFolder(folder);
        // The first append has to create the file and the second to extend it, hence "ab" below.
        UserOnlyFile.AppendAllText(Path.Combine(folder, "appended.txt"), "a");
        UserOnlyFile.AppendAllText(Path.Combine(folder, "appended.txt"), "b");
        UserOnlyFile.WriteAllText(Path.Combine(folder, "written.txt"), "w");
        using (new FileStream(Path.Combine(folder, "opened.bin"), UserOnlyFile.Options(FileMode.CreateNew, FileAccess.Write))) { }

        // The root was only made as a parent of the requested folder, so parents must get the same
        // mode.
        Assert.Equal(UserOnlyFile.FolderPermissions, File.GetUnixFileMode(root));
        Assert.Equal(UserOnlyFile.FolderPermissions, File.GetUnixFileMode(folder));
        foreach (var file in Directory.GetFiles(folder)) Assert.Equal(UserOnlyFile.FilePermissions, File.GetUnixFileMode(file));
        Assert.Equal("ab", File.ReadAllText(Path.Combine(folder, "appended.txt")));
    }
}
