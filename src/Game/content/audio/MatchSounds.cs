/*
 * Synthesises the character's effects from tones and noise, without audio files. Each private Lazy
 * holds the recipe and runs it at the first read of its public property, so the cost falls on that
 * first read and later reads share one clip.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>The character's short effects, synthesised once: jump, stomp, hit, bounce and failed stomp.</summary>
public static class MatchSounds
{
    private static readonly Lazy<AudioClip> jump = new(() => AudioSynth.Tone("Jump", 330, 0.14f, Waveform.Square, 0.25f, endFrequency: 660));

    /// <summary>
    /// The noise lasts 0.08 seconds against the tone's 0.16, so only the start of the stomp has the
    /// crack.
    /// </summary>
    private static readonly Lazy<AudioClip> stomp = new(() => AudioSynth.Mix("Stomp",
        AudioSynth.Tone("Stomp Thud", 140, 0.16f, Waveform.Sine, 0.6f, endFrequency: 60),
        AudioSynth.Noise("Stomp Crack", 0.08f, 0.3f)));

    private static readonly Lazy<AudioClip> hit = new(() => AudioSynth.Tone("Hit", 520, 0.12f, Waveform.Sawtooth, 0.3f, endFrequency: 220));

    private static readonly Lazy<AudioClip> bounce = new(() => AudioSynth.Tone("Bounce", 260, 0.22f, Waveform.Triangle, 0.45f, endFrequency: 900));

    /// <summary>
    /// Here the noise outlasts the tone, 0.25 against 0.2 seconds, the reverse of the ordinary
    /// stomp, so the dust is heard last.
    /// </summary>
    private static readonly Lazy<AudioClip> failStomp = new(() => AudioSynth.Mix("Fail Stomp",
        AudioSynth.Noise("Fail Stomp Dust", 0.25f, 0.35f, new Envelope(0.002f, 0.2f, 0.2f, 0.05f)),
        AudioSynth.Tone("Fail Stomp Thump", 90, 0.2f, Waveform.Sine, 0.5f, endFrequency: 45)));

    public static AudioClip Jump => jump.Value;

    public static AudioClip Stomp => stomp.Value;

    public static AudioClip Hit => hit.Value;

    public static AudioClip Bounce => bounce.Value;

    public static AudioClip FailStomp => failStomp.Value;
}
