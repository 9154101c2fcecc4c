using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>
/// The input of one frame. The backend (or a test) writes the current state with the Set methods
/// before the tick; <see cref="BeginFrame"/> turns changes into pressed and released edges.
/// </summary>
public sealed class InputState
{
    public const int MaxGamepads = 4;
    public const int MaxTouches = 10;

    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] keysBefore = new bool[(int)Key.Count];
    private readonly bool[] keysPressedBetween = new bool[(int)Key.Count];
    private readonly bool[] mouse = new bool[3];
    private readonly bool[] mouseBefore = new bool[3];
    private readonly bool[,] pads = new bool[MaxGamepads, (int)GamepadButton.Count];
    private readonly bool[,] padsBefore = new bool[MaxGamepads, (int)GamepadButton.Count];
    private readonly Vector2[] leftSticks = new Vector2[MaxGamepads];
    private readonly bool[] padConnected = new bool[MaxGamepads];
    private readonly List<char> typedPending = new();
    private readonly List<char> typed = new();
    private float wheelPending;
    private readonly bool[] fingerDown = new bool[MaxTouches];
    private readonly bool[] fingerDownBefore = new bool[MaxTouches];
    private readonly Vector2[] fingerPosition = new Vector2[MaxTouches];
    private readonly Vector2[] fingerPositionBefore = new Vector2[MaxTouches];
    private readonly Touch[] touches = new Touch[MaxTouches];

    // Written by the backend ------------------------------------------------

    public void SetKey(Key key, bool down) => keys[(int)key] = down;

    /// <summary>
    /// A press the backend saw since the last frame, reported even when the key is up again by now: the next frame
    /// sees the key held for that one frame, so a tap shorter than a frame is never lost.
    /// </summary>
    public void AddKeyPress(Key key)
    {
        if (key is > Key.None and < Key.Count) keysPressedBetween[(int)key] = true;
    }

    public void SetMouseButton(MouseButton button, bool down) => mouse[(int)button] = down;

    /// <summary>Pointer in reference-canvas pixels (1280x720, y down).</summary>
    public void SetPointer(Vector2 position) => PointerPosition = position;

    public void AddWheel(float delta) => wheelPending += delta;

    public void AddTypedChar(char c) => typedPending.Add(c);

    public void SetGamepad(int pad, bool connected, Vector2 leftStick)
    {
        if ((uint)pad >= MaxGamepads) return;
        padConnected[pad] = connected;
        leftSticks[pad] = leftStick;
    }

    public void SetGamepadButton(int pad, GamepadButton button, bool down)
    {
        if ((uint)pad < MaxGamepads) pads[pad, (int)button] = down;
    }

    /// <summary>A finger's state now; the backend reports the left mouse button as finger 0.</summary>
    public void SetTouch(int fingerId, bool down, Vector2 position)
    {
        if ((uint)fingerId >= MaxTouches) return;
        fingerDown[fingerId] = down;
        // A lifted finger keeps where it was last seen, so its Ended touch has a position.
        if (down || !fingerDownBefore[fingerId]) fingerPosition[fingerId] = position;
    }

    /// <summary>Called by the loop at the start of a frame: this frame's edges are relative to the previous frame.</summary>
    internal void BeginFrame()
    {
        for (int k = 1; k < keys.Length; k++)
        {
            if (!keysPressedBetween[k]) continue;
            keysPressedBetween[k] = false;
            if (!keysBefore[k]) keys[k] = true;
        }
        typed.Clear();
        typed.AddRange(typedPending);
        typedPending.Clear();
        WheelDelta = wheelPending;
        wheelPending = 0;
        PointerDelta = PointerPosition - previousPointer;
        previousPointer = PointerPosition;
        CollectTouches();
    }

    private void CollectTouches()
    {
        TouchCount = 0;
        for (int id = 0; id < MaxTouches; id++)
        {
            bool now = fingerDown[id], before = fingerDownBefore[id];
            if (!now && !before) continue;
            var delta = before && now ? fingerPosition[id] - fingerPositionBefore[id] : Vector2.Zero;
            var phase = !before ? TouchPhase.Began
                : !now ? TouchPhase.Ended
                : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            touches[TouchCount++] = new Touch(id, fingerPosition[id], delta, phase);
        }
    }

    /// <summary>Called at the end of a frame to remember this frame's state.</summary>
    internal void EndFrame()
    {
        Array.Copy(keys, keysBefore, keys.Length);
        Array.Copy(mouse, mouseBefore, mouse.Length);
        Array.Copy(pads, padsBefore, pads.Length);
        Array.Copy(fingerDown, fingerDownBefore, fingerDown.Length);
        Array.Copy(fingerPosition, fingerPositionBefore, fingerPosition.Length);
    }

    private Vector2 previousPointer;

    // Read by the game --------------------------------------------------------

    public bool GetKey(Key key) => keys[(int)key];

    public bool GetKeyDown(Key key) => keys[(int)key] && !keysBefore[(int)key];

    public bool GetKeyUp(Key key) => !keys[(int)key] && keysBefore[(int)key];

    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < keys.Length; i++)
                if (keys[i] && !keysBefore[i]) return true;
            return false;
        }
    }

    public bool GetMouseButton(MouseButton b) => mouse[(int)b];

    public bool GetMouseButtonDown(MouseButton b) => mouse[(int)b] && !mouseBefore[(int)b];

    public bool GetMouseButtonUp(MouseButton b) => !mouse[(int)b] && mouseBefore[(int)b];

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public float WheelDelta { get; private set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public IReadOnlyList<char> TypedChars => typed;

    /// <summary>Fingers down this frame plus those lifted since the last one, in finger order.</summary>
    public int TouchCount { get; private set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return touches[index];
    }

    public bool IsGamepadConnected(int pad) => (uint)pad < MaxGamepads && padConnected[pad];

    public Vector2 GetLeftStick(int pad) => (uint)pad < MaxGamepads ? leftSticks[pad] : Vector2.Zero;

    public bool GetGamepadButton(int pad, GamepadButton b) => (uint)pad < MaxGamepads && pads[pad, (int)b];

    public bool GetGamepadButtonDown(int pad, GamepadButton b)
        => (uint)pad < MaxGamepads && pads[pad, (int)b] && !padsBefore[pad, (int)b];

    public bool GetGamepadButtonUp(int pad, GamepadButton b)
        => (uint)pad < MaxGamepads && !pads[pad, (int)b] && padsBefore[pad, (int)b];
}
