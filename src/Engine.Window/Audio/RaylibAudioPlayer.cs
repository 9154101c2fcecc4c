/*
 * Mirrors the engine's voice list into Raylib sounds. Update compares that list with the aliases
 * it holds: a new voice id gets an alias and starts, a known one has its volume, pitch and pause
 * state brought up to date, and one gone from the list is stopped and unloaded. Loaded clips are
 * cached by clip id and own the sample data their aliases share. Until Open has found a device,
 * Update and Dispose do nothing.
 */
using Nettlerun.Engine;
using Raylib_cs;

namespace Nettlerun.Engine.Window;

/// <summary>
/// Plays the engine's audio voices through Raylib. Each clip is uploaded once; every voice plays on its own
/// alias of that sound so one clip can overlap itself. Call <see cref="Update"/> once per frame after the tick.
/// </summary>
public sealed class RaylibAudioPlayer : IDisposable
{
    /// <summary>
    /// Pairs an alias with the pause state last sent to Raylib, so pausing and resuming are sent
    /// only on a change.
    /// </summary>
    private readonly struct Playing
    {
        public Playing(Sound sound, bool paused) { Sound = sound; Paused = paused; }
        public Sound Sound { get; }
        public bool Paused { get; }
    }

    private readonly Dictionary<int, Sound> clips = new();
    /// <summary>
    /// Clips that failed once are remembered, so a voice using one does not retry the load and log
    /// a warning every frame.
    /// </summary>
    private readonly HashSet<int> failedClips = new();
    private readonly Dictionary<int, Playing> voices = new();
    private readonly HashSet<int> live = new();
    private readonly List<int> ended = new();
    private bool ready;

    /// <summary>Opens the audio device; without one (a server, CI) the player stays silent.</summary>
    public void Open()
    {
        if (ready) return;
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        if (!ready) Log.Warning("No audio device; the game runs silent.");
    }

    public void Update(AudioSystem audio)
    {
        if (!ready) return;
        live.Clear();
        var list = audio.Voices;
        for (int i = 0; i < list.Count; i++)
        {
            var v = list[i];
            live.Add(v.Id);
            bool paused = audio.Paused || v.Paused;
            if (!voices.TryGetValue(v.Id, out var p))
            {
                // The voice gets no entry here, so it is looked up again next frame for as long as
                // it stays in the list.
                if (!TryGetClip(v.Clip, out var source)) continue;
                var alias = Raylib.LoadSoundAlias(source);
                Raylib.SetSoundVolume(alias, v.EffectiveVolume);
                Raylib.SetSoundPitch(alias, MathF.Max(0.01f, v.Pitch));
                Raylib.PlaySound(alias);
                // Recorded as not paused even if the voice starts paused; the check below then
                // sees a change and pauses it in this same frame.
                p = new Playing(alias, false);
            }
            Raylib.SetSoundVolume(p.Sound, v.EffectiveVolume);
            Raylib.SetSoundPitch(p.Sound, MathF.Max(0.01f, v.Pitch));
            // A looping voice that has run out is started again here, so the repeat begins at the
            // first Update after its end.
            if (paused && !p.Paused) Raylib.PauseSound(p.Sound);
            else if (!paused && p.Paused) Raylib.ResumeSound(p.Sound);
            else if (!paused && v.Loop && !Raylib.IsSoundPlaying(p.Sound)) Raylib.PlaySound(p.Sound);
            voices[v.Id] = new Playing(p.Sound, paused);
        }

        ended.Clear();
        foreach (var (id, p) in voices)
            if (!live.Contains(id)) ended.Add(id);
        foreach (var id in ended)
        {
            var sound = voices[id].Sound;
            Raylib.StopSound(sound);
            Raylib.UnloadSoundAlias(sound);
            voices.Remove(id);
        }
    }

    private bool TryGetClip(AudioClip clip, out Sound sound)
    {
        if (clips.TryGetValue(clip.Id, out sound)) return true;
        if (failedClips.Contains(clip.Id)) return false;
        sound = clip.SourcePath is { } path ? Raylib.LoadSound(path) : Upload(clip);
        // A clip without samples also ends here, since Upload returns an empty sound for it.
        if (!Raylib.IsSoundValid(sound))
        {
            failedClips.Add(clip.Id);
            Log.Warning($"Sound \"{clip.Name}\" could not be loaded.");
            return false;
        }
        clips.Add(clip.Id, sound);
        return true;
    }

    private static unsafe Sound Upload(AudioClip clip)
    {
        var samples = clip.Samples;
        if (samples.Length == 0) return default;
        var pcm = new short[samples.Length];
        // Clamping comes first because 1.5 * 32767 would not fit a short; -1 becomes -32767.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        fixed (short* data = pcm)
        {
            // SampleCount is per channel: 2000 stereo values make 1000.
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // Raylib copies the samples into its own buffer.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>
    /// Aliases go before the clips whose samples they play, and the device last. Clearing ready
    /// makes a second call harmless.
    /// </summary>
    public void Dispose()
    {
        if (!ready) return;
        foreach (var p in voices.Values)
        {
            Raylib.StopSound(p.Sound);
            Raylib.UnloadSoundAlias(p.Sound);
        }
        voices.Clear();
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        clips.Clear();
        Raylib.CloseAudioDevice();
        ready = false;
    }
}
