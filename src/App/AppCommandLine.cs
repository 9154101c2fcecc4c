/*
 * Defines the command line and turns a parsed one into a game run or a catalogue upload. The
 * options are static and shared: the static constructor attaches their value checks, Build puts
 * them on the root command with its actions, and ToOptions reads them back into LaunchOptions.
 * Build takes the two runners as delegates, so parsing stays apart from starting anything. It also
 * wraps the standard help action, so that the root's help ends with the settings and the data
 * folder.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using Nettlerun.Game.Core;

namespace Nettlerun.App;

/// <summary>
/// The executable's command line: a game run with its options, or the <c>upload-catalogue</c> command. Help,
/// errors and completions follow .NET's conventions; the help also lists the settings and their variables.
/// </summary>
public static class AppCommandLine
{
    public const string UploadCatalogueCommand = "upload-catalogue";
    /// <summary>
    /// Frame bounds that ToOptions fills in when --frames is absent.
    /// </summary>
    private const int DefaultScreenshotFrames = 60;
    private const int DefaultAutoplayFrames = 3600;

    /// <summary>
    /// Recursive lets the option follow upload-catalogue as well, and that command's action reads
    /// it too.
    /// </summary>
    private static readonly Option<bool> Verbose = new("--verbose", "-v")
    {
        Description = "Show every log message on the console, not only warnings and errors.",
        Recursive = true,
    };

    /// <summary>
    /// When absent this reads as 0, which ToOptions takes as "no bound given"; its validator
    /// refuses a typed 0, so the two cannot be confused.
    /// </summary>
    private static readonly Option<int> Frames = new("--frames")
    {
        Description = "Close the game after N frames (ticked at a fixed step, so runs repeat).",
        HelpName = "N",
    };

    private static readonly Option<string> Screenshot = new("--screenshot")
    {
        Description = "Save a PNG of the last frame (60 frames unless --frames says otherwise).",
        HelpName = "PATH",
    };

    private static readonly Option<string> Autoplay = new("--autoplay")
    {
        Description = "Play the start unattended as a guest (the guest button, the tutorial, the menu) and quit at the menu; "
            + "quickmatch goes on through an online quick match and quits at its results.",
        HelpName = "guest|quickmatch",
    };

    private static readonly Option<string> Screenshots = new("--screenshots")
    {
        Description = "With --autoplay: save title.png, tutorial.png, loading.png and menu.png in this folder.",
        HelpName = "DIR",
    };

    private static readonly Option<string> Scene = new("--scene")
    {
        Description = "Open this registered scene instead of \"Title Screen\" (for development and screenshots), e.g. \"Kit Test\".",
        HelpName = "NAME",
    };

    private static readonly Option<string> Mode = new("--mode")
    {
        Description = "With --scene: the mode the scene runs (an arena plays it), e.g. \"Bomb\"; \"Steal\" otherwise.",
        HelpName = "MODE",
    };

    /// <summary>
    /// The factory supplies the default cap when the option is absent, which leaves 0 free to mean
    /// "no cap".
    /// </summary>
    private static readonly Option<int> FpsCap = new("--fps-cap")
    {
        Description = "Frames per second at most; 0 lifts the cap (for measuring).",
        HelpName = "N",
        DefaultValueFactory = _ => LaunchOptions.DefaultFpsCap,
    };

    /// <summary>
    /// Nullable, so an absent seed is null and differs from a given seed of 0.
    /// </summary>
    private static readonly Option<int?> Seed = new("--seed")
    {
        Description = "With --frames: the seed of the game's random draws (fixed by default, so runs repeat).",
        HelpName = "N",
    };

    /// <summary>The settings the help lists: name, variable, what it does.</summary>
    private static readonly (string Setting, string Variable, string Meaning)[] SettingRows =
    {
        ("windowWidth", "NETTLERUN_WINDOW_WIDTH", "window width in pixels (320-7680, default 1280)"),
        ("windowHeight", "NETTLERUN_WINDOW_HEIGHT", "window height in pixels (320-7680, default 720)"),
        ("cloudBackend", "NETTLERUN_CLOUD_BACKEND", "\"embedded\" (default): one SQLite file in the data folder; \"server\": the shared server at cloudServer"),
        ("cloudServer", "NETTLERUN_CLOUD_SERVER", "host:port or http(s)://host:port of the shared server, with cloudBackend \"server\""),
        ("roomServer", "NETTLERUN_ROOM_SERVER", "host or host:port of a room server; empty (default): one embedded in the game"),
        ("adminKey", "NETTLERUN_ADMIN_KEY", "key of upload-catalogue; keep it in the variable, not the file"),
    };

    /// <summary>
    /// Runs once, after the option fields are set, so calling Build repeatedly does not add the
    /// same validators again.
    /// </summary>
    static AppCommandLine()
    {
        Frames.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int>() <= 0) result.AddError("--frames needs a positive whole number.");
        });
        // Unlike --frames, 0 is a valid value here, so only negative numbers are refused.
        FpsCap.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int>() < 0) result.AddError("--fps-cap needs 0 or a positive whole number.");
        });
        Autoplay.AcceptOnlyFromAmong(LaunchOptions.GuestAutoplay, LaunchOptions.QuickMatchAutoplay);
        // Only the enum's own names pass, so the Enum.Parse in ToOptions gets a name it knows; a
        // number such as "1" is refused here, although Enum.Parse would accept it.
        Mode.AcceptOnlyFromAmong(Enum.GetNames<GameMode.Modes>());
    }

    /// <summary>The command tree; <paramref name="runGame"/> and <paramref name="runUpload"/> return the exit code.</summary>
    public static RootCommand Build(Func<LaunchOptions, int> runGame, Func<bool, int> runUpload)
    {
        var root = new RootCommand("Nettlerun: a 2D party platformer for up to four players or bots.")
        {
            Verbose, Frames, Screenshot, Autoplay, Screenshots, Scene, Mode, FpsCap, Seed,
        };
        // This check compares two options, so it sits on the command and not on either option.
        // "--screenshots shots" alone is an error; adding "--autoplay guest" satisfies it.
        root.Validators.Add(result =>
        {
            if (result.GetResult(Screenshots) is not null && result.GetResult(Autoplay) is null)
                result.AddError("--screenshots needs --autoplay: it saves the moments the autoplay reaches.");
        });
        root.SetAction(parsed => runGame(ToOptions(parsed)));

        var upload = new Command(UploadCatalogueCommand,
            "Publish the packaged catalogue into the configured store as the admin identity, updating what is there; "
            + "prints each item written, refused (with the reason) or failed, then the counts. Exits non-zero when anything was refused or failed.");
        // The upload gets only the verbose flag; the game options belong to the root and are not
        // recursive.
        upload.SetAction(parsed => runUpload(parsed.GetValue(Verbose)));
        root.Add(upload);

        // RootCommand adds the help option by itself, so it has to be found among the options. The
        // wrapper keeps the existing action and calls it first.
        foreach (var option in root.Options)
        {
            if (option is HelpOption { Action: SynchronousCommandLineAction help } helpOption)
                helpOption.Action = new HelpWithSettings(help);
        }
        return root;
    }

    /// <summary>The options of a game run, with the frame bound every unattended run gets.</summary>
    public static LaunchOptions ToOptions(ParseResult parsed)
    {
        string? autoplay = parsed.GetValue(Autoplay);
        string? screenshot = parsed.GetValue(Screenshot);
        // An explicit count wins over both defaults, and autoplay is tested before screenshot:
        // "--autoplay guest --screenshot a.png" gets 3600 frames, and a screenshot alone gets 60.
        // With none of the three, frames stays 0.
        int frames = parsed.GetValue(Frames);
        // A bound on every unattended run, so a stuck start fails instead of hanging.
        if (frames == 0 && autoplay is not null) frames = DefaultAutoplayFrames;
        else if (frames == 0 && screenshot is not null) frames = DefaultScreenshotFrames;
        return new LaunchOptions
        {
            Frames = frames,
            ScreenshotPath = screenshot,
            Autoplay = autoplay,
            ScreenshotFolder = parsed.GetValue(Screenshots),
            Scene = parsed.GetValue(Scene),
            Mode = parsed.GetValue(Mode) is { } mode ? Enum.Parse<GameMode.Modes>(mode) : null,
            FpsCap = parsed.GetValue(FpsCap),
            Seed = parsed.GetValue(Seed),
            Verbose = parsed.GetValue(Verbose),
        };
    }

    /// <summary>The standard help, followed (for the game itself) by the settings and the data folder.</summary>
    private sealed class HelpWithSettings : SynchronousCommandLineAction
    {
        /// <summary>
        /// The standard help action, which still writes the usual text and decides the exit code.
        /// </summary>
        private readonly SynchronousCommandLineAction help;

        public HelpWithSettings(SynchronousCommandLineAction help) => this.help = help;

        public override int Invoke(ParseResult parseResult)
        {
            int result = help.Invoke(parseResult);
            // A command's help is about that command only.
            if (parseResult.CommandResult.Command is RootCommand) WriteSettings(parseResult.InvocationConfiguration.Output);
            return result;
        }
    }

    /// <summary>
    /// Writes to the invocation's configured output, not straight to the console, so the settings
    /// go wherever the standard help went. The rows are a separate list from the names AppSettings
    /// reads: a setting added there needs a row in SettingRows to appear here.
    /// </summary>
    private static void WriteSettings(TextWriter output)
    {
        output.WriteLine("Settings:");
        output.WriteLine("  " + AppSettings.FileName + " beside the executable; each value can be overridden by its environment variable.");
        // The widths align the columns: the longest setting name has 12 characters in a field of
        // 14, the longest variable 23 in a field of 26. A longer name is not cut but pushes the
        // rest of its row to the right.
        foreach (var (setting, variable, meaning) in SettingRows)
            output.WriteLine($"  {setting,-14}{variable,-26}{meaning}");
        output.WriteLine();
        output.WriteLine("Data folder:");
        output.WriteLine("  " + Common.AppDataFolder.OverrideVariable + ", else $XDG_DATA_HOME/Nettlerun, else ~/.local/share/Nettlerun.");
        output.WriteLine("  Log files go to its \"" + LogFiles.FolderName + "\" folder.");
        output.WriteLine();
    }
}
