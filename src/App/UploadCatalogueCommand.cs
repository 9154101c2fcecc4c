using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Content;

namespace Nettlerun.App;

/// <summary>
/// <c>upload-catalogue</c>: publishes the packaged catalogue into the configured store as the admin identity,
/// updating what is there, and prints each item written, refused (with the reason) and failed, then the counts.
/// Anything refused or failed, or a catalogue or store that cannot be read, ends with a non-zero exit.
/// </summary>
public static class UploadCatalogueCommand
{
    public static int Run(AppSettings settings, TextWriter output) => Run(settings, output, StartupChecks.DataFolderPath(), ContentCatalogue.Load);

    /// <summary>As above, into a given data folder with the content read by <paramref name="loadContent"/> (tests give it a broken one).</summary>
    public static int Run(AppSettings settings, TextWriter output, string dataFolder, Func<ContentCatalogue> loadContent)
    {
        if ((StartupChecks.CheckDataFolder(dataFolder) ?? StartupChecks.CheckStoreFile(dataFolder)) is { } problem)
        {
            output.WriteLine(problem);
            return 1;
        }
        ContentCatalogue content;
        try
        {
            content = loadContent();
        }
        catch (Exception ex) when (ex is Newtonsoft.Json.JsonException or InvalidOperationException or IOException)
        {
            output.WriteLine("The packaged catalogue could not be read: " + ex.Message);
            return 1;
        }
        // The report says it all; the per-record log lines stay in the log.
        var level = Log.ConsoleLevel;
        Log.ConsoleLevel = LogLevel.Assert;
        try
        {
            using var cloud = GameBootstrap.OpenCloud(settings, dataFolder, out string adminKey);
            var report = new CatalogueUploader(cloud.AdminDatabase(adminKey)).UploadCatalogueAsync(content).GetAwaiter().GetResult();
            output.WriteLine("Catalogue upload into " + cloud.DataFolder + ":");
            foreach (var line in report.Describe()) output.WriteLine(line);
            return report.Succeeded ? 0 : 1;
        }
        catch (CloudException ex)
        {
            output.WriteLine("Catalogue upload failed: " + ex.Message);
            return 1;
        }
        finally
        {
            Log.ConsoleLevel = level;
        }
    }
}
