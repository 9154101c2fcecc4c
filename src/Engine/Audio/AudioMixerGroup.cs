namespace Nettlerun.Engine;

/// <summary>A bus of a mixer ("Master", "Music", "SFX", ...); its loudness multiplies down to its children.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>Attenuation in decibels: 0 is unchanged, -80 and below is silent, up to +20.</summary>
    public float VolumeDb { get; internal set; }

    /// <summary>The linear gain of this group and all its parents.</summary>
    public float EffectiveVolume
    {
        get
        {
            float v = 1;
            for (var g = this; g is not null; g = g.Parent) v *= AudioMixer.DbToLinear(g.VolumeDb);
            return v;
        }
    }
}
