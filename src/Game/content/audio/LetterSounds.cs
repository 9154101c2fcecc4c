/*
 * Builds two clips on demand: each Lazy synthesises its clip at the first read of its property and
 * hands out that same clip afterwards.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>The steal mode's effects, synthesised once: the box landing and the letter taken.</summary>
public static class LetterSounds
{
    /// <summary>
    /// Mix lays the falling thud and the shorter noise over each other.
    /// </summary>
    private static readonly Lazy<AudioClip> boxLanding = new(() => AudioSynth.Mix("Letter Box Landing",
        AudioSynth.Tone("Letter Box Thud", 110, 0.2f, Waveform.Sine, 0.55f, endFrequency: 55),
        AudioSynth.Noise("Letter Box Rattle", 0.12f, 0.25f)));

    /// <summary>
    /// Sequence plays the notes one after the other, 0.06 + 0.1 = 0.16 seconds in all, the second
    /// gliding up from 990 to 1320.
    /// </summary>
    private static readonly Lazy<AudioClip> pickup = new(() => AudioSynth.Sequence("Letter Pickup",
        AudioSynth.Tone("Letter Pickup Low", 660, 0.06f, Waveform.Triangle, 0.35f),
        AudioSynth.Tone("Letter Pickup High", 990, 0.1f, Waveform.Triangle, 0.35f, endFrequency: 1320)));

    public static AudioClip BoxLanding => boxLanding.Value;

    public static AudioClip Pickup => pickup.Value;
}
