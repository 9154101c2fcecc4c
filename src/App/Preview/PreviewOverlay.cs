/*
 * Draws the quit hint and handles Escape for the preview. It is a system of the runtime, not an
 * object of the scene, so both input and drawing first ask whether the preview scene is loaded.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.App.Preview;

/// <summary>The preview's screen layer: a hint bar, and Escape to quit while the preview is showing.</summary>
public sealed class PreviewOverlay : EngineSystem
{
    private const string Hint = "Esc quits";

    public override void EarlyUpdate()
    {
        if (Showing && Runtime.Input.GetKeyDown(Key.Escape)) Runtime.QuitRequested = true;
    }

    public override void Render()
    {
        if (!Showing) return;
        var screen = Runtime.Drawing.Screen;
        const float fontSize = 20f;
        var size = TextMetrics.MeasureText(Hint, fontSize);
        // The bar ends 20 units from the right edge: 44 is that margin plus 24 of padding. The
        // text below starts at half the padding, 12 across and 8 down, so change these numbers
        // together.
        var bar = new Rect(FrameDrawing.ReferenceWidth - size.X - 44, 20, size.X + 24, size.Y + 16);
        screen.RoundedRect(bar, 1f, Color.Black.WithAlpha(0.45f));
        screen.RoundedRectOutline(bar, 1f, 2f, Color.White.WithAlpha(0.5f));
        screen.Text(Hint, new Vector2(bar.X + 12, bar.Y + 8), fontSize, Color.White);
    }

    private bool Showing => Runtime.Scenes.IsLoaded(PreviewScene.Name);
}
