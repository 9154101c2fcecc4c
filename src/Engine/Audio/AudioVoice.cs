using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>One sound playing. The window backend mirrors the live voices each frame; headless they only keep time.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(int id, AudioClip clip, AudioSource? source, float volumeScale, float pitch, bool loop, AudioMixerGroup? group, Vector2? position)
    {
        Id = id;
        Clip = clip;
        Source = source;
        VolumeScale = volumeScale;
        Pitch = pitch;
        Loop = loop;
        Group = group;
        Position = position;
    }

    public int Id { get; }

    public AudioClip Clip { get; }

    /// <summary>The source playing it; null for a sound played at a point.</summary>
    public AudioSource? Source { get; }

    public float VolumeScale { get; }

    public float Pitch { get; internal set; }

    public bool Loop { get; internal set; }

    public AudioMixerGroup? Group { get; }

    public Vector2? Position { get; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }

    public bool Paused { get; internal set; }

    /// <summary>Source volume times this voice's scale, the mixer groups and the master volume; what the speaker gets.</summary>
    public float EffectiveVolume { get; internal set; }

    public bool OneShot { get; internal init; }
}
