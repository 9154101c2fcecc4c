using Nettlerun.App.Preview;
using Nettlerun.Engine;
using Nettlerun.Engine.Window;

namespace Nettlerun.App;

public static class Program
{
    /// <summary>The scene the game opens on once the start-up content registers it.</summary>
    public const string TitleSceneName = "Title Screen";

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
        Log.Info(settings.Describe());

        // Limited runs are smoke tests: the same seed and frames every time.
        var runtime = commandLine.Frames > 0 ? new EngineRuntime() : new EngineRuntime(Environment.TickCount);
        RenderSystem.For(runtime);
        var catalogue = runtime.Scenes.Catalogue;
        using var game = GameBootstrap.Start(runtime, settings);
        PreviewScene.Register(runtime);
        runtime.Scenes.LoadScene(catalogue.Contains(TitleSceneName) ? TitleSceneName : PreviewScene.Name);

        var host = new WindowHost(runtime, new WindowOptions
        {
            Width = settings.WindowWidth,
            Height = settings.WindowHeight,
            FrameLimit = commandLine.Frames,
            ScreenshotPath = commandLine.ScreenshotPath,
            FixedDelta = commandLine.Frames > 0,
        });
        return host.Run();
    }
}
