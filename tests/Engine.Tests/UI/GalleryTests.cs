/*
 * Runs the gallery scene headless, paints its draw list with SoftwareScreen, saves the picture and
 * probes two pixels to show that the tutorial overlay dims all but its hole.
 */
using System.Numerics;
using Nettlerun.Engine.UI;
using Xunit.Abstractions;

namespace Nettlerun.Engine.Tests.UI;

public class GalleryTests(ITestOutputHelper output)
{
    [Fact]
    public void Gallery_paints_every_widget_and_saves_a_picture()
    {
        var kit = new UITestKit();
        // The scene has to be registered before it can be loaded by name.
        UIGallery.Register(kit.Host.Runtime);
        kit.Host.Runtime.Scenes.LoadScene(UIGallery.SceneName);
        kit.Step(20);
        var screen = new SoftwareScreen();
        screen.Paint(kit.Host.Runtime.Drawing.Screen, kit.Host.Runtime.Drawing.ClearColor);
        string path = Path.Combine(AppContext.BaseDirectory, "ui-gallery.png");
        screen.SavePng(path);
        output.WriteLine("Gallery picture: " + path);

        var play = Objects.Find("play")!.GetComponent<RectTransform>()!.WorldRect;
        // Layout coordinates serve directly as pixel indices here; the offset of 4 steps inside
        // the button's corner.
        var inHole = screen[(int)play.X + 4, (int)play.Y + 4];
        var dimmed = screen[(int)play.X + 4, (int)play.YMax + 40];
        // The play button shows white through the tutorial hole; the locked button below it is dimmed.
        Assert.True(inHole.R > 0.9f, $"play button at {inHole}");
        Assert.True(dimmed.R < 0.5f, $"dimmed area at {dimmed}");
        // A size check only: the picture itself is for people to look at.
        Assert.True(new FileInfo(path).Length > 1000);
    }
}
