/*
 * Builds a demonstration scene in code and registers it by name, so that running the scene puts
 * the widgets on screen together. Register stores a callback to Build, which creates the event
 * system, then the main canvas with its left, middle and right areas, and lastly a second canvas
 * for the tutorial highlight. Positions are written as numbers with y growing downwards, and some
 * depend on others: the highlight is measured from the place of the play button. Checker supplies
 * the sprite for the grid cells.
 */
using System.Numerics;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;

namespace Nettlerun.Engine.Tests.UI;

/// <summary>A scene with one of every widget and a few tweens, for looking at the UI layer as a picture.</summary>
internal static class UIGallery
{
    public const string SceneName = "UI Gallery";

    public static void Register(EngineRuntime runtime) => runtime.Scenes.Catalogue.Register(SceneName, _ => Build());

    /// <summary>
    /// Integer division groups pixels into 4 by 4 squares, and the parity of the two square indexes
    /// picks the colour. Pixel (5, 2) lies in square (1, 0), the sum is 1, so it gets b. A size of
    /// 32 gives 8 squares a side.
    /// </summary>
    private static Sprite Checker(int size, Color a, Color b)
    {
        var image = new Image(size, size, "checker");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                image.SetPixel(x, y, ((x / 4 + y / 4) % 2 == 0 ? a : b).ToRgba32());
        return new Sprite(image);
    }

    private static void Build()
    {
        // Kept in a variable because the first selected object can be named only after the play
        // button exists.
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UIFactory.Canvas("Gallery");
        var background = UIFactory.Image(canvas, "background", Color.FromBytes(40, 44, 60));
        background.RectTransform.Stretch();

        var title = UIFactory.Text(canvas, "title", "UI <color=#FFCC33>gallery</color>", 40);
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(600, 60), new Vector2(0.5f, 0));

        // Left column: buttons, toggles, slider, text field, stacked by a vertical layout.
        var column = UIFactory.Rect(canvas, "controls").Place(new Vector2(0, 0), new Vector2(40, 100), new Vector2(360, 560));
        // Children are created with width 0 and take theirs from this layout, 360 across. Their
        // heights add up to 60 + 60 + 50 + 24 + 50 + 120 = 364, and five gaps of 16 bring that to
        // 444, which fits the 560 of the column. Check this sum when adding a row.
        var stack = column.GameObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 16;
        stack.ChildControlWidth = true;
        stack.ChildForceExpandWidth = true;
        var play = UIFactory.Button(column, "play", "Play", size: new Vector2(0, 60));
        events.FirstSelectedGameObject = play.GameObject;
        UIFactory.Button(column, "locked", "Locked", size: new Vector2(0, 60)).Interactable = false;

