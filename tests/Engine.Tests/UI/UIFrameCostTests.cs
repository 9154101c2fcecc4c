using System.Diagnostics;
using System.Numerics;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Tests.Shared;
using Xunit.Abstractions;

namespace Nettlerun.Engine.Tests.UI;

public class UIFrameCostTests(ITestOutputHelper output)
{
    /// <summary>A shop-like screen of about 300 elements: a scrolling list of rows with icon, label, toggle and button.</summary>
    private static (UITestKit Kit, int Elements) Screen()
    {
        var kit = new UITestKit();
        int elements = Nettlerun.Bench.UI.UIScreens.BuildShopScreen();
        kit.Step(3);
        return (kit, elements);
    }

    [Fact]
    public void Screen_of_300_elements_lays_out_routes_and_draws_without_allocating()
    {
        var (kit, elements) = Screen();
        Assert.True(elements >= 300);
        void Play()
        {
            for (int i = 0; i < 120; i++)
            {
                kit.Input.SetPointer(new Vector2(300 + i * 3, 200 + i));
                kit.Input.SetMouseButton(MouseButton.Left, i % 20 == 5);
                kit.Step();
            }
        }
        // The first pass meets each code path once (lazily cached delegates); the second is steady play.
        Play();
        Assert.Equal(0, SteadyAllocation.Measure(Play));
    }

    [Fact]
    public void Frame_costs_are_reported()
    {
        var (kit, elements) = Screen();
        // Warm up past tiered compilation so the medians describe steady play.
        for (int i = 0; i < 2000; i++) kit.Step();
        var samples = new double[500];
        for (int i = 0; i < samples.Length; i++)
        {
            kit.Input.SetPointer(new Vector2(300 + i % 300, 300));
            long t0 = Stopwatch.GetTimestamp();
            kit.Step();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(samples);
        output.WriteLine($"UI screen of {elements} elements: median frame {samples[samples.Length / 2]:F4} ms");

        var host = new HeadlessHost();
        var values = new float[500];
        for (int i = 0; i < values.Length; i++)
        {
            int k = i;
            Tweening.To(() => values[k], v => values[k] = v, 1f, 1f + i * 0.001f).SetLoops(-1, LoopType.Yoyo);
        }
        host.Step(5);
        var tweenSystem = Tweening.For(host.Runtime);
        for (int i = 0; i < 2000; i++) tweenSystem.LateUpdate();
        for (int i = 0; i < samples.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            tweenSystem.LateUpdate();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(samples);
        output.WriteLine($"500 tweens: median update {samples[samples.Length / 2]:F4} ms");
        // Generous bounds: a loaded CI machine must not fail this; the report carries the medians.
        Assert.True(samples[samples.Length / 2] < 2.0);
    }
}
