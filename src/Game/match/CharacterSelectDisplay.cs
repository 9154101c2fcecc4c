/*
 * Fills a player's slot from the selector passed in, or blanks it when that is null. Name and
 * title change at once, while the picture slides out, is swapped off to the side and slides back
 * in. Callers reach it through the static instance, which exists from Awake until the object is
 * destroyed.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Match;

/// <summary>The marker form's display: per player the name, title and picture of the character under its marker.</summary>
public sealed class CharacterSelectDisplay : Behaviour
{
    public static CharacterSelectDisplay? Instance { get; private set; }

    /// <summary>One child per player, each with "Artwork", "Name" and "Title".</summary>
    public Transform? characterSlot;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A newer display may have taken over the instance, so only the current holder clears it.
        if (Instance == this) Instance = null;
    }

    public void ShowCharacterSlot(int playerIndex, CharacterSelectorRemake? selector)
    {
        if (characterSlot is null || playerIndex < 0 || playerIndex >= characterSlot.ChildCount) return;
        var slot = characterSlot.GetChild(playerIndex);
        if (slot.Find("Name")?.GameObject.GetComponent<UIText>() is { } name) name.Text = selector?.charName ?? string.Empty;
        if (slot.Find("Title")?.GameObject.GetComponent<UIText>() is { } title) title.Text = selector?.charTitle ?? string.Empty;
        if (slot.Find("Artwork")?.GameObject.GetComponent<UIImage>() is not { } artwork) return;
        var rt = artwork.RectTransform;
        // The sequence below is tied to this same transform, so a quick second change drops the
        // unfinished slide along with its pending picture swap.
        rt.Transform.KillTweens();
        Tweening.Sequence()
            .Append(rt.AnchorMoveXTo(-300f, 0.1f).SetEase(Ease.OutCubic))
            .AppendCallback(() =>
            {
                // Runs at x = -300 after 0.1 s; the jump to 300 then makes the new picture enter
                // from the opposite side.
                artwork.Sprite = selector?.characterArt;
                artwork.Color = selector is null ? Color.White.WithAlpha(0f) : Color.White;
                rt.AnchoredPosition = new System.Numerics.Vector2(300f, rt.AnchoredPosition.Y);
            })
            .Append(rt.AnchorMoveXTo(0f, 0.1f).SetEase(Ease.OutCubic))
            .SetTarget(rt.Transform);
    }
}
