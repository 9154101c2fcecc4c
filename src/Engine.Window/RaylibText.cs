using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Nettlerun.Engine.Window;

/// <summary>
/// Text through Raylib's built-in font. Strings are encoded into one reused buffer and measures are
/// cached, so drawing and laying out the same texts each frame allocates nothing.
/// </summary>
internal sealed unsafe class RaylibText
{
    private const int MeasureCacheLimit = 4096;

    private readonly Font font;
    private readonly Dictionary<(string Text, float Size), Vector2> measures = new();
    private byte[] utf8 = new byte[512];

    public RaylibText()
    {
        font = Raylib.GetFontDefault();
    }

    /// <summary>Letter spacing that keeps the built-in font's proportions at any size.</summary>
    public float SpacingFor(float fontSize) => fontSize / Math.Max(1, font.BaseSize);

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return new Vector2(0, fontSize);
        if (measures.TryGetValue((text, fontSize), out var size)) return size;
        fixed (byte* p = Encode(text)) size = Raylib.MeasureTextEx(font, (sbyte*)p, fontSize, SpacingFor(fontSize));
        // Texts that change every frame (timers) would grow the cache without end.
        if (measures.Count >= MeasureCacheLimit) measures.Clear();
        measures[(text, fontSize)] = size;
        return size;
    }

    /// <summary>Draws with the anchor at the top of the first line: its left, centre or right by alignment.</summary>
    public void Draw(string text, Vector2 anchor, float fontSize, TextAlign align, float rotation, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        float width = Measure(text, fontSize).X;
        var origin = new Vector2(align switch { TextAlign.Center => width / 2, TextAlign.Right => width, _ => 0 }, 0);
        fixed (byte* p = Encode(text))
            Raylib.DrawTextPro(font, (sbyte*)p, anchor, origin, rotation, fontSize, SpacingFor(fontSize), color);
    }

    private byte[] Encode(string text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < needed) utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        int written = Encoding.UTF8.GetBytes(text, utf8);
        utf8[written] = 0;
        return utf8;
    }
}
