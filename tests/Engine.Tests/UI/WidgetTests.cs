/*
 * Tests toggles, sliders and scroll views through simulated input on a headless host. Three
 * builders, Toggles, Slider and ScrollList, create the widgets and run frames so that layout has
 * settled before a test reads positions or clicks. Expected numbers assume a 1280 by 720 window
 * with y growing downwards, so an element at offset zero is centred on (640, 360). After an input
 * or a change that needs layout, the tests step the kit before they check rectangles.
 */
using System.Numerics;
using Nettlerun.Engine.UI;

namespace Nettlerun.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Builds three toggles of 100 by 100 with centres 200 apart, so a click on one cannot touch
    /// its neighbour. The log collects the callbacks of all three in the order they fire, which
    /// lets tests check the sequence as well as the final state.
    /// </summary>
    private static (UITestKit Kit, Toggle[] Toggles, ToggleGroup Group, List<string> Log) Toggles(bool allowSwitchOff)
    {
        var kit = new UITestKit();
        var canvas = UIFactory.Canvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var log = new List<string>();
        var toggles = new Toggle[3];
        string[] names = { "analog", "arrow", "other" };
        for (int i = 0; i < 3; i++)
        {
            var bg = UIFactory.Image(canvas, names[i], Color.White, new Vector2(-200 + i * 200, 0), new Vector2(100, 100));
            var check = UIFactory.Image(bg, "check", Color.Green, size: new Vector2(60, 60));
            var t = bg.GameObject.AddComponent<Toggle>();
            t.Graphic = check;
            t.Group = group;
            // The listener needs its own copy. The loop variable is shared by the lambdas and is 3
            // by the time they run, which would index past the end of names.
            string n = names[i];
            t.OnValueChanged.AddListener(on => log.Add(n + (on ? " on" : " off")));
            toggles[i] = t;
        }
        kit.Step();
        Assert.All(toggles, t => Assert.False(t.Graphic!.Enabled));   // off from the start, checkmarks hidden
        return (kit, toggles, group, log);
    }

    /// <summary>
    /// World rectangles use the same coordinates as the pointer, so the centre can be passed
    /// straight to Click. It is valid once a frame has laid the element out.
    /// </summary>
    private static Vector2 CentreOf(Component c) => c.GetComponent<RectTransform>()!.WorldRect.Center;

    [Fact]
    public void Toggle_group_keeps_one_on_and_tells_both_sides()
    {
        var (kit, toggles, group, log) = Toggles(allowSwitchOff: false);
        kit.Click(CentreOf(toggles[0]));
        Assert.True(toggles[0].IsOn);
        kit.Click(CentreOf(toggles[1]));
        // The first entry comes from the first click. The second click reports the old toggle
        // going off before the new one going on.
        Assert.Equal(new[] { "analog on", "analog off", "arrow on" }, log);
        Assert.Same(toggles[1], group.GetFirstActiveToggle());
        Assert.False(toggles[0].Graphic!.Enabled);

        kit.Click(CentreOf(toggles[1]));   // may not switch the last one off
        Assert.True(toggles[1].IsOn);
    }

    [Fact]
    public void Set_all_toggles_off_forces_them_off_with_callbacks()
    {
        var (_, toggles, group, log) = Toggles(allowSwitchOff: false);
        toggles[2].IsOn = true;
        // Setting IsOn from code also calls the listener, so that entry is dropped to leave just
        // what the group call causes.
        log.Clear();
        // Works even though AllowSwitchOff is false: that rule stops a click from emptying the
        // group, not this call.
        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(new[] { "other off" }, log);
        Assert.Null(group.GetFirstActiveToggle());
    }

    [Fact]
    public void Group_that_allows_switch_off_can_end_empty()
    {
        var (kit, toggles, group, _) = Toggles(allowSwitchOff: true);
        kit.Click(CentreOf(toggles[0]));
        kit.Click(CentreOf(toggles[0]));
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// The track is 400 long and 40 thick, turned to match the direction, and centred in the
    /// window. It runs from x = 440 to 840 when horizontal and from y = 160 to 560 when vertical,
    /// with values from 0 to 10.
    /// </summary>
    private static (UITestKit Kit, Slider Slider, RectTransform Fill) Slider(SliderDirection direction)
    {
        var kit = new UITestKit();
        var canvas = UIFactory.Canvas();
        var horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var bg = UIFactory.Image(canvas, "slider", Color.Gray, Vector2.Zero, horizontal ? new Vector2(400, 40) : new Vector2(40, 400));
        var area = UIFactory.Rect(bg, "fill area").Stretch();
        var fill = UIFactory.Image(area, "fill", Color.Green).RectTransform;
        fill.SizeDelta = Vector2.Zero;
        var slider = bg.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Direction = direction;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        kit.Step();
        return (kit, slider, fill);
    }

    /// <summary>
    /// The presses lie a quarter along the track: (540 - 440) / 400 from the left, or (260 - 160) /
    /// 400 from the top. Directions that start at that end give 2.5, and the opposite ones give
    /// 7.5.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 540f, 360f, 2.5f)]
    [InlineData(SliderDirection.RightToLeft, 540f, 360f, 7.5f)]
    [InlineData(SliderDirection.BottomToTop, 640f, 260f, 7.5f)]
    [InlineData(SliderDirection.TopToBottom, 640f, 260f, 2.5f)]
    public void Slider_takes_its_value_from_the_press_along_its_direction(SliderDirection direction, float x, float y, float expected)
    {
        var (kit, slider, _) = Slider(direction);
        // Starts outside the range of 0 to 10, so a callback that never came would fail the check.
        float changed = -1;
        slider.OnValueChanged.AddListener(v => changed = v);
        kit.Click(new Vector2(x, y));
        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(expected, changed, 3);
    }

    [Fact]
    public void Slider_fill_follows_the_value_and_whole_numbers_round()
    {
        var (kit, slider, fill) = Slider(SliderDirection.LeftToRight);
        slider.WholeNumbers = true;
        slider.Value = 3.4f;
        // The value is rounded at once, but the fill rectangle is read after a frame. Its right
        // edge is the track start at 440 plus 3/10 of 400.
        kit.Step();
        Assert.Equal(3f, slider.Value);
        Assert.Equal(440f + 120f, fill.WorldRect.XMax, 2);
        slider.Value = 99;
        Assert.Equal(10f, slider.Value);
        // Key presses go to the selected element. One press of Left moves the whole-number slider
        // from its clamped maximum of 10 to 9.
        slider.Select();
        kit.Press(Key.Left);
        Assert.Equal(9f, slider.Value);
    }

    /// <summary>
    /// The view covers x 490 to 790 and y 260 to 460. Ten rows of 50 make the content 500 high,
    /// which leaves 300 to scroll: normalized position 0 is content y 0, and 1 is content y -300.
    /// </summary>
    private static (UITestKit Kit, ScrollRect Scroll, RectTransform Content, Button First) ScrollList()
    {
        var kit = new UITestKit();
        var canvas = UIFactory.Canvas();
        var view = UIFactory.Image(canvas, "view", Color.Gray, Vector2.Zero, new Vector2(300, 200));
        view.GameObject.AddComponent<Mask>();
        var content = UIFactory.Rect(view, "content").Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 0));
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Button? first = null;
        for (int i = 0; i < 10; i++)
        {
            var b = UIFactory.Button(content, "row" + i, "Row " + i, size: new Vector2(300, 50));
            first ??= b;
        }
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        kit.Step(2);
        return (kit, scroll, content, first!);
    }

    [Fact]
    public void Scroll_view_clamps_drag_and_wheel_to_the_content()
    {
        var (kit, scroll, content, _) = ScrollList();
        Assert.Equal(500f, content.Size.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        kit.Drag(new Vector2(640, 400), new Vector2(640, 300));   // drag up by 100: content moves up
        Assert.Equal(-100f, content.AnchoredPosition.Y, 2);
        Assert.Equal(100f / 300f, scroll.VerticalNormalizedPosition, 3);

        // Another 440 on top of the first 100 would put the content at -540, so this shows the
        // stop at -300.
        kit.Drag(new Vector2(640, 440), new Vector2(640, 0));     // far past the end
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(-300f, content.AnchoredPosition.Y, 2);

        kit.Input.SetPointer(new Vector2(640, 360));
        // Two wheel units move the content by 80, from -300 to -220. The 50 units further down
        // would go far past the start and stop at 0.
        kit.Input.AddWheel(2);
        kit.Step(2);
        Assert.Equal(-220f, content.AnchoredPosition.Y, 2);
        kit.Input.AddWheel(50);
        kit.Step(2);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);

        // The setter moves the content at once, with no frame in between: half of 300 is 150.
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(-150f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, content.AnchoredPosition.X, 2);   // horizontal scrolling is off
    }

    [Fact]
    public void Position_set_before_the_first_layout_applies_once_the_content_has_a_size()
    {
        var kit = new UITestKit();
        var canvas = UIFactory.Canvas();
        var view = UIFactory.Image(canvas, "view", Color.Gray, Vector2.Zero, new Vector2(300, 200));
        var content = UIFactory.Rect(view, "content").Place(Vector2.Zero, Vector2.Zero, new Vector2(900, 200));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        // Set before a frame has run. The content is 900 wide in a view of 300, so half of the 600
        // that can scroll is -300.
        scroll.HorizontalNormalizedPosition = 0.5f;
        kit.Step();
        Assert.Equal(-300f, content.AnchoredPosition.X, 2);
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Dragging_a_list_does_not_click_the_row_under_the_pointer()
    {
        var (kit, _, _, first) = ScrollList();
        int clicks = 0;
        first.OnClick.AddListener(() => clicks++);
        var at = first.RectTransform.WorldRect.Center;
        kit.Drag(at, at + new Vector2(0, 30));
        Assert.Equal(0, clicks);
        // A plain click on the same row shows that the listener works, so the zero above is due to
        // the drag. The centre is read again in case the drag moved the row.
        kit.Click(first.RectTransform.WorldRect.Center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_masked_view_cannot_be_clicked()
    {
        var (kit, scroll, _, first) = ScrollList();
        int clicks = 0;
        first.OnClick.AddListener(() => clicks++);
        // Scrolling to the end moves the first row up by 300, taking its centre from y = 285 to
        // -15, while the view begins at 260.
        scroll.VerticalNormalizedPosition = 1f;
        kit.Step();
        var rowCentre = first.RectTransform.WorldRect.Center;
        Assert.True(rowCentre.Y < 260);   // above the view
        kit.Click(rowCentre);
        Assert.Equal(0, clicks);
    }
}
