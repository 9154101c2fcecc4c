using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Nettlerun.App.Tests;

/// <summary>Runs the built game (the copy beside the tests) as a player would start it, with no display unless given one.</summary>
internal static class BuiltApp
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    public sealed record Result(int ExitCode, string Output, string[] Lines);

    /// <summary>
    /// Runs the app over a data folder. <paramref name="withoutPrivileges"/> drops the capabilities that let root
    /// ignore permission bits, so a read-only folder is read-only for this run even in CI as root.
    /// </summary>
    public static Result Run(string dataFolder, bool withoutPrivileges = false, string? display = null, params string[] args)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Nettlerun.dll");
        var dotnet = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (withoutPrivileges && IsRoot)
        {
            start.FileName = "setpriv";
            start.ArgumentList.Add("--bounding-set=-dac_override,-dac_read_search,-fowner");
            start.ArgumentList.Add(dotnet);
        }
        else
        {
            start.FileName = dotnet;
        }
        start.ArgumentList.Add(app);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["NETTLERUN_DATA_DIR"] = dataFolder;
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;

        using var process = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        var gate = new object();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (gate) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (gate) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the app did not end within " + Patience + ":\n" + output);
        }
        process.WaitForExit();
        string text;
        lock (gate) text = output.ToString();
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return new Result(process.ExitCode, text, lines);
    }

    public static bool IsRoot => OperatingSystem.IsLinux() && geteuid() == 0;

    [DllImport("libc")]
    private static extern uint geteuid();
}
