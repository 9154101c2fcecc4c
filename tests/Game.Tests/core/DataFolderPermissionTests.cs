/*
 * Runs the parts that write to the data folder, then checks that the folder and each file in it
 * have user-only Unix permissions. An environment variable points the folder at a unique temporary
 * path for the test, and Dispose restores the variable and deletes the path.
 */
using Nettlerun.Cloud;
using Nettlerun.Common;
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Tests.Core;

public sealed class DataFolderPermissionTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// The fresh name keeps runs apart, and the "data" folder below it does not exist yet, so the
    /// code under test has to create it.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "nettlerun-modes-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the value from before the
    /// override.
    /// </summary>
    private readonly string? previous = Environment.GetEnvironmentVariable(AppDataFolder.OverrideVariable);

    public DataFolderPermissionTests() => Environment.SetEnvironmentVariable(AppDataFolder.OverrideVariable, Path.Combine(root, "data"));

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(AppDataFolder.OverrideVariable, previous);
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Fact]
    public async Task The_start_creates_the_data_folder_and_every_file_in_it_user_only()
    {
        // Unix file modes are not supported on Windows, so there the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        // In start-up order: the engine makes the folder first, then preferences, the cloud layer and the log.
        var folder = Application.DataFolder;
        var preferences = new PreferenceStore(Path.Combine(folder, PreferenceStore.DefaultFileName));
        preferences.SetInt("volume", 3);
        Assert.True(preferences.Save());
        using (var cloud = CloudServices.Create(new CloudOptions { DataFolder = folder, AdminKey = "modes-test-key" }))
        {
            await cloud.Auth.SignInAnonymouslyAsync();
            cloud.Analytics.LogEvent("level_start", "level", "1");
        }
        var writer = new GameObject("log").AddComponent<LogFileWriter>();
        host.Step();
        Log.Warning("a line for the log files");
        Objects.Destroy(writer.GameObject);
        host.Step();
        FileUtils.WriteFileData("local");

        Assert.Equal(UserOnlyFile.FolderPermissions, File.GetUnixFileMode(folder));
        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
        // These named files must exist; without them the loop below could pass on an empty folder.
        Assert.Contains(Path.Combine(folder, AnalyticsService.FileName), files);
        Assert.Contains(Path.Combine(folder, "WarningLog.txt"), files);
        Assert.Contains(Path.Combine(folder, PreferenceStore.DefaultFileName), files);
        foreach (var file in files) Assert.True(File.GetUnixFileMode(file) == UserOnlyFile.FilePermissions, file + " is " + File.GetUnixFileMode(file));
    }
}
