/*
 * Builds the two emote pieces that screens share, wiring plain UI objects to the emote components
 * that drive them. Bubble returns a hidden speech bubble whose named tweens report back to its
 * Emoticon component when showing and hiding end. List adds an EmoticonPool to the given parent,
 * with a toggle button, a hidden scroll panel and a template from which emote buttons are made
 * later.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Content;

/// <summary>The emote pieces a screen places: a player's speech bubble and the emote list with its open button.</summary>
public static class EmoteWidgets
{
    public const string ButtonTemplatePath = "UI/Emoticon Button";

    private static readonly Color Ink = Color.FromBytes(36, 24, 64);

    /// <summary>A hidden bubble above a box or podium.</summary>
    public static Emoticon Bubble(Component parent, Vector2 position)
    {
        var frame = UIFactory.Image(parent, "Emoticon Bubble", Color.White, position, new Vector2(112, 112));
        var image = UIFactory.Image(frame, "Emot Image", Color.White, Vector2.Zero, new Vector2(96, 96));
        var bubble = frame.GameObject.AddComponent<Emoticon>();
        bubble._emotImage = image;
        var tweens = frame.GameObject.AddComponent<TweenSet>();
        var rt = frame.RectTransform;
        // The start values are set inside the factory, so each showing begins from a known state.
        // Alpha has to return to 1 here because the hide tween leaves the frame at 0, and a second
        // showing would otherwise be invisible.
        tweens.Add(Emoticon.ShowTween, () => { rt.LocalScale = new Vector2(0.2f, 0.2f); frame.Color = frame.Color.WithAlpha(1f); return rt.ScaleTo(1f, 0.2f); }, bubble.OnShowAnimCompleted);
        tweens.Add(Emoticon.PunchTween, () => { rt.LocalScale = new Vector2(1.15f, 1.15f); return rt.ScaleTo(1f, 0.15f); });
        tweens.Add(Emoticon.ExitScaleTween, () => rt.ScaleTo(0.2f, 0.2f));
        tweens.Add(Emoticon.HideTween, () => frame.FadeTo(0f, 0.2f), bubble.OnHideAnimCompleted);
        bubble._anim = tweens;
        frame.GameObject.SetActive(false);
        return bubble;
    }

    /// <summary>The open button and the list the emote manager fills once the pictures are loaded.</summary>
    public static EmoticonPool List(Component parent, Vector2 buttonPosition, Vector2? listOffset = null)
    {
        // The pool sits on the parent, not on the scroll panel, so hiding the list does not
        // deactivate the component that has to open it again.
        var pool = parent.GameObject.AddComponent<EmoticonPool>();
        var open = UIFactory.Button(parent, "Emoticon Pool Button", ":)", buttonPosition, new Vector2(72, 72));
        open.GetComponent<UIImage>()!.Color = Color.FromBytes(255, 204, 40);
        open.OnClick.AddListener(pool.ToggleEmotList);
        // By default the list is centred 150 above the button. For a button at y 318 it spans 68
        // to 268, clear of the button's upper edge at 282.
        var scroll = UIFactory.Image(parent, "Emoticon Scroll View", Ink.WithAlpha(0.9f), buttonPosition + (listOffset ?? new Vector2(0, -150)), new Vector2(420, 200));
        var content = UIFactory.Rect(scroll, "Emoticon List", Vector2.Zero, new Vector2(400, 180));
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(80, 80);
        grid.Spacing = new Vector2(8, 8);
        scroll.GameObject.SetActive(false);
        pool._emoticonPoolBtn = open;
        pool._scrollView = scroll.GameObject;
        pool._emoticonList = content;
        pool._emoticonBtnPrefabs = new Template(ButtonTemplatePath, BuildButton);
        return pool;
    }

    /// <summary>
    /// Dresses an empty object as one emote button. The image added here is also the one the
    /// component fills with the emote picture, so no child object is needed.
    /// </summary>
    private static void BuildButton(GameObject obj)
    {
        var rt = RectTransform.Of(obj);
        rt.SizeDelta = new Vector2(80, 80);
        var image = obj.AddComponent<UIImage>();
        obj.AddComponent<Button>();
        var component = obj.AddComponent<EmoticonBtnComponent>();
        component._emotImage = image;
    }
}
