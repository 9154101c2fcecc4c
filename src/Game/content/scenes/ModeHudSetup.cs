using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Modes;
using Nettlerun.Game.Startup;
using Nettlerun.Net;

namespace Nettlerun.Game.Content;

/// <summary>
/// The pieces every mode display of an arena shares: the curtain that covers the arena until the match opens,
/// the mode-tips card with the loading bar shown over it, and the level intro and outro banners.
/// </summary>
public static class ModeHudSetup
{
    public static readonly Color Ink = Color.FromBytes(25, 20, 45);
    public static readonly Color Cream = Color.FromBytes(255, 246, 220);
    public static readonly Color Gold = Color.FromBytes(255, 200, 60);

    // Above the match GUI (50): the curtain hides the arena while it loads, the tips sit on the curtain.
    private const int CurtainOrder = 80, TipsOrder = 85;
    private const int CardWidth = 780, CardHeight = 360;
    private static readonly object gate = new();
    private static Sprite? card;

    /// <summary>What a mode's tips card says: its name and a line per rule.</summary>
    public sealed record Tips(string Title, params string[] Lines);

    /// <summary>
    /// Gives <paramref name="display"/> the arena's curtain, its tips card and its intro and outro. The curtain
    /// starts <paramref name="covered"/> only where the display runs: in another mode nothing would lift it.
    /// </summary>
    public static void Equip(ModeManagerUI display, Tips tips, string introWord, string outroWord, bool covered)
    {
        var curtainCanvas = UIFactory.Canvas("Arena Curtain", sortingOrder: CurtainOrder);
        display.transition = CurtainTransitionFactory.Create(curtainCanvas, Ink, startCovered: covered);
        TipsCard(display, tips);
        var bannerCanvas = UIFactory.Canvas("Level Intro Canvas", sortingOrder: 55);
        display.levelIntroOutro = IntroAndOutro(bannerCanvas, introWord, outroWord);
    }

    public static LevelIntroAndOutro IntroAndOutro(Canvas canvas, string introWord, string outroWord)
    {
        var go = new GameObject("Level Intro And Outro");
        go.SetActive(false);
        go.AddComponent<NetworkView>();
        var intro = go.AddComponent<LevelIntroAndOutro>();
        intro.introAnim.Add(Banner(canvas, "Intro Banner", introWord, 1.1f, Cream));
        intro.outroAnim.Add(Banner(canvas, "Outro Banner", outroWord, 1.4f, Gold));
        go.SetActive(true);
        return intro;
    }

    // A word that pops in, holds and fades, over a band that keeps it readable on any arena.
    private static TweenClip Banner(Canvas canvas, string name, string word, float hold, Color colour)
    {
        var band = UIFactory.Image(canvas, name, Ink.WithAlpha(0.72f), new Vector2(0, 40), new Vector2(1280, 130));
        band.RaycastTarget = false;
        var shadow = UIFactory.Text(band, "Shadow", word, 84f, new Vector2(4, -4), new Vector2(1100, 120));
        shadow.Color = Ink;
        var text = UIFactory.Text(band, "Word", word, 84f, Vector2.Zero, new Vector2(1100, 120));
        text.Color = colour;
        var group = band.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var tweens = band.GameObject.AddComponent<TweenSet>();
        var rt = band.RectTransform;
        return tweens.Add("play", () => Tweening.Sequence()
            .AppendCallback(() => { group.Alpha = 0f; rt.LocalScale = new Vector2(1f, 0.2f); })
            .Append(group.FadeTo(1f, 0.15f))
            .Join(rt.ScaleTo(1f, 0.25f))
            .AppendInterval(hold)
            .Append(group.FadeTo(0f, 0.25f)));
    }

