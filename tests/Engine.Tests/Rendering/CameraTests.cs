/*
 * Checks the mapping between world units and the 1280 by 720 reference canvas, and between that
 * canvas and a window of another shape. The camera tests build one through MakeCamera and compare
 * points, corners and the view rectangle. The letterbox test needs no camera, as it works from
 * window sizes alone. Results are compared to a few decimals where floating-point rounding can
 * creep in.
 */
using System.Numerics;

namespace Nettlerun.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vector2 position, float size, Vector2 shake)
    {
        // The host comes first because the GameObject below is given no runtime and relies on the
        // one the host sets up.
        _ = new HeadlessHost();
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(position, -10);
        camera.OrthographicSize = size;
        camera.ShakeOffset = shake;
        return camera;
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 0f, 0f, 1.5f, -2f)]
    [InlineData(10f, -3f, 2.5f, 0f, 0f, 9f, -1f)]
    [InlineData(-4f, 7f, 12f, 0.3f, -0.2f, -20f, 30f)]
    public void World_to_screen_and_back_round_trips(float cx, float cy, float size, float sx, float sy, float wx, float wy)
    {
        var camera = MakeCamera(new Vector2(cx, cy), size, new Vector2(sx, sy));
        var world = new Vector2(wx, wy);

        var back = camera.ScreenToWorldPoint(camera.WorldToScreenPoint(world));

        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
    }

    [Fact]
    public void View_corners_land_on_canvas_corners_with_y_down()
    {
        var camera = MakeCamera(new Vector2(2, 1), 5, new Vector2(0.5f, 0));
        var view = camera.ViewRect;

        // OrthographicSize is half the view height, so 5 gives 10 units, and the 16:9 shape gives
        // a width of about 17.78.
        Assert.Equal(10, view.Height, 3);
        Assert.Equal(10 * 16f / 9f, view.Width, 3);
        // World y grows upwards and canvas y downwards, so YMax belongs to canvas y 0.
        var topLeft = camera.WorldToScreenPoint(new Vector2(view.XMin, view.YMax));
        var bottomRight = camera.WorldToScreenPoint(new Vector2(view.XMax, view.YMin));
        Assert.Equal(0, topLeft.X, 2);
        Assert.Equal(0, topLeft.Y, 2);
        Assert.Equal(1280, bottomRight.X, 2);
        Assert.Equal(720, bottomRight.Y, 2);
        // The shaken centre is what sits mid-canvas.
        Assert.Equal(new Vector2(640, 360), camera.WorldToScreenPoint(new Vector2(2.5f, 1)));
    }

    [Fact]
    public void Non_positive_size_is_refused()
    {
        var camera = MakeCamera(Vector2.Zero, 5, Vector2.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = 0);
        // The setter must reject the value before storing it, so the old size is still in force.
        Assert.Equal(5, camera.OrthographicSize);
    }

    /// <summary>
    /// The scale is the smaller of w/1280 and h/720, and the spare space is split evenly. For 1000
    /// by 1000 that is 0.78125, the picture is 562.5 high, and half of the remaining 437.5 gives
    /// the offset 218.75.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 1f, 0f, 0f)]
    [InlineData(1920f, 1080f, 1.5f, 0f, 0f)]
    [InlineData(1000f, 1000f, 0.78125f, 0f, 218.75f)] // letterbox bars above and below
    [InlineData(2560f, 720f, 1f, 640f, 0f)] // pillarbox bars at the sides
    public void Letterbox_fits_the_canvas_and_maps_pointer_back(float w, float h, float scale, float ox, float oy)
    {
        var box = Letterbox.Fit(w, h);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.Offset.X, 2);
        Assert.Equal(oy, box.Offset.Y, 2);
        var far = box.ToReference(new Vector2(box.Destination.XMax, box.Destination.YMax));
        Assert.Equal(1280, far.X, 2);
        Assert.Equal(720, far.Y, 2);
        Assert.Equal(new Vector2(300, 200), box.ToReference(box.ToWindow(new Vector2(300, 200))));
    }
}
