using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Modes.Chest;

/// <summary>The chest stomp's look on a character, as the template holds it: the trophy icon over the head, the hold seconds and the hold's sound.</summary>
public static class ChestParts
{
    /// <summary>Where the trophy icon hangs; the character template places it.</summary>
    public const string Anchor = "ChestPart";

    private static readonly Lazy<AudioClip> holdComplete = new(() => AudioSynth.Sequence("Chest Hold Complete",
        AudioSynth.Tone("Hold C", 523, 0.09f, Waveform.Triangle, 0.4f),
        AudioSynth.Tone("Hold E", 659, 0.09f, Waveform.Triangle, 0.4f),
        AudioSynth.Tone("Hold G", 784, 0.18f, Waveform.Triangle, 0.45f)));

    public static AudioClip HoldCompleteSfx => holdComplete.Value;

    /// <summary>Adds the icon and its countdown text to a character; a chest stomp on it gets them.</summary>
    public static void Attach(GameObject character)
    {
        Transform? anchor = null;
        for (int i = 0; i < character.Transform.ChildCount; i++)
            if (character.Transform.GetChild(i).GameObject.Name == Anchor) anchor = character.Transform.GetChild(i);
        var icon = new GameObject("TrophyIcon");
        icon.Transform.SetParent(anchor ?? character.Transform, false);
        var sprite = icon.AddComponent<SpriteRenderer>();
        sprite.Sprite = ChestArt.TrophyIcon;
        sprite.SortingOrder = 14;
        icon.AddComponent<TrophyIcon>();
        var label = new GameObject("TrophyDuration");
        label.Transform.SetParent(icon.Transform, false);
        label.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        var text = label.AddComponent<TextRenderer>();
        text.FontSize = 0.35f;
        text.Color = Color.FromBytes(255, 236, 140);
        text.SortingOrder = 15;
        icon.SetActive(false);

        var stomp = character.GetComponent<ChestStomp>();
        if (stomp is null) return;
        stomp.trophyIcon = icon;
        stomp.trophyDurationText = text;
        stomp.chestSound = HoldCompleteSfx;
    }
}
