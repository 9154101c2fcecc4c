using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;

namespace Nettlerun.Bench.UI;

/// <summary>Screens and tween loads the UI benchmarks step; built in code like the game's own.</summary>
public static class UIScreens
{
    /// <summary>
    /// A shop-like screen: a masked scrolling list of 50 rows (image with a horizontal layout, icon, label with a
    /// colour tag, toggle, button with its label) under a vertical layout with a size fitter: 304 elements.
    /// </summary>
    public static (HeadlessHost Host, UISystem UI, int Elements) ShopScreen()
    {
        var host = new HeadlessHost();
        var ui = UISystem.For(host.Runtime);
        int elements = BuildShopScreen();
        host.Step(3);
        return (host, ui, elements);
    }

    /// <summary>Builds the shop-like screen in the current runtime and answers how many elements it has.</summary>
    public static int BuildShopScreen()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UIFactory.Canvas();
        var view = UIFactory.Image(canvas, "view", Color.Gray, Vector2.Zero, new Vector2(900, 600));
        view.GameObject.AddComponent<Mask>();
        var content = UIFactory.Rect(view, "content").Place(Vector2.Zero, Vector2.Zero, new Vector2(900, 0));
        var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 6;
        list.ChildControlWidth = true;
        list.ChildForceExpandWidth = true;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        int elements = 4;
        for (int i = 0; i < 50; i++)
        {
            var row = UIFactory.Image(content, "row" + i, new Color(0.9f, 0.9f, 0.9f), size: new Vector2(900, 70));
            var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = 10;
            h.Padding = new RectOffset(10, 10, 10, 10);
            h.ChildAlignment = TextAnchor.MiddleLeft;
            UIFactory.Image(row, "icon", Color.Red, size: new Vector2(50, 50));
            UIFactory.Text(row, "name", "<color=#223344>Item</color> number " + i, 22, size: new Vector2(400, 50));
            var toggle = UIFactory.Image(row, "fav", Color.White, size: new Vector2(40, 40)).GameObject.AddComponent<Toggle>();
            toggle.IsOn = i % 2 == 0;
            UIFactory.Button(row, "buy", "Buy", size: new Vector2(120, 50));
            elements += 6;
        }
        return elements;
    }

    /// <summary>
    /// 500 looping tweens on 100 objects: local moves, scales, rotations, colours of sprite renderers and plain
    /// values, yoyo or restart, with mixed eases and durations so loops turn over every frame.
    /// </summary>
    public static HeadlessHost RunningTweens(int count = 500)
    {
        var host = new HeadlessHost();
        var values = new float[count];
        var eases = new[] { Ease.Linear, Ease.OutQuad, Ease.InOutSine, Ease.OutBack, Ease.OutBounce, Ease.InOutCubic, Ease.OutElastic };
        var objects = new Transform[count / 5];
        for (int i = 0; i < objects.Length; i++) objects[i] = new GameObject("Tweened " + i).Transform;
        for (int i = 0; i < count; i++)
        {
            int k = i;
            var t = objects[i / 5];
            float duration = 0.5f + i % 37 * 0.03f;
            Tween tween = (i % 5) switch
            {
                0 => t.LocalMoveTo(new Vector3(i % 20, i % 7, 0), duration),
                1 => t.ScaleTo(1.5f, duration),
                2 => t.RotateTo(360f, duration),
                3 => Tweening.To(() => values[k], v => values[k] = v, 1f, duration),
                _ => Tweening.Value(0f, 10f, duration, v => values[k] = v),
            };
            tween.SetEase(eases[i % eases.Length]).SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
        }
        host.Step(5);
        return host;
    }
}
