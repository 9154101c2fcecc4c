/*
 * Wraps a headless host and its UI system, and turns player actions into input state followed by
 * frames. The action methods change Input and then call Step, because the UI reacts to input when
 * a frame runs.
 */
using System.Numerics;
using Nettlerun.Engine.UI;

namespace Nettlerun.Engine.Tests.UI;

/// <summary>Drives a headless host the way a player would: pointer presses, keys, frames.</summary>
internal sealed class UITestKit
{
    public UITestKit(Vector2? window = null)
    {
        Host = new HeadlessHost();
        UI = UISystem.For(Host.Runtime);
        if (window is { } w) UI.WindowSize = w;
    }

    public HeadlessHost Host { get; }

    public UISystem UI { get; }

    public InputState Input => Host.Runtime.Input;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Click(Vector2 at) => Click(at, at);

    /// <summary>Presses at one point and releases at another, a frame each, then lets a frame pass.</summary>
    public void Click(Vector2 down, Vector2 up)
    {
        Input.SetPointer(down);
        // The pointer arrives a frame ahead of the press, so the press meets an element already
        // under the pointer.
        Step();
        Input.SetMouseButton(MouseButton.Left, true);
        Step();
        Input.SetPointer(up);
        Input.SetMouseButton(MouseButton.Left, false);
        Step();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Input.SetPointer(from);
        Step();
        Input.SetMouseButton(MouseButton.Left, true);
        Step();
        // Five steps from 0 to 100 stop at 20, 40, 60, 80 and 100. With zero steps the button is
        // released where it was pressed.
        for (int i = 1; i <= steps; i++)
        {
            Input.SetPointer(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        Input.SetMouseButton(MouseButton.Left, false);
        Step();
    }

    public void Press(Key key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    public void Type(string text)
    {
        // The whole text is queued first and goes into a single frame.
        foreach (char c in text) Input.AddTypedChar(c);
        Step();
    }
}
