/*
 * Follows renderers from their components to the draw commands a frame leaves behind. A test
 * builds a host, adds objects, steps the host and then reads the runtime's World command list,
 * which holds the last frame in drawing order. The cases cover sorting, visibility, transforms and
 * the choice of camera. The last one skips the host's step and drives Clear, Render and Sort
 * itself, to measure allocation of that path alone.
 */
using System.Numerics;
using Nettlerun.Tests.Shared;

namespace Nettlerun.Engine.Tests.Rendering;

public class RenderSystemTests
{
    private static SpriteRenderer AddSprite(string name, string layer = SortingLayers.DefaultName, int order = 0)
    {
        var renderer = new GameObject(name).AddComponent<SpriteRenderer>();
        // 50 by 100 pixels at 50 pixels per unit makes a sprite of 1 by 2 world units, which the
        // size check on the command relies on.
        renderer.Sprite = new Sprite(new Image(50, 100, name), pixelsPerUnit: 50f);
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// Returns names in the order of the command list, so comparing them with an expected array
    /// checks the drawing order as well as the content.
    /// </summary>
    private static List<string> DrawnSpriteNames(HeadlessHost host)
    {
        var names = new List<string>();
        foreach (var c in host.Runtime.Drawing.World.Commands)
            if (c.Kind == DrawKind.Sprite) names.Add(c.Image!.Name);
        return names;
    }

    [Fact]
    public void Draws_by_layer_order_then_order_in_layer_then_creation()
    {
        // Layers are defined through a static class and so are shared by tests; the prefix keeps
        // these names apart. The values -5 and 7 lie on either side of the default layer's 0.
        SortingLayers.Define("RenderTests Back", -5);
        SortingLayers.Define("RenderTests Front", 7);
        var host = new HeadlessHost();
        AddSprite("front", "RenderTests Front");
        AddSprite("backHigh", "RenderTests Back", order: 3);
        AddSprite("backLow", "RenderTests Back", order: -1);
        // These two tie on layer and order, so only their order of creation can decide between
        // them.
        AddSprite("defaultA");
        AddSprite("defaultB");

        host.Step();

        Assert.Equal(new[] { "backLow", "backHigh", "defaultA", "defaultB", "front" }, DrawnSpriteNames(host));
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_drawn()
    {
        var host = new HeadlessHost();
        var shown = AddSprite("shown");
        var disabled = AddSprite("disabled");
        var hidden = AddSprite("hidden");
        var destroyed = AddSprite("destroyed");
        var emptySprite = AddSprite("empty");
        disabled.Enabled = false;
        hidden.GameObject.SetActive(false);
        Objects.Destroy(destroyed.GameObject);
        emptySprite.Sprite = null;
        // By the second frame the changes above have taken effect, whenever in the first one the
        // destroy is carried out. A single name afterwards also shows that commands do not pile up
        // from frame to frame.
        host.Step(2);

        Assert.Equal(new[] { "shown" }, DrawnSpriteNames(host));

        disabled.Enabled = true;
        hidden.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "shown", "disabled", "hidden" }, DrawnSpriteNames(host));
    }

    [Fact]
    public void Sprite_command_follows_transform_scale_and_flips()
    {
        var host = new HeadlessHost();
        var renderer = AddSprite("s");
        renderer.Color = Color.Red;
        // Each axis gets its flip from a different source: y from this flag, x from the negative
        // scale below. The command carries both as flags and keeps its size positive.
        renderer.FlipY = true;
        var t = renderer.Transform;
        t.Position = new Vector3(3, -2, 0);
        t.LocalRotation = 30;
        t.LocalScale = new Vector3(-2, 0.5f, 1);

        host.Step();

        var c = Assert.Single(host.Runtime.Drawing.World.Commands.ToArray());
        Assert.Equal(new Vector2(3, -2), c.Position);
        Assert.Equal(new Vector2(2, 1), c.Size); // 1x2 units, scaled by |-2| and 0.5
        Assert.Equal(30, c.Rotation);
        Assert.True(c.FlipX); // negative x scale
        Assert.True(c.FlipY);
        Assert.Equal(Color.Red, c.Color);
    }

    [Fact]
    public void Main_camera_sets_the_view_with_its_shake()
    {
        var host = new HeadlessHost();
        // This camera is made first and has no tag, so picking the first camera found would give
        // the wrong one.
        var other = new GameObject("other camera").AddComponent<Camera>();
        other.Transform.Position = new Vector3(100, 100, 0);
        var main = new GameObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        main.Transform.Position = new Vector3(4, 1, -10);
        main.OrthographicSize = 8;
        main.ShakeOffset = new Vector2(0.25f, -0.5f);

        host.Step();

        var drawing = host.Runtime.Drawing;
        Assert.Same(main, RenderSystem.For(host.Runtime).MainCamera);
        // The shake is added to the position: 4 + 0.25 and 1 - 0.5.
        Assert.Equal(new Vector2(4.25f, 0.5f), drawing.CameraPosition);
        Assert.Equal(8, drawing.OrthographicSize);

        // With the tagged camera inactive, the untagged one takes over, so a scene still has a
        // view.
        main.GameObject.SetActive(false);
        Assert.Same(other, RenderSystem.For(host.Runtime).MainCamera);
    }

    [Fact]
    public void Unknown_sorting_layer_falls_back_to_default()
    {
        var host = new HeadlessHost();
        var renderer = AddSprite("s", "RenderTests Nowhere");
        // 0 is the order of the default layer, so an undefined name sorts with it instead of
        // failing.
        Assert.Equal(0, renderer.SortingLayerOrder);
    }

    [Fact]
    public void Collecting_steady_frames_allocates_nothing()
    {
        var host = new HeadlessHost();
        // Three kinds of renderer, 50 of each, make 150 commands. Spreading the sprites over five
        // orders gives the sort real work.
        for (int i = 0; i < 50; i++)
        {
            AddSprite("s" + i, order: i % 5);
            var text = new GameObject("t" + i).AddComponent<TextRenderer>();
            text.Text = "label";
            var shape = new GameObject("p" + i).AddComponent<ShapeRenderer>();
            shape.Shape = ShapeKind.Polygon;
            shape.Points = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1) };
        }
        host.Step(3); // warm-up grows the lists once
        var system = RenderSystem.For(host.Runtime);
        var drawing = host.Runtime.Drawing;

        long allocated = SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Without this the commands of 100 rounds would add up, and the growing list would
                // itself allocate.
                drawing.Clear();
                system.Render();
                drawing.World.Sort();
            }
        });

        // Shows that the measured rounds really collected the renderers; zero allocation would
        // mean nothing for an empty list.
        Assert.Equal(150, drawing.World.Count);
        Assert.Equal(0, allocated);
    }
}
