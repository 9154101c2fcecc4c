using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>The menu's music: a bouncy eight-bar loop of a square-wave tune over a triangle bass, synthesised once.</summary>
public static class MenuMusic
{
    private const float Beat = 0.25f;

    // Semitones from A4 in eighth notes; -99 is a rest.
    private static readonly int[] Tune =
    {
        3, 7, 10, 7, 12, 10, 7, 5, 3, 5, 7, 3, 0, -99, 0, 2,
        3, 7, 10, 12, 15, 12, 10, 7, 8, 7, 5, 3, 5, -99, 3, -99,
    };

    private static readonly int[] Bass = { -21, -14, -16, -9, -18, -11, -14, -9 };

    private static readonly Lazy<AudioClip> loop = new(Build);

    public static AudioClip Loop => loop.Value;

    private static float Pitch(int semitones) => 440f * MathF.Pow(2f, semitones / 12f);

    private static AudioClip Build()
    {
        var notes = new AudioClip[Tune.Length];
        for (int i = 0; i < Tune.Length; i++)
            notes[i] = Tune[i] == -99 ? AudioSynth.Silence("Rest", Beat) : AudioSynth.Tone("Note", Pitch(Tune[i]), Beat, Waveform.Square, 0.16f);
        var bass = new AudioClip[Bass.Length * 4];
        for (int i = 0; i < bass.Length; i++) bass[i] = AudioSynth.Tone("Bass", Pitch(Bass[i / 4]), Beat, Waveform.Triangle, 0.3f);
        return AudioSynth.Mix("Menu Music", AudioSynth.Sequence("Menu Tune", notes), AudioSynth.Sequence("Menu Bass", bass));
    }
}
