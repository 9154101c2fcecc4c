/*
 * Checks which UI object receives pointer input when canvases, groups and graphics overlap, and
 * what the pointer does to selection and button colours. TwoCanvases builds the scene that several
 * tests share: a screen-wide backdrop button under a centred "play" button, each adding its name
 * to one log when clicked. The log therefore tells three outcomes apart: the front button took the
 * click, it fell through to the backdrop, or nothing got it. Tests change one property, click
 * through the kit and compare the log, whose entries build up over a test.
 */
using System.Numerics;
using Nettlerun.Engine.UI;

namespace Nettlerun.Engine.Tests.UI;

public class EventRoutingTests
{
    /// <summary>
    /// The middle of a 1280 x 720 area, where the backdrop and the centred button overlap, so
    /// sorting alone decides who gets a click there.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>A full-screen backdrop on one canvas and a centred button on another.</summary>
    private static (UITestKit Kit, Canvas Back, Canvas Front, UIImage Backdrop, Button Button, List<string> Log) TwoCanvases()
    {
        var kit = new UITestKit();
        var back = UIFactory.Canvas("back", sortingOrder: 0);
        var front = UIFactory.Canvas("front", sortingOrder: 5);
        var backdrop = UIFactory.Image(back, "backdrop", Color.Gray);
        // Stretching makes the backdrop lie under Centre and also under corner points such as (10,
        // 10).
        backdrop.RectTransform.Stretch();
        // The backdrop gets a button of its own so that a click falling through leaves an entry,
        // which an empty log could not show.
        var backButton = backdrop.GameObject.AddComponent<Button>();
        var button = UIFactory.Button(front, "play", "Play");
        var log = new List<string>();
        backButton.OnClick.AddListener(() => log.Add("backdrop"));
        button.OnClick.AddListener(() => log.Add("play"));
        kit.Step();
        return (kit, back, front, backdrop, button, log);
    }

    [Fact]
    public void Click_goes_to_the_topmost_canvas_and_follows_sorting_order()
    {
        var (kit, _, front, _, _, log) = TwoCanvases();
        kit.Click(Centre);
        Assert.Equal(new[] { "play" }, log);

        // -1 is below the back canvas's 0, so the second click lands on the backdrop; "play" in
        // the log is left from the first click.
        front.SortingOrder = -1;
        kit.Step();
        kit.Click(Centre);
        Assert.Equal(new[] { "play", "backdrop" }, log);
    }

    [Fact]
    public void Sorting_layer_outranks_sorting_order()
    {
        var (kit, back, _, _, _, log) = TwoCanvases();
        // The back canvas keeps the lower order, 0 against 5, so only the layer can bring it to
        // the top.
        back.SortingLayer = 1;
        kit.Step();
        kit.Click(Centre);
        Assert.Equal(new[] { "backdrop" }, log);
    }

    [Fact]
    public void Canvas_group_that_does_not_block_lets_the_click_through()
    {
        var (kit, _, _, _, button, log) = TwoCanvases();
        // The group sits on the button's own object, which takes the button out of hit testing
        // while it stays visible and interactable.
        button.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        kit.Step();
        kit.Click(Centre);
        Assert.Equal(new[] { "backdrop" }, log);
    }

    [Fact]
    public void Canvas_group_that_is_not_interactable_swallows_the_click()
    {
        var (kit, _, front, _, button, log) = TwoCanvases();
        // The group is on the canvas object, so the button has to pick up the state from above. It
        // still blocks raycasts, which is why the backdrop logs nothing either.
        front.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        kit.Step();
        kit.Click(Centre);
        Assert.Empty(log);
        Assert.False(button.IsInteractable());
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
    }

    [Fact]
    public void Decoration_that_is_no_raycast_target_does_not_hide_the_button()
    {
        var (kit, _, front, _, _, log) = TwoCanvases();
        // Created after the button on the same canvas and 400 units square, so as a raycast target
        // it could take the click.
        var sparkle = UIFactory.Image(front, "sparkle", Color.Yellow, size: new Vector2(400, 400));
        sparkle.RaycastTarget = false;
        kit.Step();
        kit.Click(Centre);
        Assert.Equal(new[] { "play" }, log);
    }

