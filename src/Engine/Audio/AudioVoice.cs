using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>
/// One sound playing. The window backend mirrors the live voices each frame; headless they only keep time.
/// Voices are reused once they end, each time under a new <see cref="Id"/>, so a held voice stands for its sound
/// only while that id is unchanged.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice() => Clip = null!;

    internal void Begin(int id, AudioClip clip, AudioSource? source, float volumeScale, float pitch, bool loop, AudioMixerGroup? group, Vector2? position, bool oneShot)
    {
        Id = id;
        Clip = clip;
        Source = source;
        VolumeScale = volumeScale;
        Pitch = pitch;
        Loop = loop;
        Group = group;
        Position = position;
        OneShot = oneShot;
        Time = 0;
        Paused = false;
        EffectiveVolume = 0;
    }

    // An ended voice keeps no clip, source or group alive while it waits to be reused.
    internal void End()
    {
        Clip = null!;
        Source = null;
        Group = null;
    }

    public int Id { get; private set; }

    public AudioClip Clip { get; private set; }

    /// <summary>The source playing it; null for a sound played at a point.</summary>
    public AudioSource? Source { get; private set; }

    public float VolumeScale { get; private set; }

    public float Pitch { get; internal set; }

    public bool Loop { get; internal set; }

    public AudioMixerGroup? Group { get; private set; }

    public Vector2? Position { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }

    public bool Paused { get; internal set; }

    /// <summary>Source volume times this voice's scale, the mixer groups and the master volume; what the speaker gets.</summary>
    public float EffectiveVolume { get; internal set; }

    public bool OneShot { get; private set; }
}
