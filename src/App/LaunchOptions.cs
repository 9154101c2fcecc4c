using Nettlerun.Game.Core;

namespace Nettlerun.App;

/// <summary>What a game run was asked for on the command line.</summary>
public sealed class LaunchOptions
{
    public const string GuestAutoplay = "guest";
    public const string QuickMatchAutoplay = "quickmatch";
    public const int DefaultFpsCap = 60;

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    /// <summary>A PNG of the last frame.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>"guest" plays the start unattended; "quickmatch" goes on from the menu through an online quick match to its results.</summary>
    public string? Autoplay { get; init; }

    /// <summary>With autoplay: PNGs of the moments it reaches.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>The scene opened in place of "Title Screen".</summary>
    public string? Scene { get; init; }

    /// <summary>The mode the opened scene runs.</summary>
    public GameMode.Modes? Mode { get; init; }

    /// <summary>Frames per second at most; 0 lifts the cap.</summary>
    public int FpsCap { get; init; } = DefaultFpsCap;

    /// <summary>The random seed of a limited run; none keeps the fixed default.</summary>
    public int? Seed { get; init; }

    /// <summary>Every log message on the console, not only warnings and errors.</summary>
    public bool Verbose { get; init; }
}
