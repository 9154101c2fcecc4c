/*
 * Checks that LogFileRotation.MakeRoom keeps a log within bounds by moving a full file to a single
 * ".1" copy. Each test works on real files in a temporary folder of its own.
 */
namespace Nettlerun.Engine.Tests.Logging;

public sealed class LogFileRotationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives every test an empty
    /// folder that Dispose can delete whole.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "nettlerun-rotation-" + Guid.NewGuid().ToString("N"));

    public LogFileRotationTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_full_log_becomes_the_one_older_copy_so_two_files_bound_it()
    {
        var log = Path.Combine(folder, "Log.txt");
        const int bound = 100;
        for (int line = 0; line < 50; line++)
        {
            // Room is made before the append, so a file may pass the bound by one line. Each line
            // is 19 bytes: 95 bytes are still under 100, and the next append gives 114, within the
            // bound + 20 checked below.
            LogFileRotation.MakeRoom(log, bound);
            File.AppendAllText(log, "line " + line.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + " of the log\n");
        }

        Assert.Equal(new[] { "Log.txt", "Log.txt.1" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        Assert.True(new FileInfo(log).Length < bound + 20);
        Assert.True(new FileInfo(log + ".1").Length < bound + 20);
        Assert.EndsWith("line 49 of the log\n", File.ReadAllText(log));
    }

    [Fact]
    public void A_missing_or_small_log_is_left_alone()
    {
        var log = Path.Combine(folder, "ErrorLog.txt");
        // The file does not exist yet; the call must neither throw nor create it.
        LogFileRotation.MakeRoom(log, 100);
        Assert.False(File.Exists(log));
        File.WriteAllText(log, "short\n");
        LogFileRotation.MakeRoom(log, 100);
        Assert.Equal("short\n", File.ReadAllText(log));
        Assert.False(File.Exists(log + ".1"));
    }
}
