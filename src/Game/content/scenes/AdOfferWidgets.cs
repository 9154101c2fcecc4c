/*
 * Wraps UIFactory with the menu's colours and proportions, so that screens share one look. Card,
 * Pill and Label create a widget, then override its colours and text settings; PanelTweens
 * attaches the named animations that panels play; Screen makes the event system, canvas and
 * background a screen starts from. The class keeps no state beyond its colour constants, and
 * callers own what they get back.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Content;

/// <summary>The daily loop's small pieces in the menu's palette: dimmed cards, pills, panel tweens, a Back button.</summary>
public static class AdOfferWidgets
{
    /// <summary>
    /// Borrowed from MenuArt so that text here follows the menu's ink colour.
    /// </summary>
    public static readonly Color Ink = MenuArt.Ink;
    public static readonly Color Purple = Color.FromBytes(131, 56, 236);
    public static readonly Color Soft = Color.FromBytes(255, 255, 255, 225);

    /// <summary>A dimmed layout holding a centred card with a title; the layout is returned through <paramref name="layout"/>.</summary>
    public static UIImage Card(Component parent, string name, Vector2 size, string title, out GameObject layout)
    {
        // The card is a child of the stretched dim image. The caller gets the card to fill and the
        // dim object to show or hide, since hiding the card alone would leave the screen dimmed.
        var dim = UIFactory.Image(parent, name + " Layout", Color.FromBytes(10, 8, 24, 150));
        dim.RectTransform.Stretch();
        var card = UIFactory.Image(dim, name + " Panel", Color.White, Vector2.Zero, size);
        card.Sprite = MenuArt.Panel();
        // The heading is placed from the card's size: a card of 500 by 240 gives y = -120 + 42 =
        // -78 and a width of 460, which leaves 20 free on either side.
        var heading = UIFactory.Text(card, "Title", title, 32f, new Vector2(0, -size.Y / 2 + 42), new Vector2(size.X - 40, 44));
        heading.Color = Ink;
        layout = dim.GameObject;
        return card;
    }

    public static Button Pill(Component parent, string name, string label, Vector2 position, Vector2 size, Color colour, Color textColour, float fontSize = 22f)
    {
        var button = UIFactory.Button(parent, name, label, position, size);
        button.Image!.Color = colour;
        // The factory's button holds its label as a child text; inactive children are searched
        // too, so the lookup works when the button is made under a hidden parent.
        var text = button.GetComponentInChildren<UIText>(includeInactive: true)!;
        text.FontSize = fontSize;
        text.Color = textColour;
        return button;
    }

    public static UIText Label(Component parent, string name, string text, float size, Vector2 position, Vector2 box, Color colour)
    {
        var label = UIFactory.Text(parent, name, text, size, position, box);
        label.Color = colour;
        return label;
    }

    /// <summary>"show" (then the given completion), "punch", "exit scale" and "hide" (then the given completion).</summary>
    public static TweenSet PanelTweens(Component panel, Action? onShown, Action onHidden)
    {
        var tweens = panel.GameObject.AddComponent<TweenSet>();
        var rt = RectTransform.Of(panel.GameObject);
        // The start scale is set inside the lambda, so it applies whenever the tween is created
        // and not when the panel is built. A null onShown means no completion.
        tweens.Add("show", () => { rt.LocalScale = new Vector2(0.3f, 0.3f); return rt.ScaleTo(1f, 0.25f).SetUnscaled(); }, onShown);
        tweens.Add("punch", () => { rt.LocalScale = new Vector2(1.08f, 1.08f); return rt.ScaleTo(1f, 0.15f).SetUnscaled(); });
        // "exit scale" and "hide" shrink alike from the current scale; only "hide" reports its
        // end, so use it where the panel must finish closing.
        tweens.Add("exit scale", () => rt.ScaleTo(0.3f, 0.2f).SetUnscaled());
        tweens.Add("hide", () => rt.ScaleTo(0.3f, 0.2f).SetUnscaled(), onHidden);
        return tweens;
    }

    /// <summary>The screen's background and canvas, as the menu draws them.</summary>
    public static Canvas Screen(string name) => Screen(name, out _);

    public static Canvas Screen(string name, out EventSystem events)
    {
        // The event system is made along with the canvas; the shorter overload discards the
        // reference but the object still exists.
        events = new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UIFactory.Canvas(name + " Canvas");
        var background = UIFactory.Image(canvas, "Background", Color.White);
        background.Sprite = MenuArt.Background();
        background.RectTransform.Stretch();
        background.RaycastTarget = false;
        return canvas;
    }
}
