using Nettlerun.Engine;
using Nettlerun.Engine.Window;
using Nettlerun.Game.Content;

namespace Nettlerun.App;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var commandLine, out string error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (commandLine.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        var settings = AppSettings.Load(Path.Combine(AppContext.BaseDirectory, AppSettings.FileName), Environment.GetEnvironmentVariable);
        if (commandLine.UploadCatalogue) return UploadCatalogueCommand.Run(settings, Console.Out);
        Log.Info(settings.Describe());

        // Limited runs are smoke tests: the same seed and frames every time.
        var runtime = commandLine.Frames > 0 ? new EngineRuntime() : new EngineRuntime(Environment.TickCount);
        RenderSystem.For(runtime);
        using var game = GameBootstrap.Start(runtime, settings);
        runtime.Scenes.LoadScene(TitleScreenScene.Name);

        var host = new WindowHost(runtime, new WindowOptions
        {
            Width = settings.WindowWidth,
            Height = settings.WindowHeight,
            FrameLimit = commandLine.Frames,
            ScreenshotPath = commandLine.ScreenshotPath,
            FixedDelta = commandLine.Frames > 0,
        });
        AutoplayDirector? autoplay = null;
        if (commandLine.Autoplay is not null)
        {
            autoplay = new AutoplayDirector(host, commandLine.ScreenshotFolder);
            host.AddHook(autoplay);
        }
        int exitCode = host.Run();
        if (exitCode != 0 || autoplay is null) return exitCode;
        if (!autoplay.Finished)
        {
            Console.Error.WriteLine("autoplay: the menu was not reached within " + commandLine.Frames + " frames.");
            return 1;
        }
        if (host.FailedScreenshots > 0) return 1;
        return 0;
    }
}
