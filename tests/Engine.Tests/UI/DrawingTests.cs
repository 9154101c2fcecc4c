/*
 * Checks what the UI puts on screen and how that affects clicks, by reading recorded draw commands
 * instead of pixels. A test builds a small tree with UIFactory, calls kit.Step so that a frame is
 * laid out and drawn, then examines positions, sizes, colours and order through Commands or the
 * screen itself. Expected numbers follow from a 1280 by 720 screen whose centre is (640, 360).
 */
using System.Numerics;
using Nettlerun.Engine.UI;

namespace Nettlerun.Engine.Tests.UI;

public class DrawingTests
{
    /// <summary>
    /// Copies the screen's commands in drawing order, keeping only one kind if asked; null keeps
    /// them all. Call it after kit.Step, since it shows the most recently drawn frame and not a
    /// history.
    /// </summary>
    private static List<DrawCommand> Commands(UITestKit kit, DrawKind? kind = null)
    {
        var list = new List<DrawCommand>();
        foreach (var c in kit.Host.Runtime.Drawing.Screen.Commands)
            if (kind is null || c.Kind == kind) list.Add(c);
        return list;
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_and_groups_fade_their_branch()
    {
        var kit = new UITestKit();
        // The top canvas is created first, so finding blue at index 0 shows that sortingOrder
        // decides, not creation order.
        var top = UIFactory.Canvas("top", sortingOrder: 3);
        var bottom = UIFactory.Canvas("bottom", sortingOrder: 1);
        var panel = UIFactory.Rect(top, "panel");
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        UIFactory.Image(panel, "faded", new Color(1, 0, 0, 0.8f));
        UIFactory.Image(bottom, "under", Color.Blue);
        kit.Step();
        var rects = Commands(kit, DrawKind.Rect);
        Assert.Equal(2, rects.Count);
        Assert.Equal(Color.Blue, rects[0].Color);
        // The group's alpha multiplies the image's own: 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, rects[1].Color.A, 4);
    }

    [Fact]
    public void Mask_clips_its_children_and_nested_masks_intersect()
    {
        var kit = new UITestKit();
        var canvas = UIFactory.Canvas();
        var outer = UIFactory.Rect(canvas, "outer").Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
        outer.GameObject.AddComponent<Mask>();
        var inner = UIFactory.Rect(outer, "inner").Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        inner.GameObject.AddComponent<Mask>();
        UIFactory.Image(inner, "img", Color.Red);
        kit.Step();
        var kinds = new List<DrawKind>();
        foreach (var c in Commands(kit)) kinds.Add(c.Kind);
        // Clips do not nest as a stack here: the outer clip is popped before the inner one is
        // pushed, then pushed again afterwards. An inner push must therefore already carry the
        // intersection.
        Assert.Equal(new[] { DrawKind.ClipPush, DrawKind.ClipPop, DrawKind.ClipPush, DrawKind.Rect, DrawKind.ClipPop, DrawKind.ClipPush, DrawKind.ClipPop }, kinds);
        var innerClip = Commands(kit, DrawKind.ClipPush)[1];
        // The outer mask spans 0–200 and the inner one 100–300 on both axes, which leaves 100–200:
        // position 100, size 100.
        Assert.Equal(new Vector2(100, 100), innerClip.Position);
        Assert.Equal(new Vector2(100, 100), innerClip.Size);
    }

    [Fact]
    public void Cutout_dims_around_the_hole_and_lets_clicks_through_it()
    {
        var kit = new UITestKit();
        var canvas = UIFactory.Canvas();
        var target = UIFactory.Button(canvas, "target", "Tap", Vector2.Zero, new Vector2(100, 60));
        int clicks = 0, blocked = 0;
        target.OnClick.AddListener(() => clicks++);
        var overlay = UIFactory.Canvas("overlay", sortingOrder: 10);
        var hole = UIFactory.Rect(overlay, "hole", Vector2.Zero, new Vector2(120, 80));
        hole.GameObject.AddComponent<Mask>();
        var dim = new GameObject("dim");
        dim.Transform.SetParent(hole.Transform, worldPositionStays: false);
        var cutout = dim.AddComponent<CutoutMask>();
        cutout.Color = new Color(0, 0, 0, 0.7f);
        cutout.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        dim.AddComponent<UIEventTrigger>().PointerClick.AddListener(() => blocked++);
        kit.Step();

        // The 0.7 alpha singles out the dimming rectangles from the button's own. Four are
        // expected, one for each side of the hole.
        var dark = Commands(kit, DrawKind.Rect).FindAll(c => c.Color.A == 0.7f);
        Assert.Equal(4, dark.Count);
        float area = 0;
        foreach (var r in dark) area += r.Size.X * r.Size.Y;
        // Comparing the summed area, 921600 − 9600 = 912000, catches both gaps and overlaps that a
        // count of four would miss.
        Assert.Equal(1280f * 720f - 120f * 80f, area, 0);

        // The screen centre lies inside the 120 × 80 hole, so this click reaches the button below.
        // The one at (100, 100) lands on the dimmed part, which takes it and leaves the button's
        // count alone.
        kit.Click(new Vector2(640, 360));
        Assert.Equal(1, clicks);
        kit.Click(new Vector2(100, 100));
        Assert.Equal(1, clicks);
        Assert.Equal(1, blocked);
    }

    /// <summary>
    /// The bar covers 100–300 on both axes and a quarter of 200 is 50. Origin 0 keeps the left or
    /// bottom end and origin 1 the right or top; as y grows downwards, the bottom strip starts at
    /// 300 − 50 = 250.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 100f, 100f, 50f, 200f)]
    [InlineData(FillMethod.Horizontal, 1, 250f, 100f, 50f, 200f)]
    [InlineData(FillMethod.Vertical, 0, 100f, 250f, 200f, 50f)]
    [InlineData(FillMethod.Vertical, 1, 100f, 100f, 200f, 50f)]
    public void Linear_fill_cuts_from_its_origin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        var kit = new UITestKit();
        var canvas = UIFactory.Canvas();
        var image = UIFactory.Image(canvas, "bar", Color.Green);
        image.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;
        kit.Step();
        var r = Assert.Single(Commands(kit, DrawKind.Rect));
        Assert.Equal(new Vector2(x, y), r.Position);
        Assert.Equal(new Vector2(w, h), r.Size);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    [InlineData(0.9f)]
    public void Radial_fill_covers_its_share_of_the_rectangle(float amount)
    {
        var kit = new UITestKit();
        var canvas = UIFactory.Canvas();
        var image = UIFactory.Image(canvas, "cooldown", Color.White, Vector2.Zero, new Vector2(200, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = amount;
        kit.Step();
        var screen = kit.Host.Runtime.Drawing.Screen;
        float area = 0;
        foreach (var c in screen.Commands)
        {
            // The fill arrives as polygons, so its area is added up with the shoelace formula. The
            // modulo joins the last point to the first; the sum is twice the area and its sign
            // depends on the winding, hence Abs and the division by 2 below.
            if (c.Kind != DrawKind.Polygon) continue;
            var p = screen.PointsOf(c);
            for (int i = 0; i < p.Length; i++)
            {
                var a = p[i];
                var b = p[(i + 1) % p.Length];
                area += a.X * b.Y - b.X * a.Y;
            }
        }
        // Angular share of a rectangle is not its area share; compare against a sampled reference instead.
        float expected = SampledRadialArea(200, 100, amount);
        // The tolerance is 1% of the rectangle, 200 square pixels, which leaves room for the
        // sampling error of the reference.
        Assert.Equal(expected, MathF.Abs(area) / 2, 0.01f * 200 * 100);
    }

    /// <summary>
    /// Estimates the filled area without using the drawing code: it tests the centres of a 400 ×
    /// 400 grid and scales the share that falls inside the sweep to w × h. For an amount of 0.25
    /// the sweep is the bottom-left quarter, so a 200 × 100 rectangle gives about 5000.
    /// </summary>
    private static float SampledRadialArea(float w, float h, float amount)
    {
        int inside = 0, n = 400;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float x = (i + 0.5f) / n * w - w / 2, y = (j + 0.5f) / n * h - h / 2;
                // Clockwise on screen from the bottom (y down): angle measured from +y towards -x.
                float angle = MathF.Atan2(y, x) - MathF.PI / 2;
                // The remainder keeps the sign of the angle in C#, so negative results still need
                // a full turn added. A point straight to the right gives −90°, which becomes 270°,
                // three quarters of the way round.
                angle %= 2 * MathF.PI;
                if (angle < 0) angle += 2 * MathF.PI;
                if (angle <= amount * 2 * MathF.PI) inside++;
            }
        return inside / (float)(n * n) * w * h;
    }

    [Fact]
    public void Alpha_hit_threshold_lets_clicks_through_transparent_pixels()
    {
        var kit = new UITestKit();
        var canvas = UIFactory.Canvas();
        var under = UIFactory.Button(canvas, "under", null, Vector2.Zero, new Vector2(200, 200));
        var picture = new Image(2, 1);
        picture.SetPixel(0, 0, 0xFFFFFFFF);
        picture.SetPixel(1, 0, 0xFFFFFF00);
        var shaped = UIFactory.Button(canvas, "shaped", null, Vector2.Zero, new Vector2(200, 200));
        shaped.Image!.Sprite = new Sprite(picture);
        // The two-pixel picture is stretched over a 200 px button spanning x 540–740. The click at
        // 590 falls on the left, opaque pixel and hits "shaped"; the one at 690 falls on the right
        // pixel, below the threshold, and goes on to "under".
        shaped.Image.AlphaHitTestMinimumThreshold = 0.001f;
        var log = new List<string>();
        under.OnClick.AddListener(() => log.Add("under"));
        shaped.OnClick.AddListener(() => log.Add("shaped"));
        kit.Step();
        kit.Click(new Vector2(590, 360));
        kit.Click(new Vector2(690, 360));
        Assert.Equal(new[] { "shaped", "under" }, log);
    }

    [Fact]
    public void Text_wraps_aligns_and_colours_its_runs()
    {
        var kit = new UITestKit();
        var canvas = UIFactory.Canvas();
        // The headless metric is 0.55 x size per character: 20 px text is 11 px a character, 9 to a line here.
        var text = UIFactory.Text(canvas, "t", "one two <color=#FF0000>three</color> four", 20, Vector2.Zero, new Vector2(100, 100));
        text.Alignment = TextAnchor.UpperLeft;
        kit.Step();
        // "one two" takes 7 of the 9 characters; "three four" would need 10, so it breaks into two
        // lines. The colour tag counts towards neither the width nor ParsedText.
        Assert.Equal(3, text.LineCount);
        Assert.Equal("one two three four", text.ParsedText);
        var runs = Commands(kit, DrawKind.Text);
        Assert.Equal(new[] { "one two", "three", "four" }, runs.ConvertAll(r => r.Text));
        Assert.Equal(Color.Red, runs[1].Color);
        Assert.Equal(Color.White, runs[2].Color);

        // The limit counts characters of the parsed text, including the space lost at the line
        // break: "one two " is 8, which leaves "th" of the next word.
        text.MaxVisibleCharacters = 10;
        kit.Step();
        Assert.Equal(new[] { "one two", "th" }, Commands(kit, DrawKind.Text).ConvertAll(r => r.Text));
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var kit = new UITestKit();
        var canvas = UIFactory.Canvas();
        var text = UIFactory.Text(canvas, "t", "ABCDEFGHIJ", 40, Vector2.Zero, new Vector2(110, 100));
        // With wrapping off the ten characters have to fit on one line, so width decides the size.
        // Size 21 would need 115.5 px of the 110 available, while 20 fills it exactly, and an
        // exact fit counts as fitting.
        text.Wrap = false;
        text.BestFit = true;
        text.MinFontSize = 8;
        text.MaxFontSize = 60;
        kit.Step();
        Assert.Equal(20f, text.ResolvedFontSize);   // 10 chars x 0.55 x 20 = 110
        Assert.Equal(20f, Assert.Single(Commands(kit, DrawKind.Text)).FontSize);
    }

    [Fact]
    public void Content_size_fitter_sizes_a_label_to_its_text()
    {
        var kit = new UITestKit();
        var canvas = UIFactory.Canvas();
        var text = UIFactory.Text(canvas, "t", "Hello", 20);
        var fitter = text.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        kit.Step();
        // Five characters at 11 px give 55; the height is that of a single line, the font size
        // times LineSpacing.
        Assert.Equal(55f, text.RectTransform.Size.X, 3);
        Assert.Equal(20f * text.LineSpacing, text.RectTransform.Size.Y, 3);
    }
}
