using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// Plays the kit's sound effects at a point and one background music loop through the engine's audio;
/// looping effects get their own source so they can be stopped.
/// </summary>
public class SoundManager : PersistentSingleton<SoundManager>
{
    public bool SfxOn = true;
    public bool MusicOn = true;

    public float SfxVolume = 1f;
    public float MusicVolume = 1f;

    public AudioMixerGroup? SfxGroup;
    public AudioMixerGroup? MusicGroup;

    public AudioClip? LastPlayedSound { get; private set; }

    public AudioSource? BackgroundMusic { get; private set; }

    private readonly List<AudioSource> loops = new();

    /// <summary>Plays a clip once at the location, or looped until <see cref="StopSound"/>.</summary>
    public virtual void PlaySound(AudioClip? clip, Vector3 location, bool loop = false)
    {
        if (!SfxOn || clip is null) return;
        LastPlayedSound = clip;
        if (!loop)
        {
            AudioSystem.Of(Runtime).PlayAtPoint(clip, new Vector2(location.X, location.Y), SfxVolume, SfxGroup);
            return;
        }
        var source = FreeLoopSource();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = SfxVolume;
        source.OutputGroup = SfxGroup;
        source.Play();
    }

    public virtual void StopSound(AudioClip? clip)
    {
        if (clip is null) return;
        foreach (var source in loops)
            if (source.Clip == clip && source.IsPlaying) source.Stop();
    }

    /// <summary>Plays <paramref name="musicSource"/> as the one background music, replacing the previous one.</summary>
    public virtual void PlayBackgroundMusic(AudioSource musicSource, bool loop = true)
    {
        if (BackgroundMusic is not null && BackgroundMusic != musicSource && BackgroundMusic.IsAlive()) BackgroundMusic.Stop();
        BackgroundMusic = musicSource;
        musicSource.Loop = loop;
        musicSource.OutputGroup ??= MusicGroup;
        if (MusicOn) musicSource.Play();
    }

    private AudioSource FreeLoopSource()
    {
        foreach (var source in loops)
            if (!source.IsPlaying) return source;
        var created = GameObject.AddComponent<AudioSource>();
        loops.Add(created);
        return created;
    }
}
