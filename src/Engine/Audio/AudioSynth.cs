/*
 * Computes mono sample arrays and wraps them in new AudioClips. Tone and Noise generate a signal
 * and shape it with volume and an envelope, Silence gives zeros, and Sequence and Mix combine
 * finished clips once CheckMono has accepted each one. No state is kept between calls; random
 * values come from a generator seeded per call, so the same seed repeats the same noise.
 */
namespace Nettlerun.Engine;

/// <summary>Builds short effects and loops in code: tones and sweeps, noise, sequences and mixes.</summary>
public static class AudioSynth
{
    /// <summary>A tone gliding from <paramref name="frequency"/> to <paramref name="endFrequency"/> (the same when not given).</summary>
    public static AudioClip Tone(string name, float frequency, float duration, Waveform waveform = Waveform.Sine, float volume = 0.5f,
        Envelope? envelope = null, float? endFrequency = null, int sampleRate = AudioClip.DefaultSampleRate, int seed = 1)
    {
        // Fractions of a sample are dropped: 0.5 s at 22050 Hz gives 11025. A negative duration
        // gives an empty clip.
        int n = Math.Max(0, (int)(duration * sampleRate));
        var samples = new float[n];
        var env = envelope ?? Envelope.Pluck;
        float f1 = endFrequency ?? frequency;
        var random = new Random(seed);
        double phase = 0;
        float held = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            // The glide is linear and reaches f1 at the last sample; a single-sample clip keeps
            // the start frequency, which avoids dividing by zero.
            float f = frequency + (f1 - frequency) * (n > 1 ? i / (float)(n - 1) : 0);
            double before = phase;
            // Phase counts cycles and accumulates, so a changing frequency causes no jump in the
            // wave. 441 Hz at 22050 Hz adds 0.02 per sample, 50 samples a cycle, and Floor wraps
            // it into 0..1.
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
            // Noise holds each value for one period, so its "frequency" colours it.
            if (waveform == Waveform.Noise && phase < before) held = (float)(random.NextDouble() * 2 - 1);
            float p = (float)phase;
            // At phase 0, 0.25 and 0.5 the triangle gives -1, 0 and 1. Noise takes the last arm
            // and stays 0 until the first wrap.
            float v = waveform switch
            {
                Waveform.Sine => MathF.Sin(p * MathF.Tau),
                Waveform.Square => p < 0.5f ? 1 : -1,
                Waveform.Triangle => 1 - 4 * MathF.Abs(p - 0.5f),
                Waveform.Sawtooth => 2 * p - 1,
                _ => held,
            };
            samples[i] = v * volume * env.GainAt(t, duration);
        }
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>White noise, for hits, whooshes and explosions.</summary>
    public static AudioClip Noise(string name, float duration, float volume = 0.4f, Envelope? envelope = null, int sampleRate = AudioClip.DefaultSampleRate, int seed = 1)
    {
        int n = Math.Max(0, (int)(duration * sampleRate));
        var samples = new float[n];
        var env = envelope ?? Envelope.Pluck;
        var random = new Random(seed);
        for (int i = 0; i < n; i++) samples[i] = (float)(random.NextDouble() * 2 - 1) * volume * env.GainAt(i / (float)sampleRate, duration);
        return new AudioClip(name, samples, sampleRate);
    }

    public static AudioClip Silence(string name, float duration, int sampleRate = AudioClip.DefaultSampleRate)
        => new(name, new float[Math.Max(0, (int)(duration * sampleRate))], sampleRate);

    /// <summary>Clips one after another (all mono at the first clip's rate).</summary>
    public static AudioClip Sequence(string name, params AudioClip[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException("Nothing to join.", nameof(parts));
        int rate = parts[0].SampleRate;
        var samples = new float[parts.Sum(p => p.Samples.Length)];
        int at = 0;
        foreach (var p in parts)
        {
            CheckMono(p, rate);
            p.Samples.CopyTo(samples, at);
            at += p.Samples.Length;
        }
        return new AudioClip(name, samples, rate);
    }

    /// <summary>Clips played together, clamped to -1..1.</summary>
    public static AudioClip Mix(string name, params AudioClip[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException("Nothing to mix.", nameof(parts));
        int rate = parts[0].SampleRate;
        // The longest part sets the length; shorter ones add nothing past their end.
        var samples = new float[parts.Max(p => p.Samples.Length)];
        foreach (var p in parts)
        {
            CheckMono(p, rate);
            for (int i = 0; i < p.Samples.Length; i++) samples[i] += p.Samples[i];
        }
        // Clamping waits until all parts are summed: 0.8 + 0.7 - 0.6 gives 0.9, where clamping at
        // each step would give 0.4.
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return new AudioClip(name, samples, rate);
    }

    private static void CheckMono(AudioClip clip, int rate)
    {
        // File-only clips carry an empty sample array, so they are rejected rather than joined as
        // nothing.
        if (clip.Channels != 1 || clip.SampleRate != rate || clip.SourcePath is not null)
            throw new ArgumentException($"Clip \"{clip.Name}\" is not mono samples at {rate} Hz.");
    }
}
