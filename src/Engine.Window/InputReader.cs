/*
 * Polls Raylib and writes what it finds into the engine's InputState. BuildKeyMap makes a table
 * from engine key to Raylib key and the constructor inverts it: held keys are asked for by engine
 * key, while the queue of presses yields Raylib's codes. Mouse positions pass through the
 * letterbox, so the game sees reference coordinates whatever the window's size. Read empties
 * Raylib's key and character queues, so a second call in the same frame would find no presses or
 * typed text.
 */
using System.Numerics;
using Raylib_cs;
using EngineKey = Nettlerun.Engine.Key;
using EngineMouse = Nettlerun.Engine.MouseButton;
using EnginePad = Nettlerun.Engine.GamepadButton;

namespace Nettlerun.Engine.Window;

/// <summary>Copies Raylib's keyboard, mouse and gamepad state into the engine's input model each frame.</summary>
internal sealed class InputReader
{
    /// <summary>
    /// Indexed by engine key, with KeyboardKey.Null where Raylib has no counterpart set. Field
    /// initialisers run before the constructor body, which relies on this table being filled.
    /// </summary>
    private readonly KeyboardKey[] keyMap = BuildKeyMap();
    private readonly Dictionary<KeyboardKey, EngineKey> engineKeys = new();

    public InputReader()
    {
        // Two engine keys sharing a Raylib key would leave only the later one here, so the table
        // should stay one to one.
        for (int k = 1; k < keyMap.Length; k++)
            if (keyMap[k] != KeyboardKey.Null) engineKeys[keyMap[k]] = (EngineKey)k;
    }

    /// <summary>
    /// Face buttons are matched by position, not by label: South is the lowest one whatever the pad
    /// prints on it.
    /// </summary>
    private static readonly (EnginePad Engine, Raylib_cs.GamepadButton Raylib)[] padMap =
    {
        (EnginePad.South, Raylib_cs.GamepadButton.RightFaceDown),
        (EnginePad.East, Raylib_cs.GamepadButton.RightFaceRight),
        (EnginePad.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (EnginePad.North, Raylib_cs.GamepadButton.RightFaceUp),
        (EnginePad.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (EnginePad.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (EnginePad.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (EnginePad.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (EnginePad.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (EnginePad.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (EnginePad.Start, Raylib_cs.GamepadButton.MiddleRight),
        (EnginePad.Select, Raylib_cs.GamepadButton.MiddleLeft),
    };

    public void Read(InputState input, Letterbox letterbox)
    {
        // Every mapped key is written, held or not, so a release reaches the engine as false.
        for (int k = 1; k < keyMap.Length; k++)
            if (keyMap[k] != KeyboardKey.Null) input.SetKey((EngineKey)k, Raylib.IsKeyDown(keyMap[k]));
        // Raylib queues every press of the frame, so a key already released again still counts.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            if (engineKeys.TryGetValue(key, out var pressed)) input.AddKeyPress(pressed);

        // Used for both the mouse pointer and the simulated finger, so the two agree within a
        // frame.
        var pointer = letterbox.ToReference(Raylib.GetMousePosition());
        input.SetPointer(pointer);
        bool left = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        input.SetMouseButton(EngineMouse.Left, left);
        input.SetMouseButton(EngineMouse.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(EngineMouse.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        // The desktop has no touch screen: the left button is the one finger, so touch controls work with a mouse.
        input.SetTouch(0, left, pointer);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);

        // Raylib hands out whole code points and 0 once the queue is empty. One above U+FFFF does
        // not fit a single char and is passed over.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) input.AddTypedChar((char)c);

        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            bool connected = Raylib.IsGamepadAvailable(pad);
            // Raylib's stick y grows downwards; the game's grows upwards like the world.
            var stick = connected
                ? new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY))
                : Vector2.Zero;
            // An absent pad is written too, with a centred stick and, below, released buttons, so
            // unplugging one in mid-press leaves nothing held.
            input.SetGamepad(pad, connected, stick);
            foreach (var (engine, raylib) in padMap)
                input.SetGamepadButton(pad, engine, connected && Raylib.IsGamepadButtonDown(pad, raylib));
        }
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        // Raylib's Null is 0, so entries not assigned below count as unmapped.
        var map = new KeyboardKey[(int)EngineKey.Count];
        // The three loops need letters, digits and function keys to be consecutive and in the same
        // order in both enums: i = 2 pairs the engine's A + 2 with Raylib's C. A key added to the
        // engine needs its own entry in this method, or Read passes over it.
        for (int i = 0; i < 26; i++) map[(int)EngineKey.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)EngineKey.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)EngineKey.F1 + i] = KeyboardKey.F1 + i;
        map[(int)EngineKey.Space] = KeyboardKey.Space;
        map[(int)EngineKey.Enter] = KeyboardKey.Enter;
        map[(int)EngineKey.Escape] = KeyboardKey.Escape;
        map[(int)EngineKey.Backspace] = KeyboardKey.Backspace;
        map[(int)EngineKey.Tab] = KeyboardKey.Tab;
        map[(int)EngineKey.Delete] = KeyboardKey.Delete;
        map[(int)EngineKey.Home] = KeyboardKey.Home;
        map[(int)EngineKey.End] = KeyboardKey.End;
        map[(int)EngineKey.Left] = KeyboardKey.Left;
        map[(int)EngineKey.Right] = KeyboardKey.Right;
        map[(int)EngineKey.Up] = KeyboardKey.Up;
        map[(int)EngineKey.Down] = KeyboardKey.Down;
        map[(int)EngineKey.LeftShift] = KeyboardKey.LeftShift;
        map[(int)EngineKey.RightShift] = KeyboardKey.RightShift;
        map[(int)EngineKey.LeftControl] = KeyboardKey.LeftControl;
        map[(int)EngineKey.RightControl] = KeyboardKey.RightControl;
        map[(int)EngineKey.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)EngineKey.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }
}
