/*
 * Starts the program: the command line picks the game or the catalogue upload, and the chosen
 * run's result becomes the process exit code. A game run loads settings, checks the data folder,
 * opens the log files there, checks the store and the display, and only then calls Play. Play
 * starts the services, chooses the scene and runs the window until it ends. Problems found on the
 * way become a message and an exit code from StartupFailure.
 */
using System.CommandLine;
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Engine.Window;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Startup;

namespace Nettlerun.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = AppCommandLine.Build(RunGame, RunUpload);
        // Our runs report their own failures: one clear line on the console, the trace in the log file.
        return root.Parse(args).Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
    }

    private static AppSettings LoadSettings(bool verbose)
    {
        // The console shows what needs the player's attention; the log files keep everything.
        Log.ConsoleLevel = verbose ? LogLevel.Info : LogLevel.Warning;
        // The console level is set before this call, so messages logged while loading already
        // follow it.
        return AppSettings.Load(Path.Combine(AppContext.BaseDirectory, AppSettings.FileName), Environment.GetEnvironmentVariable);
    }

    /// <summary>
    /// Probes no display, because the upload opens no window; the command checks the data folder
    /// and store itself.
    /// </summary>
    private static int RunUpload(bool verbose)
    {
        var settings = LoadSettings(verbose);
        return UploadCatalogueCommand.Run(settings, Console.Out);
    }

    private static int RunGame(LaunchOptions options)
    {
        var settings = LoadSettings(options.Verbose);
        Log.Info(settings.Describe());

        string dataFolder = StartupChecks.DataFolderPath();
        // A check answers null when all is well. This one must pass before LogFiles.Open, which
        // puts its files in the same folder.
        if (StartupChecks.CheckDataFolder(dataFolder) is { } folderProblem) return Stop(folderProblem, StartupFailure.DataFolderExit, options);
        var logs = LogFiles.Open(dataFolder);
        // Begins once logs exists, because both handlers record the full exception there and show
        // the player only its message.
        try
        {
            if (StartupChecks.CheckStoreFile(dataFolder) is { } storeProblem) return Stop(storeProblem, StartupFailure.StoreExit, options);
            // Reported on the console alone, since Stop would try to show a window.
            if (!DisplayProbe.CanOpenWindow(out string displayProblem))
                return StartupFailure.Report(displayProblem + " The game needs a desktop session (or Xvfb); upload-catalogue and the tests run without one.", StartupFailure.DisplayExit);
            return Play(options, settings, dataFolder, logs);
        }
        catch (CloudException ex)
        {
            logs.Record(ex);
            return Stop($"The store in {dataFolder} could not be opened: {ex.Message} Its files were left as they are. Details are in {logs.Folder}.", StartupFailure.StoreExit, options);
        }
        catch (Exception ex)
        {
            logs.Record(ex);
            return Stop($"The game stopped because of an unexpected problem ({ex.GetType().Name}: {ex.Message}). Details are in {logs.Folder}.", StartupFailure.UnexpectedExit, options);
        }
    }

    // The title waits for the content itself; a scene opened directly needs its templates and catalogues first.
    private static void LoadWhenContentIsInstalled(EngineRuntime runtime, string scene)
        => StartupWork.WhenDone().ContinueWith(_ => runtime.SyncContext.Post(_ => runtime.Scenes.LoadScene(scene), null), TaskScheduler.Default);

    /// <summary>The console line, and the same words in a small window for a player who started the game without a console.</summary>
    private static int Stop(string message, int exitCode, LaunchOptions options)
    {
        // The console line goes first, so the message is out even if the window cannot be shown.
        StartupFailure.Report(message, exitCode);
        MessageWindow.Show("Nettlerun cannot start", message, options.Frames);
        return exitCode;
    }

    private static int Play(LaunchOptions options, AppSettings settings, string dataFolder, LogFiles logs)
    {
        // The title's pictures are painted beside the services' opening, off the first frame's path.
        var titleArt = Task.Run(() =>
        {
            TitleArt.Background();
            TitleArt.Logo();
        });
        // Limited runs are smoke tests: the same seed and frames every time.
        var runtime = options.Frames > 0 ? (options.Seed is { } seed ? new EngineRuntime(seed) : new EngineRuntime()) : new EngineRuntime(Environment.TickCount);
        RenderSystem.For(runtime);
        logs.AttachTo(runtime);
        // Disposed on each way out of Play, including the early return for an unknown scene and an
        // exception from the host.
        using var game = GameBootstrap.Start(runtime, settings, dataFolder);
        Nettlerun.Platformer.KitTestScene.Register(runtime.Scenes.Catalogue);
        string scene = options.Scene ?? TitleScreenScene.Name;
        // Checked only after the bootstrap and the kit scene have registered, so that the lookup
        // and the list in the message include their scenes.
        if (!runtime.Scenes.Catalogue.Contains(scene))
        {
            var names = string.Join(", ", runtime.Scenes.Catalogue.Names.Order(StringComparer.Ordinal).Select(n => "\"" + n + "\""));
            return StartupFailure.Report($"There is no scene \"{scene}\". The scenes are: {names}.", StartupFailure.UsageExit);
        }
        // Waits for the painting before any scene is loaded. A failure in the task is rethrown
        // here and reaches RunGame's general handler.
        titleArt.Wait();
        // Set before the load, so the scene finds the chosen mode when it is built.
        if (options.Mode is { } mode) Nettlerun.Game.Match.GameManagerRemake.SelectedMode = mode;
        // The title loads at once. Another scene is posted to the runtime's SyncContext when the
        // startup work ends, even if that work failed, because the continuation sets no condition.
        if (scene == TitleScreenScene.Name) runtime.Scenes.LoadScene(scene);
        else LoadWhenContentIsInstalled(runtime, scene);

        // A frame limit above 0 also switches to a fixed time step, which together with the fixed
        // seed makes limited runs repeatable.
        var host = new WindowHost(runtime, new WindowOptions
        {
            Width = settings.WindowWidth,
            Height = settings.WindowHeight,
            FrameLimit = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            FixedDelta = options.Frames > 0,
            TargetFps = options.FpsCap,
            Verbose = options.Verbose,
        });
        AutoplayDirector? autoplay = null;
        if (options.Autoplay is not null)
        {
            autoplay = new AutoplayDirector(host, options.ScreenshotFolder, options.Autoplay == LaunchOptions.QuickMatchAutoplay);
            host.AddHook(autoplay);
        }
        int exitCode = host.Run();
        // The host's own failure code takes precedence. The checks below apply only to autoplay,
        // where a clean exit still counts as failed if the goal was missed or a screenshot failed.
        if (exitCode != 0 || autoplay is null) return exitCode;
        if (!autoplay.Finished)
        {
            Console.Error.WriteLine("autoplay: " + autoplay.Goal + " was not reached within " + options.Frames + " frames.");
            return 1;
        }
        if (host.FailedScreenshots > 0) return 1;
        return 0;
    }
}
