using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>
/// The keyboard layouts of a match on a desktop. A lone player (an online match) runs with A and D or the arrows,
/// jumps with Space, W or up and stomps with S, down or Q, as well as with the first gamepad. Several players on
/// one device keep the kit's four layouts (WASD, arrows, IJKL, CVBG) and gamepads 1 to 4.
/// </summary>
public static class DesktopControls
{
    public static void UseSingleKeyboardPlayer()
    {
        InputBindings.LoadDefaults();
        InputBindings.SetAxes("Player1", new InputBindings.AxisBinding
        {
            Left = Key.A,
            Right = Key.D,
            Up = Key.W,
            Down = Key.S,
            AltLeft = Key.Left,
            AltRight = Key.Right,
            AltUp = Key.Up,
            AltDown = Key.Down,
            Gamepad = 0,
        });
        var jump = new[] { Key.Space, Key.W, Key.Up };
        Bind("Player1_Jump", jump, GamepadButton.South);
        Bind("Player1_Glide", jump, GamepadButton.South);
        Bind("Player1_Stomp", new[] { Key.S, Key.Down, Key.Q }, GamepadButton.West);
    }

    /// <summary>Back to the kit's layouts for players 1 to 4.</summary>
    public static void UseLocalPlayers() => InputBindings.LoadDefaults();

    private static void Bind(string inputName, Key[] keys, GamepadButton pad)
        => InputBindings.SetButton(inputName, new InputBindings.ButtonBinding { Keys = keys, Gamepad = 0, PadButtons = new[] { pad } });
}
