/*
 * Runs the real command line with its two actions replaced by recorders, so that no game starts
 * and nothing is uploaded. Invoke parses and runs the arguments, then returns the exit code, what
 * each action received and the captured output, which the tests compare.
 */
using System.CommandLine;

namespace Nettlerun.App.Tests;

public sealed class CommandLineTests
{
    private static (int Exit, LaunchOptions? Game, bool? Upload, string Output, string Errors) Invoke(params string[] args)
    {
        // Both stay null unless their action runs, which is how a test tells a refused command
        // line from an accepted one.
        LaunchOptions? game = null;
        bool? upload = null;
        var root = AppCommandLine.Build(o => { game = o; return 0; }, verbose => { upload = verbose; return 0; });
        var output = new StringWriter();
        var errors = new StringWriter();
        int exit = root.Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = errors });
        return (exit, game, upload, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The second value is what the error must mention. For "--screenshots" alone that is
    /// "--autoplay", the option it lacks.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--fps-cap", "-1" }, "--fps-cap")]
    [InlineData(new[] { "--screenshots", "shots" }, "--autoplay")]
    [InlineData(new[] { "--autoplay", "bot" }, "bot")]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    public void Wrong_arguments_are_refused_with_a_reason_and_nothing_runs(string[] args, string named)
    {
        var run = Invoke(args);
        Assert.NotEqual(0, run.Exit);
        Assert.Null(run.Game);
        Assert.Contains(named, run.Errors);
    }

    [Fact]
    public void Unattended_runs_get_a_frame_bound_and_the_options_arrive()
    {
        // No "--frames" is given in these two, so the bounds of 60 and 3600 come from the command
        // line code itself.
        Assert.Equal(60, Invoke("--screenshot", "x.png").Game!.Frames);
        Assert.Equal(3600, Invoke("--autoplay", "guest", "--screenshots", "dir").Game!.Frames);
        // A cap of 0 is accepted and passed on as it is, while -1 is refused above.
        var run = Invoke("--scene", "Kit Test", "--fps-cap", "0", "--frames", "5", "-v");
        Assert.Equal(("Kit Test", 0, 5, true), (run.Game!.Scene, run.Game.FpsCap, run.Game.Frames, run.Game.Verbose));
        Assert.Equal(LaunchOptions.DefaultFpsCap, Invoke().Game!.FpsCap);
        // True shows both that the upload action ran and that the flag reached it; false would
        // mean it ran without the flag.
        Assert.True(Invoke("upload-catalogue", "--verbose").Upload);
    }

    [Fact]
    public void Help_lists_every_option_the_command_and_every_setting_with_its_variable()
    {
        var help = Invoke("--help");
        Assert.Equal(0, help.Exit);
        Assert.Null(help.Game);
        // Options and settings are listed by hand, so a new one is checked only once its name is
        // added here.
        foreach (var word in new[] { "--verbose", "--frames", "--screenshot", "--autoplay", "--screenshots", "--scene", "--fps-cap", "upload-catalogue",
                     "windowWidth", "NETTLERUN_WINDOW_WIDTH", "windowHeight", "NETTLERUN_WINDOW_HEIGHT", "cloudBackend", "NETTLERUN_CLOUD_BACKEND", "cloudServer", "NETTLERUN_CLOUD_SERVER",
                     "roomServer", "NETTLERUN_ROOM_SERVER", "adminKey", "NETTLERUN_ADMIN_KEY", "NETTLERUN_DATA_DIR" })
            Assert.Contains(word, help.Output);
    }
}
