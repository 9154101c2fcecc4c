/*
 * Turns a string with optional colour tags into coloured runs and draws them inside a rectangle.
 * Changed settings only mark cached results stale; the work happens when Draw or a getter asks for
 * it. Parse reduces the source to plain characters with a colour index for each, EnsureLayout
 * settles the font size, and BuildLines cuts the characters into the lines and runs that Draw
 * places by alignment and scale. Size queries from layout groups leave those stored lines alone,
 * measuring at the set font size with caches of their own. Counting and building lines share
 * NextLineEnd, so both break at the same places.
 */
using System.Numerics;
using System.Text;

namespace Nettlerun.Engine.UI;

/// <summary>
/// A text in its rectangle: size, colour, alignment, word wrap, best fit, a visible-character limit and colour tags
/// (<c>&lt;color=#ff0000&gt;…&lt;/color&gt;</c>; <c>&lt;b&gt;</c> and <c>&lt;i&gt;</c> are accepted and dropped).
/// Lines are laid out again only when the text, its settings or its width change.
/// </summary>
public class UIText : Graphic
{
    /// <summary>
    /// A stretch of equally coloured characters within one line. X is its unscaled offset from the
    /// line's left edge, and a ColorIndex of -1 means the graphic's own colour.
    /// </summary>
    private struct Run
    {
        public string Text;
        public int ColorIndex;
        public float X;
    }

    /// <summary>
    /// A slice of the shared run list. Width covers the whole line, hidden characters included, so
    /// aligned text does not shift while it is being revealed.
    /// </summary>
    private struct Line
    {
        public int FirstRun;
        public int RunCount;
        public float Width;
    }

    private readonly List<Run> runs = new();
    private readonly List<Line> lines = new();
    private readonly List<Color> palette = new();
    /// <summary>
    /// Holds one entry per character of plain, either an index into palette or -1. Both Parse paths
    /// must keep the two the same length, as BuildLines indexes them together.
    /// </summary>
    private readonly List<int> charColor = new();
    private string text = string.Empty;
    private string plain = string.Empty;
    private float fontSize = 24f;
    private TextAnchor alignment;
    private bool wrap = true;
    private bool bestFit;
    private float minFontSize = 10f, maxFontSize = 40f;
    private int maxVisibleCharacters = -1;
    private bool richText = true;
    private float lineSpacing = 1.15f;
    /// <summary>
    /// Two flags are needed because reading ParsedText or a preferred size parses without laying
    /// out; the lines must still count as stale afterwards.
    /// </summary>
    private bool parseDirty = true, layoutDirty = true;
    private Vector2 laidSize = new(-1, -1);
    private float resolvedFontSize;

    public string Text { get => text; set => Set(ref text, value ?? string.Empty, parse: true); }

    public float FontSize { get => fontSize; set => Set(ref fontSize, MathF.Max(1f, value)); }

    public TextAnchor Alignment { get => alignment; set => Set(ref alignment, value); }

    /// <summary>Breaks lines at spaces to fit the width.</summary>
    public bool Wrap { get => wrap; set => Set(ref wrap, value); }

    /// <summary>Picks the largest size between the min and max at which the text fits its rectangle.</summary>
    public bool BestFit { get => bestFit; set => Set(ref bestFit, value); }

    /// <summary>
    /// May exceed the maximum; FitSize orders the two itself.
    /// </summary>
    public float MinFontSize { get => minFontSize; set => Set(ref minFontSize, MathF.Max(1f, value)); }

    public float MaxFontSize { get => maxFontSize; set => Set(ref maxFontSize, MathF.Max(1f, value)); }

    /// <summary>Only this many characters (tags not counted) are shown; -1 shows all. Layout stays that of the whole text.</summary>
    public int MaxVisibleCharacters { get => maxVisibleCharacters; set => Set(ref maxVisibleCharacters, Math.Max(-1, value)); }

