/*
 * Sends log messages and a recorded exception through LogFiles attached to an engine runtime, then
 * reads the files back. Warnings, errors and exceptions each have a file of their own, and an
 * e-mail address must be masked there.
 */
using Nettlerun.Engine;

namespace Nettlerun.App.Tests;

public sealed class LogFilesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "nettlerun-logs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A message logged by another test's thread can still be landing in the folder as it goes.
        for (int attempt = 0; Directory.Exists(folder); attempt++)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException) when (attempt < 5)
            {
                Thread.Sleep(50);
            }
            catch (IOException)
            {
                return;
            }
        }
    }

    [Fact]
    public void The_run_writes_its_messages_by_level_into_the_logs_folder_masked_from_the_first_one()
    {
        var runtime = new EngineRuntime();
        try
        {
            var logs = LogFiles.Open(folder);
            logs.AttachTo(runtime);
            // Before any frame of the game: start-up messages are kept too.
            Log.Warning("log-files-test: signed in kiko@example.com");
            Log.Error("log-files-test: store trouble");
            logs.Record(new InvalidOperationException("log-files-test: broken"));
        }
        finally
        {
            // Shut down even when a call above throws, and before the files are read.
            runtime.Shutdown();
        }

        var logFolder = Path.Combine(folder, LogFiles.FolderName);
        var warnings = File.ReadAllText(Path.Combine(logFolder, "WarningLog.txt"));
        // The address keeps its first and last letters, with stars for the characters between.
        Assert.Contains("log-files-test: signed in k**************m", warnings);
        Assert.DoesNotContain("kiko@example.com", warnings);
        Assert.Contains("log-files-test: store trouble", File.ReadAllText(Path.Combine(logFolder, "ErrorLog.txt")));
        Assert.Contains("InvalidOperationException: log-files-test: broken", File.ReadAllText(Path.Combine(logFolder, "ExceptionLog.txt")));
    }
}