        var toggles = UIFactory.Rect(column, "toggles", size: new Vector2(0, 50));
        var row = toggles.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20;
        var group = toggles.GameObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < 3; i++)
        {
            var box = UIFactory.Image(toggles, "toggle" + i, Color.White, size: new Vector2(50, 50));
            var check = UIFactory.Image(box, "check", Color.FromBytes(60, 180, 90), size: new Vector2(30, 30));
            var toggle = box.GameObject.AddComponent<Toggle>();
            toggle.Graphic = check;
            // The group is joined before IsOn is set, so the group is already in place when the
            // middle toggle goes on.
            toggle.Group = group;
            toggle.IsOn = i == 1;
        }

        var sliderBack = UIFactory.Image(column, "slider", Color.Gray, size: new Vector2(0, 24));
        var fillArea = UIFactory.Rect(sliderBack, "fill area").Stretch();
        var fill = UIFactory.Image(fillArea, "fill", Color.FromBytes(80, 150, 255)).RectTransform;
        // The slider places the fill inside its area, so the fill must add no size of its own or
        // its edge would miss the value.
        fill.SizeDelta = Vector2.Zero;
        var slider = sliderBack.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Value = 0.65f;

        var fieldBack = UIFactory.Image(column, "field", Color.White, size: new Vector2(0, 50));
        var fieldText = UIFactory.Text(fieldBack, "text", "", 24);
        fieldText.Color = Color.Black;
        fieldText.Alignment = TextAnchor.MiddleLeft;
        fieldText.RectTransform.Stretch(8);
        var field = fieldBack.GameObject.AddComponent<InputField>();
        field.TextComponent = fieldText;
        // The text set below has nine characters, so it stays inside this limit.
        field.CharacterLimit = 12;
        field.Text = "Nettlerun";

        var bars = UIFactory.Rect(column, "bars", size: new Vector2(0, 120));
        var barRow = bars.GameObject.AddComponent<HorizontalLayoutGroup>();
        // The three bars need 140 + 40 + 110 plus two gaps of 20, which is 330 of the 360
        // available.
        barRow.Spacing = 20;
        var horizontal = UIFactory.Image(bars, "horizontal", Color.FromBytes(240, 120, 60), size: new Vector2(140, 40));
        // No FillMethod is set here, so this bar shows the default one, while the next two choose
        // theirs.
        horizontal.Type = ImageType.Filled;
        horizontal.FillAmount = 0.7f;
        var vertical = UIFactory.Image(bars, "vertical", Color.FromBytes(120, 220, 120), size: new Vector2(40, 120));
        vertical.Type = ImageType.Filled;
        vertical.FillMethod = FillMethod.Vertical;
        vertical.FillAmount = 0.4f;
        var radial = UIFactory.Image(bars, "radial", Color.FromBytes(250, 210, 80), size: new Vector2(110, 110));
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillAmount = 0.62f;

        // Middle: a masked scroll list.
        var view = UIFactory.Image(canvas, "list", Color.FromBytes(25, 28, 38), new Vector2(0, 40), new Vector2(360, 420));
        view.GameObject.AddComponent<Mask>();
        var content = UIFactory.Rect(view, "content").Place(Vector2.Zero, Vector2.Zero, new Vector2(360, 0));
        var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Padding = new RectOffset(10, 10, 10, 10);
        list.Spacing = 8;
        list.ChildControlWidth = true;
        list.ChildForceExpandWidth = true;
        // The content starts with height 0 and grows to what its rows ask for: 12 rows of 56, 11
        // gaps of 8 and 20 of padding make 780. Without the fitter the scroll view would have no
        // length to scroll through.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 12; i++) UIFactory.Button(content, "item" + i, "Item " + (i + 1), size: new Vector2(0, 56));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        // The view is 420 high, so 780 - 420 = 360 can be scrolled and 0.3 moves the list up by
        // 108. That leaves rows cut at the edges, which shows the mask at work.
        scroll.VerticalNormalizedPosition = 0.3f;

        // Right: a grid of sprites, a faded group, and a pulsing badge.
        var grid = UIFactory.Rect(canvas, "grid").Place(new Vector2(1, 0), new Vector2(-40, 100), new Vector2(380, 250), new Vector2(1, 0));
        // Four cells and three gaps take 356 of the 380 width and a fifth would not fit, so the
        // eight images form two rows of four. They share one sprite.
        var cells = grid.GameObject.AddComponent<GridLayoutGroup>();
        cells.CellSize = new Vector2(80, 80);
        cells.Spacing = new Vector2(12, 12);
        var sprite = Checker(32, Color.FromBytes(200, 90, 200), Color.FromBytes(90, 40, 120));
        for (int i = 0; i < 8; i++) UIFactory.Image(grid, "cell" + i, Color.White).Sprite = sprite;

        var faded = UIFactory.Image(canvas, "faded", Color.FromBytes(255, 255, 255), new Vector2(450, 180), new Vector2(300, 120));
        // The group sits on the white panel itself, so its alpha reaches both the panel and the
        // label below it. The label text repeats the value and must be changed with it.
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0.35f;
        UIFactory.Text(faded, "label", "Canvas group 35%", 24).Color = Color.Black;

        var badge = UIFactory.Image(canvas, "badge", Color.Red, new Vector2(450, 300), new Vector2(80, 80));
        // Each leg lasts 0.6 seconds and Yoyo plays the next one backwards, so the badge size in a
        // picture depends on the moment it is taken.
        badge.RectTransform.ScaleTo(1.2f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);

        // A tutorial highlight over the play button, on top of everything.
        var overlay = UIFactory.Canvas("Tutorial", sortingOrder: 10);
        // The play button covers (40, 100) to (400, 160). This rectangle leaves a margin of 10 on
        // each side of it, so it has to follow when the column or the button moves.
        var hole = UIFactory.Rect(overlay, "hole").Place(Vector2.Zero, new Vector2(30, 90), new Vector2(380, 80));
        hole.GameObject.AddComponent<Mask>();
        var dimObj = new GameObject("dim");
        dimObj.Transform.SetParent(hole.Transform, worldPositionStays: false);
        var dim = dimObj.AddComponent<CutoutMask>();
        dim.Color = new Color(0, 0, 0, 0.55f);
        // The dim layer is a child of the hole, so the offset cancels the hole's position and puts
        // its corner back at (0, 0) of the canvas. Moving the hole means changing this offset too.
        dim.RectTransform.Place(Vector2.Zero, new Vector2(-30, -90), new Vector2(1280, 720), Vector2.Zero);
    }
}