    public bool RichText { get => richText; set => Set(ref richText, value, parse: true); }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get => lineSpacing; set => Set(ref lineSpacing, MathF.Max(0.1f, value)); }

    /// <summary>The text without its tags.</summary>
    public string ParsedText
    {
        get
        {
            Parse();
            return plain;
        }
    }

    /// <summary>Characters that can show (tags not counted).</summary>
    public int CharacterCount => ParsedText.Length;

    /// <summary>Font size used at the last layout (differs from <see cref="FontSize"/> under best fit).</summary>
    public float ResolvedFontSize
    {
        get
        {
            EnsureLayout(RectTransform.Size);
            return resolvedFontSize;
        }
    }

    public int LineCount
    {
        get
        {
            EnsureLayout(RectTransform.Size);
            return lines.Count;
        }
    }

    public override Vector2 PreferredSize
    {
        get
        {
            // Layout groups ask every frame; measuring allocates, so keep the answer until something changes.
            if (preferredValid) return preferred;
            Parse();
            float width = 0f;
            int start = 0;
            // Runs one step past the end so that the last paragraph, which has no newline after
            // it, is measured too. For "ab\ncd" it measures 0..2 at i = 2 and 3..5 at i = 5.
            for (int i = 0; i <= plain.Length; i++)
            {
                if (i < plain.Length && plain[i] != '\n') continue;
                width = MathF.Max(width, Measure(start, i, fontSize));
                start = i + 1;
            }
            // With infinite width only newlines break lines, matching the unwrapped width found
            // above.
            preferred = new Vector2(width, PreferredHeightFor(float.PositiveInfinity));
            preferredValid = true;
            return preferred;
        }
    }

    public override float PreferredHeightFor(float width)
    {
        // Remembers a single answer, for the last width asked; alternating between two widths
        // measures again each time.
        if (heightValid && heightWidth == width) return height;
        Parse();
        int count = CountLines(fontSize, wrap ? width : float.PositiveInfinity, out _);
        heightWidth = width;
        height = count * fontSize * lineSpacing;
        heightValid = true;
        return height;
    }

    private Vector2 preferred;
    private bool preferredValid, heightValid;
    private float heightWidth, height;

    protected internal override void Draw(UIDrawContext context)
    {
        var rt = RectTransform;
        EnsureLayout(rt.Size);
        if (lines.Count == 0) return;
        var rect = rt.WorldRect;
        var scale = rt.WorldScale;
        var baseColor = DrawColor;
        if (baseColor.A <= 0f) return;
        float lineHeight = resolvedFontSize * lineSpacing;
        float blockHeight = lines.Count * lineHeight;
        // Reads the enum value as row * 3 + column, so the order of its members matters. Value 5
        // gives row 1 and column 2: vertical 0.5 and horizontal 1, centred in height and flush
        // with the far side.
        float vertical = (int)alignment / 3 * 0.5f;
        float horizontal = (int)alignment % 3 * 0.5f;
        // The free space is unscaled, hence the scale factor. It turns negative when the block is
        // taller than the rectangle, and the overflow is then shared out by the same alignment
        // factor.
        float top = rect.Y + (rt.Size.Y - blockHeight) * vertical * MathF.Abs(scale.Y);
        // Pad the glyphs within their line box so the font size sits centred in the line.
        float lead = (lineHeight - resolvedFontSize) / 2;
        float drawSize = resolvedFontSize * MathF.Abs(scale.Y);
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float y = top + (l * lineHeight + lead) * MathF.Abs(scale.Y);
            float x = rect.X + (rt.Size.X - line.Width) * horizontal * MathF.Abs(scale.X);
            for (int r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = runs[r];
                // A tagged colour keeps its own hue but has its alpha multiplied by the base
                // alpha, so fading the graphic fades tagged words with it.
                var color = run.ColorIndex < 0 ? baseColor : palette[run.ColorIndex] with { A = palette[run.ColorIndex].A * baseColor.A };
                context.Text(run.Text, new Vector2(x + run.X * MathF.Abs(scale.X), y), drawSize, color);
            }
        }
    }

    // Layout -----------------------------------------------------------------------------------

    private void Set<T>(ref T field, T value, bool parse = false)
    {
        // Assigning an unchanged value costs one comparison and keeps every cache.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        layoutDirty = true;
        preferredValid = heightValid = false;
        if (parse) parseDirty = true;
    }

    private void EnsureLayout(Vector2 size)
    {
        // Height counts as well as width, since best fit depends on both.
        if (!layoutDirty && size == laidSize) return;
        Parse();
        laidSize = size;
        layoutDirty = false;
        resolvedFontSize = bestFit ? FitSize(size) : fontSize;
        BuildLines(resolvedFontSize, wrap ? size.X : float.PositiveInfinity);
    }

    /// <summary>
    /// Binary search over whole sizes, relying on a smaller size fitting wherever a larger one
    /// does. From 10 to 40 it tries 25; if that fits it goes on with 33, otherwise with 17. When
    /// nothing fits, the smallest size is returned.
    /// </summary>
    private float FitSize(Vector2 size)
    {
        int lo = (int)MathF.Ceiling(MathF.Min(minFontSize, maxFontSize)), hi = (int)MathF.Floor(MathF.Max(minFontSize, maxFontSize));
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            int count = CountLines(mid, wrap ? size.X : float.PositiveInfinity, out float widest);
            // The width test matters even with wrapping, because a single long word can stick out.
            // The 0.01 absorbs rounding.
            bool fits = count * mid * lineSpacing <= size.Y + 0.01f && widest <= size.X + 0.01f;
            if (fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    private int CountLines(float size, float width, out float widest)
    {
        int count = 0;
        widest = 0f;
        int start = 0;
        while (start <= plain.Length)
        {
            int end = NextLineEnd(start, size, width, out int next);
            widest = MathF.Max(widest, Measure(start, end, size));
            count++;
            // A next start beyond the length marks the end. A start equal to the length is still a
            // line, so "a\n" counts as two, the second empty.
            if (next > plain.Length) break;
            start = next;
        }
        return plain.Length == 0 ? 0 : count;
    }

    private void BuildLines(float size, float width)
    {
        runs.Clear();
        lines.Clear();
        if (plain.Length == 0) return;
        int visible = maxVisibleCharacters < 0 ? int.MaxValue : maxVisibleCharacters;
        int start = 0;
        while (start <= plain.Length)
        {
            int end = NextLineEnd(start, size, width, out int next);
            var line = new Line { FirstRun = runs.Count, Width = Measure(start, end, size) };
            // Lines past the visible limit get no runs but are still added, which keeps the block
            // height steady. With a limit of 3, "hello" yields only "hel".
            int shownEnd = Math.Min(end, visible);
            int runStart = start;
            while (runStart < shownEnd)
            {
                int color = charColor[runStart];
                int runEnd = runStart + 1;
                while (runEnd < shownEnd && charColor[runEnd] == color) runEnd++;
                // The offset measures the whole prefix from the line start instead of adding up
                // the widths of earlier runs.
                runs.Add(new Run { Text = plain[runStart..runEnd], ColorIndex = color, X = Measure(start, runStart, size) });
                runStart = runEnd;
            }
            line.RunCount = runs.Count - line.FirstRun;
            lines.Add(line);
            if (next > plain.Length) break;
            start = next;
        }
    }

    /// <summary>End (exclusive) of the line starting at <paramref name="start"/>, and where the next one starts.</summary>
    private int NextLineEnd(int start, float size, float width, out int next)
    {
        int hardEnd = plain.IndexOf('\n', start);
        if (hardEnd < 0) hardEnd = plain.Length;
        if (float.IsPositiveInfinity(width) || Measure(start, hardEnd, size) <= width)
        {
            next = hardEnd + 1;
            return hardEnd;
        }
        // Greedy: the last space that keeps the line within the width; a word longer than the width stands alone.
        int lastFit = -1;
        // For "aa bb cc" where only "aa bb" fits, the space at 5 is kept: the line ends at 5 and
        // the next starts at 6, so the breaking space belongs to neither.
        for (int i = start; i < hardEnd; i++)
        {
            if (plain[i] != ' ') continue;
            if (Measure(start, i, size) > width) break;
            lastFit = i;
        }
        // No usable space fits, so the first word is too wide. The line is cut at the space after
        // it, or runs on to the newline if there is none.
        if (lastFit <= start)
        {
            int space = plain.IndexOf(' ', start, hardEnd - start);
            if (space <= start) { next = hardEnd + 1; return hardEnd; }
            lastFit = space;
        }
        next = lastFit + 1;
        return lastFit;
    }

    private float Measure(int start, int end, float size)
        => end <= start ? 0f : TextMetrics.MeasureText(plain[start..end], size).X;

    private void Parse()
    {
        if (!parseDirty) return;
        parseDirty = false;
        palette.Clear();
        charColor.Clear();
        if (!richText || text.IndexOf('<') < 0)
        {
            plain = text;
            for (int i = 0; i < text.Length; i++) charColor.Add(-1);
            return;
        }
        var sb = new StringBuilder(text.Length);
        var stack = new List<int>();
        int i0 = 0;
        while (i0 < text.Length)
        {
            char ch = text[i0];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i0 + 1);
                // A rejected tag stays as visible text. Only its '<' is consumed, so a real tag
                // right behind it still works: "<<b>" leaves "<".
                if (close > 0 && TryTag(text.AsSpan(i0 + 1, close - i0 - 1), stack))
                {
                    i0 = close + 1;
                    continue;
                }
            }
            sb.Append(ch);
            // The innermost open tag wins, and one that is never closed colours the rest of the
            // text.
            charColor.Add(stack.Count == 0 ? -1 : stack[^1]);
            i0++;
        }
        plain = sb.ToString();
    }

    /// <summary>
    /// Returns true when the tag should vanish from the text. A closing colour tag with nothing
    /// open is swallowed as well.
    /// </summary>
    private bool TryTag(ReadOnlySpan<char> tag, List<int> stack)
    {
        if (tag is "b" or "/b" or "i" or "/i") return true;
        if (tag.SequenceEqual("/color"))
        {
            if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
            return true;
        }
        if (!tag.StartsWith("color=")) return false;
        var value = tag[6..].Trim('"').ToString();
        if (!TryColor(value, out var color)) return false;
        // Colours stay in the palette after their tag closes, because characters already parsed
        // refer to them by index.
        palette.Add(color);
        stack.Add(palette.Count - 1);
        return true;
    }

    private static bool TryColor(string value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        color = value.ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "grey" or "gray" => Color.Gray,
            _ => Color.Clear,
        };
        // Clear doubles as the mark for an unknown name, which makes TryTag reject the tag.
        return color != Color.Clear;
    }
}
