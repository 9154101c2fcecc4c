namespace Nettlerun.Engine;

/// <summary>Named groups under "Master" and exposed volume parameters in decibels, set by name from settings screens.</summary>
public sealed class AudioMixer
{
    public const float SilentDb = -80f;
    public const float MaxDb = 20f;

    private readonly Dictionary<string, AudioMixerGroup> groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        groups.Add(Master.Name, Master);
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (groups.ContainsKey(name)) throw new InvalidOperationException($"Group \"{name}\" already exists.");
        if (parent is not null && parent.Mixer != this) throw new ArgumentException("The parent belongs to another mixer.", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent ?? Master);
        groups.Add(name, g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string name) => groups.GetValueOrDefault(name);

    /// <summary>Makes a group's volume settable under <paramref name="parameterName"/>.</summary>
    public void ExposeVolume(AudioMixerGroup group, string parameterName)
    {
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        exposed[parameterName] = group;
    }

    /// <summary>Sets an exposed volume in dB (clamped to -80..+20); false when no such parameter is exposed.</summary>
    public bool SetFloat(string parameterName, float valueDb)
    {
        if (!exposed.TryGetValue(parameterName, out var g) || float.IsNaN(valueDb)) return false;
        g.VolumeDb = Math.Clamp(valueDb, SilentDb, MaxDb);
        return true;
    }

    public bool GetFloat(string parameterName, out float valueDb)
    {
        valueDb = 0;
        if (!exposed.TryGetValue(parameterName, out var g)) return false;
        valueDb = g.VolumeDb;
        return true;
    }

    /// <summary>Returns an exposed volume to 0 dB.</summary>
    public bool ClearFloat(string parameterName) => SetFloat(parameterName, 0);

    public static float DbToLinear(float db) => db <= SilentDb ? 0 : MathF.Pow(10, db / 20f);

    /// <summary>The usual mapping of a 0..1 slider to dB (0 gives silence).</summary>
    public static float LinearToDb(float linear) => linear <= 0.0001f ? SilentDb : Math.Clamp(20f * MathF.Log10(linear), SilentDb, MaxDb);
}
