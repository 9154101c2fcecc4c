namespace Nettlerun.Engine.Window;

/// <summary>How the window opens and when it closes by itself.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Nettlerun";

    public int Width { get; init; } = (int)FrameDrawing.ReferenceWidth;

    public int Height { get; init; } = (int)FrameDrawing.ReferenceHeight;

    public bool Resizable { get; init; } = true;

    /// <summary>Frames per second at most; 0 draws as fast as it can.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>The window library's informational messages go to the log as well.</summary>
    public bool Verbose { get; init; }

    /// <summary>Quit after this many frames (0 runs until closed).</summary>
    public int FrameLimit { get; init; }

    /// <summary>Saves the canvas as a PNG here after <see cref="FrameLimit"/> frames, then quits.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Ticks with a fixed delta instead of the measured one, so limited runs look the same every time.</summary>
    public bool FixedDelta { get; init; }
}
