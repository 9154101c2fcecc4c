namespace Nettlerun.App;

/// <summary>The executable's arguments: <c>--frames N</c> quits after N frames, <c>--screenshot PATH</c> also saves a PNG.</summary>
public sealed class CommandLine
{
    public const string Usage = "usage: Nettlerun [--frames N] [--screenshot PATH]";
    private const int DefaultScreenshotFrames = 60;

    public int Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Parses the arguments; false with a reason for anything it does not understand.</summary>
    public static bool TryParse(string[] args, out CommandLine result, out string error)
    {
        result = new CommandLine();
        error = string.Empty;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames":
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    {
                        error = "--frames needs a positive whole number.";
                        return false;
                    }
                    result.Frames = frames;
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = "--screenshot needs a file path.";
                        return false;
                    }
                    result.ScreenshotPath = args[++i];
                    break;
                case "--help" or "-h":
                    result.ShowHelp = true;
                    break;
                default:
                    error = $"Unknown argument \"{args[i]}\".";
                    return false;
            }
        }
        if (result.ScreenshotPath is not null && result.Frames == 0) result.Frames = DefaultScreenshotFrames;
        return true;
    }
}
