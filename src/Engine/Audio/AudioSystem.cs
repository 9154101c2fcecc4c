using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>
/// The runtime's playing sounds. It keeps their time in real seconds (audio ignores the time scale) and their
/// loudness; the window backend plays <see cref="Voices"/>, and headless the record of started clips stays.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private const int HistoryLimit = 256;

    // A busy match (four characters jumping, landing and hitting at once) stays under this many voices, so the
    // first loud moment of a match does not allocate mid-play; more are made if ever needed.
    private const int PreparedVoices = 32;

    private readonly List<AudioVoice> voices = new(PreparedVoices);
    private readonly Stack<AudioVoice> freeVoices = new(PreparedVoices);
    private readonly List<PlayedSound> history = new(HistoryLimit);
    private int nextVoiceId;

    public AudioSystem()
    {
        for (int i = 0; i < PreparedVoices; i++) freeVoices.Push(new AudioVoice());
    }

    public static AudioSystem Of(EngineRuntime runtime)
        => runtime.GetSystem<AudioSystem>() ?? runtime.AddSystem(new AudioSystem());

    /// <summary>Overall loudness, 0..1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Holds every voice where it is (the pause menu).</summary>
    public bool Paused { get; set; }

    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>The last clips started, oldest first.</summary>
    public IReadOnlyList<PlayedSound> History => history;

    public int PlayCount(string clipName)
    {
        int n = 0;
        foreach (var p in history)
            if (p.ClipName == clipName) n++;
        return n;
    }

    public bool IsPlaying(string clipName)
    {
        foreach (var v in voices)
            if (v.Clip.Name == clipName) return true;
        return false;
    }

    /// <summary>Plays a clip once at a world point, not tied to any object.</summary>
    public AudioVoice? PlayAtPoint(AudioClip? clip, Vector2 position, float volume = 1f, AudioMixerGroup? group = null)
        => clip is null ? null : Start(clip, null, volume, 1f, false, group, position, oneShot: true);

    internal AudioVoice Start(AudioClip clip, AudioSource? source, float volumeScale, float pitch, bool loop, AudioMixerGroup? group, Vector2? position, bool oneShot)
    {
        // Voices are reused: a sound started every few frames (jumps, landings) makes no garbage.
        var voice = freeVoices.Count > 0 ? freeVoices.Pop() : new AudioVoice();
        voice.Begin(++nextVoiceId, clip, source, volumeScale, pitch, loop, group, position, oneShot);
        voice.EffectiveVolume = Loudness(voice);
        voices.Add(voice);
        if (history.Count == HistoryLimit) history.RemoveAt(0);
        history.Add(new PlayedSound(clip.Name, Runtime.Time.FrameCount, source?.GameObject.Name));
        return voice;
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (ReferenceEquals(voices[i].Source, source)) Release(i);
    }

    /// <summary>True while the voice plays the sound that was given <paramref name="id"/>.</summary>
    internal bool IsLive(AudioVoice voice, int id)
    {
        if (voice.Id != id) return false;
        for (int i = 0; i < voices.Count; i++)
            if (ReferenceEquals(voices[i], voice)) return true;
        return false;
    }

    private void Release(int index)
    {
        var voice = voices[index];
        voices.RemoveAt(index);
        voice.End();
        freeVoices.Push(voice);
    }

    public override void LateUpdate()
    {
        float dt = Runtime.Time.UnscaledDeltaTime;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Source is { } s && !v.OneShot)
            {
                v.Pitch = s.Pitch;
                v.Loop = s.Loop;
            }
            v.EffectiveVolume = Loudness(v);
            if (Paused || v.Paused) continue;
            v.Time += dt * MathF.Abs(v.Pitch);
            float length = v.Clip.Length;
            if (v.Time < length) continue;
            if (v.Loop && length > 0)
            {
                v.Time %= length;
                continue;
            }
            Release(i);
        }
    }

    private float Loudness(AudioVoice v)
    {
        float volume = v.VolumeScale * MasterVolume * (v.Group?.EffectiveVolume ?? 1f);
        if (v.Source is { } s) volume *= s.Mute ? 0 : s.Volume;
        return volume;
    }
}
