/*
 * Turns the argument array into one checked result, or a one-line reason for refusing it. TryParse
 * walks the array once, left to right, and moves its index past each value an option consumes;
 * TryTakePath does this for the path options. Rules that span several options wait until the loop
 * ends, so options may come in any order. The result is meaningful only when TryParse returns
 * true, because a refusal leaves it partly filled.
 */
namespace Nettlerun.App;

/// <summary>
/// The executable's arguments: the <c>upload-catalogue</c> command, or a game run with <c>--frames N</c> (quit
/// after N frames), <c>--screenshot PATH</c> (a PNG of the last one), <c>--autoplay guest</c> (plays the start as
/// a guest) and <c>--screenshots DIR</c> (with autoplay: PNGs of the title, loading scene and menu).
/// </summary>
public sealed class CommandLine
{
    public const string UploadCatalogueCommand = "upload-catalogue";
    public const string GuestAutoplay = "guest";
    public const string Usage = "usage: Nettlerun [upload-catalogue] | [--frames N] [--screenshot PATH] [--autoplay guest [--screenshots DIR]]";
    private const int DefaultScreenshotFrames = 60;
    private const int DefaultAutoplayFrames = 3600;

    public bool UploadCatalogue { get; private set; }

    /// <summary>
    /// Still 0 after a successful parse only when --frames, --screenshot and --autoplay were all
    /// absent.
    /// </summary>
    public int Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public string? Autoplay { get; private set; }

    public string? ScreenshotFolder { get; private set; }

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
                // Anywhere but first, the command falls through to the default case and is refused
                // as an unknown argument.
                case UploadCatalogueCommand when i == 0:
                    result.UploadCatalogue = true;
                    break;
                case "--frames":
                    // The length test runs before the index moves, so a trailing --frames cannot
                    // read past the array. NumberStyles.None admits digits only: "+5", "-5" and
                    // "1,000" fail, as does a number too large for int.
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    {
                        error = "--frames needs a positive whole number.";
                        return false;
                    }
                    result.Frames = frames;
                    break;
                case "--screenshot":
                    if (!TryTakePath(args, ref i, out string? path))
                    {
                        error = "--screenshot needs a file path.";
                        return false;
                    }
                    result.ScreenshotPath = path;
                    break;
                case "--screenshots":
                    if (!TryTakePath(args, ref i, out string? folder))
                    {
                        error = "--screenshots needs a folder.";
                        return false;
                    }
                    result.ScreenshotFolder = folder;
                    break;
                case "--autoplay":
                    if (i + 1 >= args.Length || args[i + 1] != GuestAutoplay)
                    {
                        error = "--autoplay takes \"guest\".";
                        return false;
                    }
                    result.Autoplay = args[++i];
                    break;
                case "--help" or "-h":
                    result.ShowHelp = true;
                    break;
                default:
                    error = $"Unknown argument \"{args[i]}\".";
                    return false;
            }
        }
        // Counts the raw arguments, so even "upload-catalogue --help" is refused.
        if (result.UploadCatalogue && args.Length > 1)
        {
            error = UploadCatalogueCommand + " takes no options.";
            return false;
        }
        if (result.ScreenshotFolder is not null && result.Autoplay is null)
        {
            error = "--screenshots needs --autoplay: it saves the moments the autoplay reaches.";
            return false;
        }
        // An explicit 0 was refused above, so 0 here means not given. With both --autoplay and
        // --screenshot the autoplay default wins: 3600 frames, not 60.
        if (result.Frames == 0)
        {
            // A bound on every unattended run, so a stuck start fails instead of hanging.
            if (result.Autoplay is not null) result.Frames = DefaultAutoplayFrames;
            else if (result.ScreenshotPath is not null) result.Frames = DefaultScreenshotFrames;
        }
        return true;
    }

    /// <summary>
    /// Moves the index only on success, leaving it on the value so that the loop's own increment
    /// reaches the next option. A value starting with "--" counts as missing: "--screenshot
    /// --frames 5" fails instead of naming a file "--frames".
    /// </summary>
    private static bool TryTakePath(string[] args, ref int i, out string? path)
    {
        path = null;
        if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return false;
        path = args[++i];
        return true;
    }
}
