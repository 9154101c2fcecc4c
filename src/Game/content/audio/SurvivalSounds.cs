/*
 * Synthesises the survival hazards' effects on first use. Each property reads a Lazy, which runs
 * its recipe once and then keeps returning the same clip, so callers share it. Single tones and
 * noises are used directly, while the explosion is mixed from two layers.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>The survival challenges' shots, explosions and the missile's flight hum, synthesised once.</summary>
public static class SurvivalSounds
{
    private static readonly Lazy<AudioClip> arrowShoot = new(() => AudioSynth.Noise("Arrow Shoot", 0.12f, 0.3f, new Envelope(0.001f, 0.1f, 0f, 0.02f)));

    private static readonly Lazy<AudioClip> laserShoot = new(() => AudioSynth.Tone("Laser Shoot", 880, 0.5f, Waveform.Square, 0.2f, endFrequency: 440));

    private static readonly Lazy<AudioClip> meteorShoot = new(() => AudioSynth.Tone("Meteor Fall", 600, 0.6f, Waveform.Sine, 0.3f, endFrequency: 150));

    /// <summary>
    /// Both layers start together; the boom drops from 90 to 35 and ends at 0.4 seconds, just
    /// before the noise at 0.45.
    /// </summary>
    private static readonly Lazy<AudioClip> explosion = new(() => AudioSynth.Mix("Explosion",
        AudioSynth.Noise("Explosion Noise", 0.45f, 0.5f, new Envelope(0.002f, 0.3f, 0.2f, 0.1f)),
        AudioSynth.Tone("Explosion Boom", 90, 0.4f, Waveform.Sine, 0.6f, endFrequency: 35)));

    /// <summary>
    /// Passes an explicit noise seed, unlike the other noises here.
    /// </summary>
    private static readonly Lazy<AudioClip> fuse = new(() => AudioSynth.Noise("Bomb Fuse", 0.3f, 0.15f, seed: 7));

    private static readonly Lazy<AudioClip> blackHole = new(() => AudioSynth.Tone("Black Hole", 70, 0.8f, Waveform.Triangle, 0.4f, endFrequency: 40));

    /// <summary>
    /// The pitch rises only from 220 to 240, which keeps the hum nearly level.
    /// </summary>
    private static readonly Lazy<AudioClip> missileFlight = new(() => AudioSynth.Tone("Missile Flight", 220, 0.5f, Waveform.Sawtooth, 0.15f, endFrequency: 240));

    public static AudioClip ArrowShoot => arrowShoot.Value;

    public static AudioClip LaserShoot => laserShoot.Value;

    public static AudioClip MeteorShoot => meteorShoot.Value;

    public static AudioClip Explosion => explosion.Value;

    public static AudioClip Fuse => fuse.Value;

    public static AudioClip BlackHole => blackHole.Value;

    public static AudioClip MissileFlight => missileFlight.Value;
}
