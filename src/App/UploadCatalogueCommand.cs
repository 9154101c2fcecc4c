using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Content;

namespace Nettlerun.App;

/// <summary>
/// <c>upload-catalogue</c>: publishes the packaged catalogue into the configured store as the admin identity,
/// updating what is there, and prints what was written, refused (with reasons) and failed.
/// </summary>
public static class UploadCatalogueCommand
{
    public static int Run(AppSettings settings, TextWriter output)
    {
        // The per-record lines would bury the report; problems are in it.
        var level = Log.ConsoleLevel;
        Log.ConsoleLevel = LogLevel.Error;
        try
        {
            using var cloud = GameBootstrap.OpenCloud(settings, null, out string adminKey);
            var content = ContentCatalogue.Load();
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
