using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nettlerun.Bench.Core;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;

namespace Nettlerun.Bench.UI;

/// <summary>
/// A screen of 300 UI elements (bar: layout, event routing and draw list within 0.3 ms a frame) and 500 running
/// tweens (bar: 0.1 ms a frame); steady frames allocate nothing.
/// </summary>
[Config(typeof(BenchConfig))]
public class UIBenchmarks
{
    private HeadlessHost screen = null!;
    private UISystem ui = null!;
    private HeadlessHost tweens = null!;
    private TweenSystem tweenSystem = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        (screen, ui, int elements) = UIScreens.ShopScreen();
        if (elements < 300) throw new InvalidOperationException($"The screen has {elements} elements, fewer than 300.");
        tweens = UIScreens.RunningTweens(500);
        tweenSystem = Tweening.For(tweens.Runtime);
        if (tweenSystem.Count != 500) throw new InvalidOperationException($"{tweenSystem.Count} tweens running, not 500.");
        // One pass over the pointer path meets each routing branch once before measuring.
        for (int i = 0; i < 240; i++) ScreenFrame();
    }

    /// <summary>
    /// The pointer sweeps across the rows (enter and exit on every frame it crosses a widget) and presses
    /// every twentieth frame, so toggles and buttons take clicks as in play.
    /// </summary>
    private void MovePointer()
    {
        int i = frame++ % 240;
        var input = screen.Runtime.Input;
        input.SetPointer(new Vector2(200 + i * 3.5f, 80 + i * 2.4f));
        input.SetMouseButton(MouseButton.Left, i % 20 == 5);
    }

    [Benchmark(Description = "UI frame, 300 elements, whole loop")]
    public void ScreenFrame()
    {
        MovePointer();
        screen.Runtime.Tick(1f / 60f);
    }

    /// <summary>Without the loop the input keeps no edges, so this part routes hover only; the whole-loop frame also presses.</summary>
    [Benchmark(Description = "UI system alone: route, layout, draw list")]
    public void ScreenUISystem()
    {
        MovePointer();
        var runtime = screen.Runtime;
        runtime.MakeCurrent();
        ui.EarlyUpdate();
        runtime.Drawing.Clear();
        ui.Render();
        runtime.Drawing.Screen.Sort();
    }

    [Benchmark(Description = "Frame, 500 running tweens, whole loop")]
    public void TweenFrame() => tweens.Runtime.Tick(1f / 60f);

    [Benchmark(Description = "Tween system alone, 500 running tweens")]
    public void TweenSystemUpdate() => tweenSystem.LateUpdate();
}