    [Fact]
    public void Nested_canvas_with_override_sorting_draws_and_hits_above_its_parent()
    {
        var kit = new UITestKit();
        var low = UIFactory.Canvas("low", sortingOrder: 0);
        var high = UIFactory.Canvas("high", sortingOrder: 10);
        var cover = UIFactory.Image(high, "cover", Color.Black);
        cover.RectTransform.Stretch();
        // The popup hangs under the canvas with order 0, below the cover's 10. Only its own order
        // of 20 can lift it over the cover, and that counts only while OverrideSorting is on.
        var popup = UIFactory.Rect(low, "popup").Stretch();
        var popupCanvas = popup.GameObject.AddComponent<Canvas>();
        popupCanvas.OverrideSorting = true;
        popupCanvas.SortingOrder = 20;
        var ok = UIFactory.Button(popup, "ok", "OK");
        int clicks = 0;
        ok.OnClick.AddListener(() => clicks++);
        kit.Step();
        kit.Click(Centre);
        Assert.Equal(1, clicks);

        // Without the override the popup sorts with its parent canvas again, so the cover takes
        // the second click and the count stays at 1.
        popupCanvas.OverrideSorting = false;
        kit.Step();
        kit.Click(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Click_needs_press_and_release_on_the_same_button_and_an_interactable_one()
    {
        var (kit, _, _, _, button, log) = TwoCanvases();
        // The release at (10, 10) is over the backdrop, which is a button too. Neither logs: one
        // got only the press, the other only the release.
        kit.Click(Centre, new Vector2(10, 10));
        Assert.Empty(log);

        // A disabled button still stops the click, as the empty log shows: "backdrop" would be
        // there if the click had passed through.
        button.Interactable = false;
        kit.Click(Centre);
        Assert.Empty(log);

        button.Interactable = true;
        kit.Click(Centre);
        Assert.Equal(new[] { "play" }, log);
    }

    /// <summary>
    /// Notes the order in which the four pointer events arrive, in one list, so a test can compare
    /// the whole sequence at once.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerEnter(UIEventData e) => Events.Add("enter");
        public void OnPointerExit(UIEventData e) => Events.Add("exit");
        public void OnPointerDown(UIEventData e) => Events.Add("down");
        public void OnPointerUp(UIEventData e) => Events.Add("up");
    }

    [Fact]
    public void Enter_exit_down_and_up_reach_the_parent_of_the_hit_graphic()
    {
        var kit = new UITestKit();
        var canvas = UIFactory.Canvas();
        // The panel has no graphic, so only the icon inside it can be hit and events must travel
        // up from there to the recorder.
        var panel = UIFactory.Rect(canvas, "panel", size: new Vector2(300, 300));
        var rec = panel.GameObject.AddComponent<Recorder>();
        UIFactory.Image(panel, "icon", Color.Red, size: new Vector2(100, 100));
        kit.Step();
        kit.Input.SetPointer(Centre);
        kit.Step();
        kit.Input.SetMouseButton(MouseButton.Left, true);
        kit.Step();
        // The pointer leaves and the button is released within the same frame. Exit is expected
        // before up, and up still goes to the object that was pressed although the pointer is no
        // longer over it.
        kit.Input.SetPointer(new Vector2(5, 5));
        kit.Input.SetMouseButton(MouseButton.Left, false);
        kit.Step();
        Assert.Equal(new[] { "enter", "down", "exit", "up" }, rec.Events);
    }

    [Fact]
    public void Selection_follows_presses_and_clears_on_empty_space()
    {
        var (kit, _, _, backdrop, button, _) = TwoCanvases();
        kit.Click(Centre);
        Assert.Same(button.GameObject, kit.UI.CurrentSelected);
        Assert.Equal(SelectionState.Selected, button.CurrentState);
        // The backdrop covers (10, 10) and carries a button, so it must stop being a target before
        // that point counts as empty space.
        backdrop.RaycastTarget = false;
        kit.Click(new Vector2(10, 10));
        Assert.Null(kit.UI.CurrentSelected);
    }

    [Fact]
    public void Colour_tint_follows_the_state()
    {
        var (kit, _, _, _, button, _) = TwoCanvases();
        var image = (UIImage)button.TargetGraphic!;
        kit.Input.SetPointer(Centre);
        kit.Step(2);
        Assert.Equal(button.Colors.Highlighted, image.TintColor);
        kit.Input.SetMouseButton(MouseButton.Left, true);
        kit.Step();
        Assert.Equal(button.Colors.Pressed, image.TintColor);
        // The pointer is still over the button and the mouse button still down, so disabled has to
        // win over both pressed and highlighted.
        button.Interactable = false;
        kit.Step();
        Assert.Equal(button.Colors.Disabled, image.TintColor);
    }

    [Fact]
    public void Colour_tint_blends_over_its_fade_duration()
    {
        var (kit, _, _, _, button, _) = TwoCanvases();
        var colors = button.Colors;
        // With black as the target, red runs down to 0 and can be read as the progress of the
        // fade.
        colors.Highlighted = new Color(0, 0, 0);
        colors.FadeDuration = 0.5f;
        // The edited set is assigned back so that the button has it even if the getter handed out
        // a copy.
        button.Colors = colors;
        var image = (UIImage)button.TargetGraphic!;
        kit.Input.SetPointer(Centre);
        kit.Step(16);   // a quarter second after the pointer came over it
        // Half of the 0.5 second fade has passed, so red should be near 0.5, with 0.1 allowed on
        // either side.
        Assert.InRange(image.TintColor.R, 0.4f, 0.6f);
        kit.Step(30);
        Assert.Equal(0f, image.TintColor.R, 3);
    }
}
