/*
 * Follows input from simulated keys, gamepads and pointer up to the values that game code reads.
 * Tests set a device state on the arena, step, then check an InputManager, the static
 * InputBindings lookups or a touch control. A change of key or pointer is seen at the next step,
 * so the number and order of steps decide which button state appears. Two small probe behaviours
 * record one state per Update, giving the sequence over several frames.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer.Tests;

public class InputTests
{
    [Fact]
    public void AButtonGoesDownPressedUpOffAcrossFrames()
    {
        var arena = new KitArena(withGround: false);
        var input = new GameObject("Input").AddComponent<InputManager>();
        input.PlayerID = "Player2";
        arena.Step();
        Assert.Equal("Player2_Jump", input.JumpButton.ButtonID);

        var seen = new List<ButtonStates>();
        // The probe is added after the first step, so the list holds just the five frames that
        // follow: the key is down for three of them and released for two.
        var probe = new GameObject("Probe").AddComponent<ButtonProbe>();
        probe.Button = input.JumpButton;
        probe.Seen = seen;

        arena.Input.SetKey(Key.RightControl, true);
        arena.Step(3);
        arena.Input.SetKey(Key.RightControl, false);
        arena.Step(2);
        Assert.Equal(new[] { ButtonStates.ButtonDown, ButtonStates.ButtonPressed, ButtonStates.ButtonPressed, ButtonStates.ButtonUp, ButtonStates.Off }, seen);
    }

    /// <summary>
    /// The keyboard's D key and the gamepad at index 2 act in the same step. Player1 must see only
    /// the key and Player3 only the pad, so neither movement nor the jump button crosses over.
    /// </summary>
    [Fact]
    public void PlayersOnOneKeyboardAndGamepadsFeedTheirOwnManagers()
    {
        var arena = new KitArena(withGround: false);
        var p1 = new GameObject("P1").AddComponent<InputManager>();
        var p3 = new GameObject("P3").AddComponent<InputManager>();
        p3.PlayerID = "Player3";
        arena.Step();
        arena.Input.SetKey(Key.D, true);
        arena.Input.SetGamepad(2, true, new Vector2(-1, 0));
        arena.Input.SetGamepadButton(2, GamepadButton.South, true);
        arena.Step();
        Assert.Equal(new Vector2(1, 0), p1.PrimaryMovement);
        Assert.Equal(new Vector2(-1, 0), p3.PrimaryMovement);
        Assert.Equal(ButtonStates.Off, p1.JumpButton.State.CurrentState);
        Assert.True(p3.JumpButton.IsHeld);
    }

    /// <summary>
    /// The last two rows hold down a key that is bound for Player1, yet an unknown player or a name
    /// with no axis part reads 0 and does not throw.
    /// </summary>
    [Theory]
    [InlineData("Player1_Horizontal", Key.A, -1f)]
    [InlineData("Player2_Horizontal", Key.Right, 1f)]
    [InlineData("Player3_Vertical", Key.I, 1f)]
    [InlineData("Player4_Vertical", Key.V, -1f)]
    [InlineData("Player5_Horizontal", Key.A, 0f)]
    [InlineData("Player1", Key.A, 0f)]
    public void NamedAxesReadTheirPlayersKeys(string axis, Key key, float expected)
    {
        var arena = new KitArena(withGround: false);
        arena.Input.SetKey(key, true);
        arena.Step();
        Assert.Equal(expected, InputBindings.GetAxisRaw(arena.Input, axis));
    }

    [Fact]
    public void An_axis_binding_s_second_keys_move_the_same_axes()
    {
        var input = new InputState();
        var axes = new InputBindings.AxisBinding { Left = Key.A, Right = Key.D, Up = Key.W, Down = Key.S, AltLeft = Key.Left, AltDown = Key.Down };
        input.SetKey(Key.Left, true);
        input.SetKey(Key.Down, true);
        Assert.Equal(new System.Numerics.Vector2(-1, -1), axes.Read(input));
        input.SetKey(Key.D, true);
        // Left is still held through its second key, so adding D makes opposite directions cancel:
        // -1 plus 1 is 0.
        Assert.Equal(0f, axes.Read(input).X);
    }

    [Fact]
    public void NamedButtonsReportTheFrameTheyWentDownAndUp()
    {
        var arena = new KitArena(withGround: false);
        var probe = new GameObject("Probe").AddComponent<NamedButtonProbe>();
        probe.InputName = "Player2_Pause";
        // Gamepad indices start at 0, so index 1 feeds the Player2 names.
        arena.Input.SetGamepadButton(1, GamepadButton.Start, true);
        arena.Step(2);
        arena.Input.SetGamepadButton(1, GamepadButton.Start, false);
        arena.Step(2);
        Assert.Equal(new[] { "down", "held", "up", "off" }, probe.Seen);
        Assert.False(InputBindings.GetButton(arena.Input, "Unknown_Pause"));
    }

    private sealed class NamedButtonProbe : Behaviour
    {
        public string InputName = "";
        public List<string> Seen = new();

        protected override void Update()
        {
            var input = Runtime.Input;
            // Down and up are tested before held, so the frame of a change is recorded as such and
            // each Update adds exactly one entry.
            if (InputBindings.GetButtonDown(input, InputName)) Seen.Add("down");
            else if (InputBindings.GetButtonUp(input, InputName)) Seen.Add("up");
            else Seen.Add(InputBindings.GetButton(input, InputName) ? "held" : "off");
        }
    }

    [Fact]
    public void MobileModeTakesMovementFromTheTouchControlsOnly()
    {
        var arena = new KitArena(withGround: false);
        var input = new GameObject("Input").AddComponent<InputManager>();
        arena.Step();
        // Outside mobile mode this call has no effect, so touch controls cannot disturb keyboard
        // movement.
        input.SetMovement(new Vector2(0.5f, 0));
        Assert.Equal(Vector2.Zero, input.PrimaryMovement);

        input.SetMobileMode(true);
        arena.Input.SetKey(Key.A, true);
        input.SetMovement(new Vector2(0.5f, 0.2f));
        // Replaces only the vertical part that SetMovement gave, 0.2 becoming -1. The A key held
        // at the same time adds nothing.
        input.SetVerticalMovement(-1);
        arena.Step();
        Assert.Equal(new Vector2(0.5f, -1), input.PrimaryMovement);

        var joystick = new GameObject("Stick").AddComponent<TouchJoystick>();
        joystick.Area = new Rect(0, 400, 400, 320);
        joystick.MaxRange = 100;
        joystick.JoystickValueChanged += input.SetMovement;
        arena.Input.SetPointer(new Vector2(200, 600));
        arena.Input.SetMouseButton(MouseButton.Left, true);
        arena.Step();
        // Drags 300 across and 100 up, and ends outside the stick's area without losing the touch.
        // Scaled to length 1, that is about (0.95, 0.32); Y is positive because screen Y shrinks
        // upwards. The knob itself stops at MaxRange, 100 from neutral.
        arena.Input.SetPointer(new Vector2(500, 500));
        arena.Step();
        Assert.Equal(1f, joystick.JoystickValue.Length(), 3);
        Assert.True(joystick.JoystickValue.X > 0.9f && joystick.JoystickValue.Y > 0.3f);
        Assert.Equal(100f, (joystick.KnobPosition - joystick.NeutralPosition).Length(), 2);
        Assert.Equal(joystick.JoystickValue, input.PrimaryMovement);

        arena.Input.SetMouseButton(MouseButton.Left, false);
        // Letting go must also send the zero on to the manager through the event, or the last
        // direction would stay in force.
        arena.Step();
        Assert.Equal(Vector2.Zero, joystick.JoystickValue);
        Assert.Equal(Vector2.Zero, input.PrimaryMovement);
    }

    [Fact]
    public void TouchButtonsPressTheBoundButtonWithinTheSameFrame()
    {
        var arena = new KitArena();
        var hero = arena.Hero(new Vector2(0, 0));
        arena.Step(3);
        // The hero's manager is fetched after a few steps, once it has been linked.
        var input = hero.LinkedInputManager!;
        input.SetMobileMode(true);
        var jumpButton = new GameObject("JumpUp").AddComponent<TouchButton>();
        jumpButton.Area = new Rect(1100, 600, 100, 100);
        jumpButton.ButtonPressedFirstTime += input.JumpButtonDown;
        jumpButton.ButtonReleased += input.JumpButtonUp;

        arena.Input.SetPointer(new Vector2(1150, 650));
        arena.Input.SetMouseButton(MouseButton.Left, true);
        // Press, event and jump have to fit in this one step, as upward speed is checked straight
        // after it.
        arena.Step();
        Assert.True(hero.Controller!.Speed.Y > 0);
        arena.Input.SetMouseButton(MouseButton.Left, false);
        arena.Step();
        Assert.Equal(ButtonStates.ButtonUp, jumpButton.CurrentState);
    }

    /// <summary>
    /// Records the button's state on each Update. Both fields may be null, in which case nothing is
    /// added.
    /// </summary>
    private sealed class ButtonProbe : Behaviour
    {
        public InputButton? Button;
        public List<ButtonStates>? Seen;

        protected override void Update()
        {
            if (Button is not null) Seen?.Add(Button.State.CurrentState);
        }
    }
}
