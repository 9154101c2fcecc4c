using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Nettlerun.Engine.Window;

/// <summary>
/// A small window that shows why the game cannot start, for a player who launched it without a console. It
/// closes on Enter, Escape or the window's close button, or after a frame limit for unattended runs.
/// </summary>
public static class MessageWindow
{
    private const int Width = 760;
    private const int Height = 320;
    private const int FontSize = 20;
    private const int Margin = 28;

    /// <summary>Shows the message; false when no window could be opened (the console line is then all there is).</summary>
    public static bool Show(string title, string message, int frameLimit = 0)
    {
        if (!DisplayProbe.CanOpenWindow(out _)) return false;
        NativeMessages.Route();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, title);
        if (!Raylib.IsWindowReady()) return false;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(30);
            var lines = Wrap(message, Width - 2 * Margin);
            for (int frame = 1; !Raylib.WindowShouldClose(); frame++)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Escape)) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new RColor(36, 28, 72, 255));
                Raylib.DrawText(title, Margin, Margin, FontSize + 8, new RColor(255, 214, 92, 255));
                for (int i = 0; i < lines.Count; i++)
                    Raylib.DrawText(lines[i], Margin, Margin + 52 + i * (FontSize + 6), FontSize, RColor.White);
                Raylib.DrawText("Press Enter or Escape to close.", Margin, Height - Margin - FontSize, FontSize, new RColor(200, 200, 220, 255));
                Raylib.EndDrawing();
                if (frameLimit > 0 && frame >= frameLimit) break;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return true;
    }

    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = string.Empty;
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Raylib.MeasureText(candidate, FontSize) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            lines.Add(line);
        }
        return lines;
    }
}