    // Shown while the arena loads; it leaves as the curtain opens.
    private static void TipsCard(ModeManagerUI display, Tips tips)
    {
        var canvas = UIFactory.Canvas("Mode Tips Canvas", sortingOrder: TipsOrder);
        var layout = UIFactory.Rect(canvas, "Mode Tips Layout", Vector2.Zero, new Vector2(1280, 720));
        var group = layout.GameObject.AddComponent<CanvasGroup>();
        var card = UIFactory.Image(layout, "Mode Tips Panel", Color.White, new Vector2(0, -10), new Vector2(CardWidth, CardHeight));
        card.Sprite = CardSprite();
        card.RaycastTarget = false;
        UIFactory.Text(card, "Title", tips.Title, 46f, new Vector2(0, -120), new Vector2(CardWidth - 60, 60)).Color = Ink;
        for (int i = 0; i < tips.Lines.Length; i++)
        {
            float y = -40 + i * 56;
            var dot = UIFactory.Image(card, "Bullet " + (i + 1), Gold, new Vector2(-CardWidth / 2 + 60, y), new Vector2(16, 16));
            dot.RaycastTarget = false;
            var line = UIFactory.Text(card, "Tip " + (i + 1), tips.Lines[i], 26f, new Vector2(30, y), new Vector2(CardWidth - 120, 50));
            line.Color = Ink;
            line.Alignment = TextAnchor.MiddleLeft;
        }
        display.loadingSlider = LoadingBar(card);
        display.loadingSlider.GameObject.SetActive(false);

        var panel = layout.GameObject.AddComponent<TweenSet>();
        var rt = card.RectTransform;
        panel.Add("show", () => Tweening.Sequence()
            .AppendCallback(() => { group.Alpha = 1f; rt.LocalScale = new Vector2(0.6f, 0.6f); })
            .Append(rt.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack)));
        panel.Add("exit scale", () => rt.ScaleTo(0.8f, 0.3f));
        panel.Add("hide", () => group.FadeTo(0f, 0.3f).OnComplete(() => layout.GameObject.SetActive(false)));
        panel.Add("punch", () => rt.Transform.PunchScale(new Vector3(0.08f, 0.08f, 0f), 0.3f));
        display.modeTipsPanel = panel;
        display.modeTipsLayout = layout.GameObject;
        layout.GameObject.SetActive(false);
    }

    private static Slider LoadingBar(Component card)
    {
        var bar = UIFactory.Image(card, "Loading Bar", Ink.WithAlpha(0.25f), new Vector2(0, 140), new Vector2(CardWidth - 160, 20));
        var fillArea = UIFactory.Rect(bar, "Fill Area").Stretch(3);
        var fill = UIFactory.Image(fillArea, "Fill", Gold).RectTransform;
        fill.SizeDelta = Vector2.Zero;
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Interactable = false;
        return slider;
    }

    /// <summary>A small badge at the top-right corner, for a line such as the round number.</summary>
    public static UIText Badge(string name, string text)
    {
        var canvas = UIFactory.Canvas(name + " Canvas", sortingOrder: 49);
        var back = UIFactory.Image(canvas, name, Ink.WithAlpha(0.85f), new Vector2(540, -318), new Vector2(170, 50));
        back.RaycastTarget = false;
        var label = UIFactory.Text(back, "Label", text, 30f, Vector2.Zero, new Vector2(160, 46));
        label.Color = Gold;
        return label;
    }

    // Painted at the card's own size, so its rounded edge stays sharp.
    private static Sprite CardSprite()
    {
        lock (gate)
        {
            if (card is not null) return card;
            var image = new Image(CardWidth, CardHeight, "Mode Tips Card");
            var p = new Painter(image);
            p.FillRoundedRect(new Rect(0, 0, CardWidth, CardHeight), 34, Ink);
            p.FillRoundedRect(new Rect(6, 6, CardWidth - 12, CardHeight - 12), 28, Cream);
            p.FillRoundedRect(new Rect(6, 6, CardWidth - 12, 84), 28, Gold);
            p.FillRect(new Rect(6, 60, CardWidth - 12, 30), Gold);
            return card = new Sprite(image, name: image.Name);
        }
    }
}
