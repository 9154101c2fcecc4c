using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Nettlerun.Engine.Window;

/// <summary>
/// Runs a runtime in a desktop window: reads input, ticks, draws the world then the screen list onto a
/// 1280x720 canvas, and shows the canvas letterboxed in the window at whatever size it has.
/// </summary>
public sealed class WindowHost
{
    private readonly EngineRuntime runtime;
    private readonly WindowOptions options;
    private readonly List<IWindowHook> hooks = new();

    public WindowHost(EngineRuntime runtime, WindowOptions options)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        hooks.Add(new AudioHook());
    }

    private string? requestedScreenshot;

    /// <summary>Frames shown so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Screenshots asked for with <see cref="RequestScreenshot"/> that could not be written.</summary>
    public int FailedScreenshots { get; private set; }

    /// <summary>Saves the canvas as a PNG once the current frame is drawn (call from a hook's frame step).</summary>
    public void RequestScreenshot(string path) => requestedScreenshot = path ?? throw new ArgumentNullException(nameof(path));

    public void AddHook(IWindowHook hook) => hooks.Add(hook ?? throw new ArgumentNullException(nameof(hook)));

    /// <summary>Runs until the window closes, the game quits or the frame limit is reached; returns the exit code.</summary>
    public int Run()
    {
        if (!DisplayProbe.CanOpenWindow(out string problem))
        {
            Log.Error(problem);
            return 1;
        }
        NativeMessages.Route();
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        // No multisampling: the game draws into a canvas texture and the window shows one quad of it, where
        // MSAA smooths nothing and costs much of each frame under software GL.
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened.");
            return 1;
        }

        // Escape belongs to the game (back buttons), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        // 0 lifts the cap, for measuring.
        Raylib.SetTargetFPS(Math.Max(options.TargetFps, 0));

        var canvas = Raylib.LoadRenderTexture((int)FrameDrawing.ReferenceWidth, (int)FrameDrawing.ReferenceHeight);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        var textures = new TextureCache();
        var text = new RaylibText();
        var renderer = new DrawListRenderer(textures, text);
        var input = new InputReader();
        TextMetrics.Measure = text.Measure;
        foreach (var hook in hooks) hook.OnWindowOpened();

        int exitCode = 0;
        try
        {
            exitCode = Loop(canvas, renderer, input);
        }
        finally
        {
            foreach (var hook in hooks) hook.OnWindowClosing();
            TextMetrics.Measure = null!;
            textures.Dispose();
            Raylib.UnloadRenderTexture(canvas);
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private int Loop(RenderTexture2D canvas, DrawListRenderer renderer, InputReader input)
    {
        float fixedDelta = options.TargetFps > 0 ? 1f / options.TargetFps : 1f / 60f;
        while (!Raylib.WindowShouldClose())
        {
            var letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            input.Read(runtime.Input, letterbox);
            runtime.Tick(options.FixedDelta ? fixedDelta : Raylib.GetFrameTime());
            foreach (var hook in hooks) hook.OnFrame(runtime);

            var drawing = runtime.Drawing;
            Raylib.BeginTextureMode(canvas);
            Raylib.ClearBackground(ColorConversion.ToRaylib(drawing.ClearColor));
            renderer.DrawFrame(drawing);
            Raylib.EndTextureMode();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(RColor.Black);
            var d = letterbox.Destination;
            // Render textures are stored bottom-up: a negative source height turns the canvas the right way.
            Raylib.DrawTexturePro(canvas.Texture,
                new Rectangle(0, 0, FrameDrawing.ReferenceWidth, -FrameDrawing.ReferenceHeight),
                new Rectangle(d.X, d.Y, d.Width, d.Height), System.Numerics.Vector2.Zero, 0, RColor.White);
            Raylib.EndDrawing();
            FrameCount++;
            if (FrameCount == 1) LogFirstFrame();
            if (requestedScreenshot is { } requested)
            {
                requestedScreenshot = null;
                if (SaveScreenshot(canvas, requested) != 0) FailedScreenshots++;
            }

            if (options.FrameLimit > 0 && FrameCount >= options.FrameLimit)
                return options.ScreenshotPath is null ? 0 : SaveScreenshot(canvas, options.ScreenshotPath);
            if (runtime.QuitRequested) return 0;
        }
        return 0;
    }

    // For measuring the start: the log files keep how long the first picture took.
    private static void LogFirstFrame()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        var since = DateTime.Now - process.StartTime;
        Log.Info($"First frame shown {since.TotalMilliseconds:F0} ms after the process started.");
    }

    private static int SaveScreenshot(RenderTexture2D canvas, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var image = Raylib.LoadImageFromTexture(canvas.Texture);
            Raylib.ImageFlipVertical(ref image);
            bool saved = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (saved) return 0;
            Log.Error($"The screenshot could not be written to {full}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot could not be written: {ex.Message}");
        }
        return 1;
    }
}
