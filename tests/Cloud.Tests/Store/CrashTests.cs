/*
 * Checks that a process killed in the middle of saving leaves a readable database. The test starts
 * its own assembly as a child process that runs the writer, reads the version numbers it prints,
 * and kills it after version 100. It then opens the same file and checks that the document is one
 * complete saved version. The payload is derived from the version, so a mix of two saves would be
 * noticed.
 */
using System.Diagnostics;

namespace Nettlerun.Cloud.Tests;

public sealed class CrashTests
{
    private const int Saves = 1000;
    private const string Account = "crash-account";

    /// <summary>
    /// Repeats the six-digit version 1365 times, giving 8190 characters; version 7 becomes
    /// "000007000007..." and so on.
    /// </summary>
    internal static string PayloadFor(int version) => string.Concat(Enumerable.Repeat(version.ToString("D6"), 1365));

    internal static async Task RunWriter(string databasePath)
    {
        using var service = new DocumentService(databasePath, null);
        var player = CallerIdentity.Player(Account, null);
        for (var version = 1; version <= Saves; version++)
        {
            await service.SetAsync(player, "PLAYER", Account, StoreFixture.Doc(("Version", version), ("Payload", PayloadFor(version))));
            // Printed only after the save has been awaited, so each number the parent reads stands
            // for a finished save.
            Console.Out.WriteLine(version);
            // Saves this fast would all be done before the parent reads the first lines.
            Thread.Sleep(2);
        }
    }

    [Fact]
    public async Task A_writer_killed_mid_saves_leaves_one_of_the_saved_versions()
    {
        using var folder = new TempFolder();
        var databasePath = folder.File("cloud.db");
        // Reuses the running dotnet host when there is one; under another test host it relies on
        // dotnet being on the path.
        var host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(CrashTests).Assembly.Location);
        start.ArgumentList.Add("writer");
        start.ArgumentList.Add(databasePath);
        using var writer = Process.Start(start)!;

        var reader = CallerIdentity.Player(Account, null);
        // The writer prints each version once committed; kill it well before the end.
        var seen = await Task.Run(() =>
        {
            var last = 0;
            while (last < 100)
            {
                var line = writer.StandardOutput.ReadLine();
                if (line is null)
                {
                    // The output ended before version 100, so the writer stopped by itself. The
                    // assertions below then fail and show its error output.
                    return last;
                }
                last = int.Parse(line);
            }
            writer.Kill(entireProcessTree: true);
            return last;
        }).WaitAsync(TimeSpan.FromSeconds(60));
        await writer.WaitForExitAsync();
        Assert.True(writer.ExitCode != 0, "The writer was not killed: " + await writer.StandardError.ReadToEndAsync());
        Assert.Equal(100, seen);

        using var after = new DocumentService(databasePath, null);
        var document = await after.GetAsync(reader, "PLAYER", Account);
        var version = (int)document.GetLong("Version")!.Value;
        // At least 100, because that save was reported as done, and below 1000, because the writer
        // must not have finished. Later versions are fine, since it kept saving until the kill.
        Assert.InRange(version, (int)seen, Saves - 1);
        Assert.Equal(PayloadFor(version), document.GetString("Payload"));
        using var connection = after.Store.OpenConnectionForTests();
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA integrity_check;";
        Assert.Equal("ok", (string)check.ExecuteScalar()!);
    }
}
