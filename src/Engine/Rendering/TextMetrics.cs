using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>
/// Text size for layout. Headless it estimates from a fixed advance; the window backend
/// installs the real font's measure so wrapping and best fit match what is drawn.
/// </summary>
public static class TextMetrics
{
    public const float DefaultAdvance = 0.55f;

    private static Func<string, float, Vector2> measure = Estimate;

    public static Func<string, float, Vector2> Measure
    {
        get => measure;
        set => measure = value ?? Estimate;
    }

    public static Vector2 MeasureText(string text, float fontSize) => measure(text, fontSize);

    private static Vector2 Estimate(string text, float fontSize) => new(text.Length * fontSize * DefaultAdvance, fontSize);
}
