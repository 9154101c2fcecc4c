/*
 * Checks how raw key, pad and touch reports become per-frame state. Setup creates a host with a
 * Probe whose Update turns the input into a string, so each step adds one entry to Seen. Tests
 * feed InputState between steps, as a backend would, and compare the whole list, which pins down
 * both the values and the frame in which each appears.
 */
using System.Numerics;

namespace Nettlerun.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>Reads input during the frame, as game code does.</summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Must be set before the first step, because Update calls it without a null check; Setup
        /// does so.
        /// </summary>
        public Func<InputState, string>? Read;
        protected override void Update() => Seen.Add(Read!(Runtime.Input));
    }

    private static (HeadlessHost Host, Probe Probe) Setup(Func<InputState, string> read)
    {
        var host = new HeadlessHost();
        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.Read = read;
        return (host, probe);
    }

    [Fact]
    public void Key_and_button_edges_last_one_frame()
    {
        var (host, probe) = Setup(i => $"{i.GetKey(Key.Space)}{i.GetKeyDown(Key.Space)}{i.GetKeyUp(Key.Space)}/{i.GetGamepadButtonDown(1, GamepadButton.South)}");
        var input = host.Runtime.Input;

        input.SetKey(Key.Space, true);
        input.SetGamepadButton(1, GamepadButton.South, true);
        // The first frame shows the press edge with the key held, the second shows it held without
        // the edge.
        host.Step(2);
        input.SetKey(Key.Space, false);
        host.Step(2);

        Assert.Equal(new[] { "TrueTrueFalse/True", "TrueFalseFalse/False", "FalseFalseTrue/False", "FalseFalseFalse/False" }, probe.Seen);
    }

    [Fact]
    public void A_press_released_before_the_frame_still_shows_as_one_frame_held()
    {
        var (host, probe) = Setup(i => $"{i.GetKey(Key.Enter)}{i.GetKeyDown(Key.Enter)}{i.GetKeyUp(Key.Enter)}");
        var input = host.Runtime.Input;

        // Down and up between two frames, as the backend sees a quick tap.
        input.SetKey(Key.Enter, true);
        // Records the press itself, apart from the up or down state, which is already up again by
        // the time the frame runs.
        input.AddKeyPress(Key.Enter);
        input.SetKey(Key.Enter, false);
        host.Step();
        // The tap was shown as held in the first frame, so its release edge falls in the second,
        // and repeating the up state must not cause another edge in the third.
        input.SetKey(Key.Enter, false);
        host.Step(2);

        Assert.Equal(new[] { "TrueTrueFalse", "FalseFalseTrue", "FalseFalseFalse" }, probe.Seen);
    }

    [Fact]
    public void Touch_goes_through_began_moved_stationary_ended_then_away()
    {
        var (host, probe) = Setup(i =>
        {
            if (i.TouchCount == 0) return "none";
            var t = i.GetTouch(0);
            return $"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}+{t.DeltaPosition.X}";
        });
        var input = host.Runtime.Input;

        input.SetTouch(3, true, new Vector2(10, 20));
        host.Step();
        input.SetTouch(3, true, new Vector2(15, 20));
        // Two steps after one report: the first shows Moved with a delta of 15 - 10 = 5, the
        // second shows Stationary with a delta of 0 because nothing new came in.
        host.Step(2);
        input.SetTouch(3, false, new Vector2(999, 999)); // the lift keeps the last seen position
        // An ended touch stays readable for one frame, then TouchCount drops to 0.
        host.Step(2);

        Assert.Equal(new[] { "3:Began@10,20+0", "3:Moved@15,20+5", "3:Stationary@15,20+0", "3:Ended@15,20+0", "none" }, probe.Seen);
    }

    [Fact]
    public void Out_of_range_pads_and_fingers_are_ignored()
    {
        var (host, _) = Setup(_ => "");
        var input = host.Runtime.Input;

        // Valid indexes stop at MaxTouches - 1, so this is the first one out of range; the pad
        // call below tests the same edge.
        input.SetTouch(InputState.MaxTouches, true, Vector2.One);
        input.SetTouch(-1, true, Vector2.One);
        input.SetGamepadButton(InputState.MaxGamepads, GamepadButton.Start, true);
        host.Step();

        Assert.Equal(0, input.TouchCount);
        Assert.False(input.GetGamepadButton(InputState.MaxGamepads, GamepadButton.Start));
        // Writes out of range are ignored, but reading a touch that is not there throws, so
        // callers check TouchCount first.
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }
}
