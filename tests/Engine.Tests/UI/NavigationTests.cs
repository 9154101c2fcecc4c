/*
 * Checks how keyboard and gamepad input moves the selection and submits it. Grid supplies nine
 * buttons in rows of three with an explicit EventSystem, and selection starts on button 0. Indices
 * run along the rows, so a move right adds 1 and a move down adds 3, which lets the expected
 * results be traced as index arithmetic. Tests press keys through the kit or hold raw input over
 * several steps, then read the selected object from the EventSystem.
 */
using System.Numerics;
using Nettlerun.Engine.UI;

namespace Nettlerun.Engine.Tests.UI;

public class NavigationTests
{
    /// <summary>A 3x3 grid of buttons laid out by a grid layout, the first one selected first.</summary>
    private static (UITestKit Kit, Button[] Buttons, EventSystem Events) Grid()
    {
        var kit = new UITestKit();
        var canvas = UIFactory.Canvas();
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        // 340 is exactly three cells of 100 and two gaps of 20.
        var grid = UIFactory.Rect(canvas, "grid", size: new Vector2(340, 340));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 100);
        layout.Spacing = new Vector2(20, 20);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        var buttons = new Button[9];
        for (int i = 0; i < 9; i++) buttons[i] = UIFactory.Button(grid, "b" + i, i.ToString());
        // Set before the first step, so that the first button is already selected when a test
        // takes over.
        events.FirstSelectedGameObject = buttons[0].GameObject;
        kit.Step(2);
        return (kit, buttons, events);
    }

    /// <summary>
    /// The fourth case goes 0, 3, 6, 7, 8 and back up to 5. The last one stays at 0, because arrows
    /// stop at an edge and do not wrap.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, 1)]
    [InlineData(new[] { Key.Right, Key.Right, Key.Right }, 2)]   // stops at the edge
    [InlineData(new[] { Key.Down, Key.Right }, 4)]
    [InlineData(new[] { Key.Down, Key.Down, Key.Right, Key.Right, Key.Up }, 5)]
    [InlineData(new[] { Key.Left, Key.Up }, 0)]
    public void Arrows_move_the_selection_across_the_grid(Key[] keys, int expected)
    {
        var (kit, buttons, events) = Grid();
        Assert.Same(buttons[0].GameObject, events.CurrentSelectedGameObject);
        foreach (var k in keys) kit.Press(k);
        Assert.Same(buttons[expected].GameObject, events.CurrentSelectedGameObject);
    }

    [Fact]
    public void Gamepad_dpad_and_stick_navigate_too()
    {
        var (kit, buttons, events) = Grid();
        kit.Input.SetGamepadButton(0, GamepadButton.DPadDown, true);
        kit.Step();
        // The release gets a frame of its own, so the pad is at rest before the stick is tried and
        // the press counts as one move, from 0 to 3.
        kit.Input.SetGamepadButton(0, GamepadButton.DPadDown, false);
        kit.Step();
        Assert.Same(buttons[3].GameObject, events.CurrentSelectedGameObject);
        // One frame at full deflection followed by a centred stick makes a single move right, from
        // 3 to 4.
        kit.Input.SetGamepad(0, true, new Vector2(1, 0));
        kit.Step();
        kit.Input.SetGamepad(0, true, Vector2.Zero);
        kit.Step();
        Assert.Same(buttons[4].GameObject, events.CurrentSelectedGameObject);
    }

    [Fact]
    public void Holding_a_direction_repeats_after_a_delay()
    {
        var (kit, buttons, events) = Grid();
        kit.Input.SetKey(Key.Right, true);
        kit.Step();
        Assert.Same(buttons[1].GameObject, events.CurrentSelectedGameObject);
        // The key stays down for the whole test. The first move comes at once, and ten more steps
        // must add none.
        kit.Step(10);   // under the repeat delay
        Assert.Same(buttons[1].GameObject, events.CurrentSelectedGameObject);
        // Within these 20 steps exactly one repeat is expected: button 1 would mean none came, and
        // a second would try to go beyond the row.
        kit.Step(20);
        Assert.Same(buttons[2].GameObject, events.CurrentSelectedGameObject);
    }

    [Fact]
    public void Navigation_skips_non_interactable_buttons_and_honours_explicit_neighbours()
    {
        var (kit, buttons, events) = Grid();
        // With button 1 disabled, Right goes past it from 0 to 2 and does not stop there.
        buttons[1].Interactable = false;
        kit.Press(Key.Right);
        Assert.Same(buttons[2].GameObject, events.CurrentSelectedGameObject);

        // By position, Down from button 2 leads to 5; the explicit neighbour sends it to 8.
        buttons[2].Navigation = Navigation.Explicit(down: buttons[8]);
        kit.Press(Key.Down);
        Assert.Same(buttons[8].GameObject, events.CurrentSelectedGameObject);
        // Button 7 lies to the left of 8, so only the None setting keeps the selection where it
        // is.
        buttons[8].Navigation = Navigation.None;
        kit.Press(Key.Left);
        Assert.Same(buttons[8].GameObject, events.CurrentSelectedGameObject);
    }

    [Fact]
    public void Submit_clicks_the_selected_button_and_navigation_can_be_switched_off()
    {
        var (kit, buttons, events) = Grid();
        int clicks = 0;
        buttons[0].OnClick.AddListener(() => clicks++);
        kit.Press(Key.Enter);
        // The second pad, index 1, submits just as the keyboard does, which brings the count to 2.
        kit.Input.SetGamepadButton(1, GamepadButton.South, true);
        kit.Step();
        Assert.Equal(2, clicks);

        // The switch stops submits and moves alike, while the selection itself is kept.
        events.SendNavigationEvents = false;
        kit.Press(Key.Enter);
        kit.Press(Key.Right);
        Assert.Equal(2, clicks);
        Assert.Same(buttons[0].GameObject, events.CurrentSelectedGameObject);
    }

    [Fact]
    public void With_nothing_selected_a_move_selects_the_first_selected_object()
    {
        var (kit, buttons, events) = Grid();
        // After clearing, Down only restores the starting button. It does not also move on from
        // it, which would give button 3.
        events.SetSelectedGameObject(null);
        kit.Press(Key.Down);
        Assert.Same(buttons[0].GameObject, events.CurrentSelectedGameObject);
    }

    [Fact]
    public void Select_and_deselect_are_told_to_the_objects()
    {
        var (kit, buttons, events) = Grid();
        var log = new List<string>();
        var t0 = buttons[0].GameObject.AddComponent<UIEventTrigger>();
        var t1 = buttons[1].GameObject.AddComponent<UIEventTrigger>();
        t0.Deselected.AddListener(() => log.Add("0 off"));
        t1.Selected.AddListener(() => log.Add("1 on"));
        // The object losing the selection is told before the one gaining it; the shared log fixes
        // that order.
        kit.Press(Key.Right);
        Assert.Equal(new[] { "0 off", "1 on" }, log);
    }

    [Fact]
    public void Tab_walks_the_reading_order_and_wraps_shift_tab_walks_back_and_space_submits()
    {
        var (kit, buttons, events) = Grid();
        kit.Press(Key.Tab);
        Assert.Same(buttons[1].GameObject, events.CurrentSelectedGameObject);
        kit.Press(Key.Tab);
        // The third Tab goes from 2 to 3, across the end of a row where the Right arrow would
        // stop.
        kit.Press(Key.Tab);
        Assert.Same(buttons[3].GameObject, events.CurrentSelectedGameObject);

        // Four steps back from 3 pass 2, 1 and 0 and then wrap to the last button, 8. Shift is
        // held throughout and released before Space is tried.
        kit.Input.SetKey(Key.LeftShift, true);
        kit.Press(Key.Tab);
        kit.Press(Key.Tab);
        kit.Press(Key.Tab);
        kit.Press(Key.Tab);
        kit.Input.SetKey(Key.LeftShift, false);
        Assert.Same(buttons[8].GameObject, events.CurrentSelectedGameObject);

        int clicks = 0;
        buttons[8].OnClick.AddListener(() => clicks++);
        kit.Press(Key.Space);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_panel_drawn_over_the_buttons_takes_the_keys_for_its_own()
    {
        var (kit, buttons, events) = Grid();
        var canvas = buttons[0].GetComponentInParent<Canvas>()!;
        // Added to the same canvas after the grid and stretched over it, so it is drawn on top.
        // Being half transparent does not keep it from covering the buttons.
        var cover = UIFactory.Image(canvas, "cover", new Color(0, 0, 0, 0.5f));
        cover.RectTransform.Stretch();
        var ok = UIFactory.Button(cover, "ok", "OK", new Vector2(0, 300), new Vector2(200, 60));
        int behind = 0, pressed = 0;
        buttons[0].OnClick.AddListener(() => behind++);
        ok.OnClick.AddListener(() => pressed++);
        kit.Step();

        // The selection behind the panel no longer counts: the first key finds the panel's button, the next presses it.
        kit.Press(Key.Enter);
        Assert.Same(ok.GameObject, events.CurrentSelectedGameObject);
        // Neither an arrow nor Tab may lead back to the grid: the panel's single button is the
        // only candidate left.
        kit.Press(Key.Right);
        kit.Press(Key.Tab);
        Assert.Same(ok.GameObject, events.CurrentSelectedGameObject);
        kit.Press(Key.Enter);
        // The first Enter was spent on finding the panel's button and clicked nothing, so just the
        // second one counts.
        Assert.Equal((0, 1), (behind, pressed));
    }
}
