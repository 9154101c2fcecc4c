using System.Numerics;

namespace Nettlerun.Platformer;

/// <summary>
/// Plays effects and background music through a pluggable backend; headless it only records what played,
/// so tests can check that a sound was asked for.
/// </summary>
public class SoundManager : PersistentSingleton<SoundManager>
{
    public bool SfxOn = true;
    public bool MusicOn = true;

    /// <summary>Where sounds actually go (the engine's audio); null plays nothing.</summary>
    public ISoundBackend? Backend;

    public object? LastPlayedSound { get; private set; }

    public int PlayedCount { get; private set; }

    public object? BackgroundMusic { get; private set; }

    public virtual void PlaySound(object clip, Vector3 location, bool loop = false)
    {
        if (!SfxOn) return;
        LastPlayedSound = clip;
        PlayedCount++;
        Backend?.Play(clip, location, loop);
    }

    public virtual void StopSound(object clip) => Backend?.Stop(clip);

    public virtual void PlayBackgroundMusic(object clip)
    {
        if (BackgroundMusic is not null) Backend?.Stop(BackgroundMusic);
        BackgroundMusic = clip;
        if (MusicOn) Backend?.Play(clip, Vector3.Zero, true);
    }
}
