using System.Diagnostics;
using System.Reflection;
using Nettlerun.Common;

namespace Nettlerun.Engine;

/// <summary>The app as a whole: its version, data folder, quitting, web links, clipboard and focus.</summary>
public static class Application
{
    private static string? version;

    /// <summary>
    /// The build number as integer text (compared as an integer with the remote version): the entry
    /// assembly's informational version when it is a plain number, else "1". The host may set it.
    /// </summary>
    public static string Version
    {
        get => version ??= ReadVersion();
        set => version = value;
    }

    /// <summary>Where the app keeps its files (see <see cref="AppDataFolder"/>); created user-only on first use.</summary>
    public static string DataFolder => AppDataFolder.Ensure();

    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Asks the host to close the app after the current frame.</summary>
    public static void Quit() => EngineRuntime.Current.QuitRequested = true;

    public static bool IsFocused => EngineRuntime.Current.IsFocused;

    /// <summary>Seconds of idleness before the screen may dim; kept only, as a desktop manages its own screen.</summary>
    public static int SleepTimeout { get; set; } = SleepTimeouts.SystemSetting;

    /// <summary>
    /// Opens a web address in the desktop's browser through its opener program (never a shell). Only
    /// absolute http and https addresses are opened; anything else is refused with a warning.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!TryParseWebAddress(url, out var address))
        {
            Log.Warning("Refused to open an address that is not an http or https link.");
            return false;
        }
        var opener = OpenerProgram();
        if (opener is null)
        {
            Log.Warning("No desktop opener is known on this system.");
            return false;
        }
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(address);
        try
        {
            return Launcher(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not start {opener}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Starts the opener; replaced in tests so no browser opens.</summary>
    internal static Func<ProcessStartInfo, bool> Launcher { get; set; } = static start =>
    {
        using var process = Process.Start(start);
        return process is not null;
    };

    internal static bool TryParseWebAddress(string? url, out string address)
    {
        address = string.Empty;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        address = uri.AbsoluteUri;
        return true;
    }

    private static string? OpenerProgram()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) return "xdg-open";
        if (OperatingSystem.IsMacOS()) return "open";
        if (OperatingSystem.IsWindows()) return "explorer.exe";
        return null;
    }

    private static string ReadVersion()
    {
        var info = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // Drop a "+commit" suffix the SDK may append.
        var plain = info?.Split('+')[0];
        return int.TryParse(plain, out var n) && n >= 0 ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "1";
    }
}
