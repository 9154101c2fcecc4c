namespace Nettlerun.Engine;

/// <summary>Attack, decay and release in seconds and the sustain level (0..1) that shape a sound's loudness.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short click-free blip: quick in, held, quick out.</summary>
    public static Envelope Pluck => new(0.005f, 0.08f, 0.5f, 0.05f);

    public static Envelope Flat => new(0.002f, 0, 1, 0.002f);

    /// <summary>Gain at time t of a sound lasting <paramref name="duration"/> seconds.</summary>
    public float GainAt(float t, float duration)
    {
        if (t < 0 || t > duration) return 0;
        float level = t < Attack ? (Attack > 0 ? t / Attack : 1)
            : t < Attack + Decay ? 1 - (1 - Sustain) * ((t - Attack) / Decay)
            : Sustain;
        float untilEnd = duration - t;
        if (Release > 0 && untilEnd < Release) level *= untilEnd / Release;
        return level;
    }
}
