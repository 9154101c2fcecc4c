using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nettlerun.Engine.Window;

/// <summary>
/// Sends the window and sound libraries' own messages into the engine log instead of straight to the console:
/// Raylib's trace lines and, on Linux, ALSA's complaints on a machine without a sound card. They reach the log
/// files always and the console only at its Info level.
/// </summary>
internal static unsafe class NativeMessages
{
    private const int FormattedMax = 1024;
    private static bool routed;

    public static void Route()
    {
        if (routed) return;
        routed = true;
        if (OperatingSystem.IsLinux())
        {
            Raylib.SetTraceLogCallback(&OnTrace);
            SilenceAlsa();
        }
        else
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var buffer = stackalloc byte[FormattedMax];
            int length = vsnprintf(buffer, FormattedMax, text, args);
            var message = length <= 0 ? string.Empty : Marshal.PtrToStringUTF8((nint)buffer, Math.Min(length, FormattedMax - 1));
            // Raylib's own errors (no GL context, a failed upload) matter; its warnings are mostly the sound device's.
            Log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Warning : LogLevel.Info, "Raylib: " + message);
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }

    // ALSA prints through a process-wide handler; the audio backend loads the same library, so setting it here covers it.
    private static void SilenceAlsa()
    {
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnAlsaError);
    }

    // The handler is variadic in C; the fixed arguments come first, so reading only them is safe.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            Log.Info("ALSA: " + Marshal.PtrToStringUTF8((nint)function) + ": " + Marshal.PtrToStringUTF8((nint)format));
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
