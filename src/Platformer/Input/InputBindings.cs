/*
 * Keeps two static tables, one from button names and one from player ids, to the keys and pad
 * inputs behind them. The static constructor fills them through LoadDefaults, Layout and Bind;
 * SetButton and SetAxes then replace single entries. A query finds its binding under the shared
 * lock, then reads the InputState after releasing it. InputManager caches the bindings it finds,
 * so a replacement reaches it only once InitializeButtons has cleared that cache.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// The one place where named inputs ("Player1_Jump", "Player2_Horizontal") meet keys and gamepads:
/// four keyboard layouts that share one keyboard, and gamepad n for player n + 1.
/// </summary>
public static class InputBindings
{
    /// <summary>Keys and pad buttons of one named button.</summary>
    public sealed class ButtonBinding
    {
        public Key[] Keys = Array.Empty<Key>();
        /// <summary>
        /// Negative means no gamepad, so only the keys are read.
        /// </summary>
        public int Gamepad = -1;
        public GamepadButton[] PadButtons = Array.Empty<GamepadButton>();

        public bool IsHeld(InputState input)
        {
            foreach (var k in Keys)
                if (input.GetKey(k)) return true;
            if (Gamepad < 0) return false;
            foreach (var b in PadButtons)
                if (input.GetGamepadButton(Gamepad, b)) return true;
            return false;
        }

        /// <summary>
        /// Edges count per key or pad button, not for the binding as a whole: with Space held,
        /// pressing the bound pad button reports down again. InputManager instead compares IsHeld
        /// between frames.
        /// </summary>
        public bool WentDown(InputState input)
        {
            foreach (var k in Keys)
                if (input.GetKeyDown(k)) return true;
            if (Gamepad < 0) return false;
            foreach (var b in PadButtons)
                if (input.GetGamepadButtonDown(Gamepad, b)) return true;
            return false;
        }

        /// <summary>
        /// True as soon as one input is released, even while another still holds the button.
        /// </summary>
        public bool WentUp(InputState input)
        {
            foreach (var k in Keys)
                if (input.GetKeyUp(k)) return true;
            if (Gamepad < 0) return false;
            foreach (var b in PadButtons)
                if (input.GetGamepadButtonUp(Gamepad, b)) return true;
            return false;
        }
    }

    /// <summary>Keys and pad of one player's movement axes.</summary>
    public sealed class AxisBinding
    {
        public Key Left, Right, Up, Down;

        /// <summary>A second set of keys for the same axes (a lone player on arrows as well as WASD); none by default.</summary>
        public Key AltLeft = Key.None, AltRight = Key.None, AltUp = Key.None, AltDown = Key.None;

        public int Gamepad = -1;

        public Vector2 Read(InputState input)
        {
            // Opposite keys cancel: left and right together give 1 - 1 = 0.
            float x = (Held(input, Right, AltRight) ? 1 : 0) - (Held(input, Left, AltLeft) ? 1 : 0);
            float y = (Held(input, Up, AltUp) ? 1 : 0) - (Held(input, Down, AltDown) ? 1 : 0);
            if (Gamepad >= 0 && input.IsGamepadConnected(Gamepad))
            {
                var stick = input.GetLeftStick(Gamepad);
                // The D-pad overrides the stick at full strength. Left and down are tested last,
                // so they win when opposites are held together.
                if (input.GetGamepadButton(Gamepad, GamepadButton.DPadRight)) stick.X = 1;
                if (input.GetGamepadButton(Gamepad, GamepadButton.DPadLeft)) stick.X = -1;
                if (input.GetGamepadButton(Gamepad, GamepadButton.DPadUp)) stick.Y = 1;
                if (input.GetGamepadButton(Gamepad, GamepadButton.DPadDown)) stick.Y = -1;
                // The stronger source wins on each axis separately, and keys win ties: no key and
                // stick 0.6 gives 0.6, while key 1 against stick -1 stays 1.
                if (MathF.Abs(stick.X) > MathF.Abs(x)) x = stick.X;
                if (MathF.Abs(stick.Y) > MathF.Abs(y)) y = stick.Y;
            }
            // Each axis is clamped by itself, so a keyboard diagonal is (1, 1), longer than 1.
            return new Vector2(Math.Clamp(x, -1, 1), Math.Clamp(y, -1, 1));
        }

        private static bool Held(InputState input, Key key, Key alt) => input.GetKey(key) || (alt != Key.None && input.GetKey(alt));
    }

    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "player1_Jump" does not find "Player1_Jump".
    /// </summary>
    private static readonly Dictionary<string, ButtonBinding> buttons = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AxisBinding> axes = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards both tables, but not the fields of the bindings stored in them.
    /// </summary>
    private static readonly object gate = new();

    static InputBindings() => LoadDefaults();

    /// <summary>Restores the default layouts below, dropping any custom binding.</summary>
    public static void LoadDefaults()
    {
        // Held across the clear and the refill, so a lookup from another thread can't see
        // half-filled tables.
        lock (gate)
        {
            buttons.Clear();
            axes.Clear();
            // Player 1: WASD, Space jumps. Player 2: arrows. Player 3: IJKL. Player 4: G V C B.
            Layout(1, Key.A, Key.D, Key.W, Key.S, jump: Key.Space, stomp: Key.Q, dash: Key.E, shoot: Key.R, run: Key.LeftShift, pause: Key.Escape);
            Layout(2, Key.Left, Key.Right, Key.Up, Key.Down, jump: Key.RightControl, stomp: Key.RightShift, dash: Key.Enter, shoot: Key.Delete, run: Key.None, pause: Key.Backspace);
            Layout(3, Key.J, Key.L, Key.I, Key.K, jump: Key.U, stomp: Key.O, dash: Key.P, shoot: Key.Y, run: Key.None, pause: Key.None);
            Layout(4, Key.C, Key.B, Key.G, Key.V, jump: Key.N, stomp: Key.M, dash: Key.H, shoot: Key.T, run: Key.None, pause: Key.None);
        }
    }

    /// <summary>
    /// Call with the gate held, as it writes both tables. Some keys serve several buttons: jump
    /// also drives Glide and Submit, dash drives Cancel, and up drives Interact as well as the
    /// vertical axis.
    /// </summary>
    private static void Layout(int player, Key left, Key right, Key up, Key down, Key jump, Key stomp, Key dash, Key shoot, Key run, Key pause)
    {
        string id = "Player" + player;
        // Pads count from 0, so player 1 reads pad 0.
        int pad = player - 1;
        axes[id] = new AxisBinding { Left = left, Right = right, Up = up, Down = down, Gamepad = pad };
        Bind(id, "Jump", jump, pad, GamepadButton.South);
        Bind(id, "Glide", jump, pad, GamepadButton.South);
        Bind(id, "Stomp", stomp, pad, GamepadButton.West);
        Bind(id, "Dash", dash, pad, GamepadButton.East);
        Bind(id, "Shoot", shoot, pad, GamepadButton.North);
        Bind(id, "Run", run, pad, GamepadButton.RightShoulder);
        Bind(id, "Pause", pause, pad, GamepadButton.Start);
        Bind(id, "Interact", up, pad, GamepadButton.LeftShoulder);
        // Menus: submit with the jump key, cancel with the dash key.
        Bind(id, "Submit", jump, pad, GamepadButton.South);
        Bind(id, "Cancel", dash, pad, GamepadButton.East);
    }

    /// <summary>
    /// Key.None becomes an empty key list, leaving the pad alone: "Player3_Pause" answers only to
    /// Start on pad 2.
    /// </summary>
    private static void Bind(string playerID, string buttonID, Key key, int pad, GamepadButton padButton)
        => buttons[playerID + "_" + buttonID] = new ButtonBinding
        {
            Keys = key == Key.None ? Array.Empty<Key>() : new[] { key },
            Gamepad = pad,
            PadButtons = new[] { padButton },
        };

    /// <summary>Replaces the binding of one named button.</summary>
    public static void SetButton(string inputName, ButtonBinding binding)
    {
        lock (gate) buttons[inputName] = binding;
    }

    /// <summary>
    /// The id is stored without an axis suffix ("Player1"), as GetAxisRaw looks it up.
    /// </summary>
    public static void SetAxes(string playerID, AxisBinding binding)
    {
        lock (gate) axes[playerID] = binding;
    }

    /// <summary>Held this frame: a named button ("Player1_Submit").</summary>
    public static bool GetButton(InputState input, string inputName) => FindButton(inputName)?.IsHeld(input) ?? false;

    /// <summary>
    /// An unknown name reads as false rather than throwing.
    /// </summary>
    public static bool GetButtonDown(InputState input, string inputName) => FindButton(inputName)?.WentDown(input) ?? false;

    public static bool GetButtonUp(InputState input, string inputName) => FindButton(inputName)?.WentUp(input) ?? false;

    /// <summary>A named axis, "Player1_Horizontal" or "Player1_Vertical", from -1 to 1 (0 for unknown names).</summary>
    public static float GetAxisRaw(InputState input, string axisName)
    {
        // Cutting at the last underscore lets a player id contain others: "Team_A_Vertical" splits
        // into "Team_A" and "Vertical". A missing (-1) or leading (0) underscore leaves no id,
        // hence 0.
        int cut = axisName.LastIndexOf('_');
        if (cut <= 0) return 0;
        var axes = FindAxes(axisName[..cut]);
        if (axes is null) return 0;
        var value = axes.Read(input);
        return axisName.AsSpan(cut + 1) switch
        {
            "Horizontal" => value.X,
            "Vertical" => value.Y,
            _ => 0,
        };
    }

    /// <summary>
    /// Returns the stored object itself, or null for an unknown name; changing its fields affects
    /// every holder.
    /// </summary>
    public static ButtonBinding? FindButton(string inputName)
    {
        lock (gate) return buttons.TryGetValue(inputName, out var b) ? b : null;
    }

    public static AxisBinding? FindAxes(string playerID)
    {
        lock (gate) return axes.TryGetValue(playerID, out var a) ? a : null;
    }
}
