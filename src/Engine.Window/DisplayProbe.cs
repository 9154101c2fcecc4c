using System.Runtime.InteropServices;

namespace Nettlerun.Engine.Window;

/// <summary>
/// Whether a window can be opened at all, asked before the window library tries (without a display it crashes
/// instead of failing). On Linux the window library talks to an X server, so that is what is checked.
/// </summary>
public static unsafe class DisplayProbe
{
    public static bool CanOpenWindow(out string problem)
    {
        problem = string.Empty;
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            problem = "No display: the DISPLAY variable is not set, so the game window cannot be opened.";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            problem = "The X11 library (libX11.so.6) is missing, so the game window cannot be opened.";
            return false;
        }
        nint connection = ((delegate* unmanaged[Cdecl]<sbyte*, nint>)open)(null);
        if (connection == 0)
        {
            problem = $"The display \"{display}\" could not be opened, so the game window cannot be opened.";
            return false;
        }
        ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
        return true;
    }
}
