namespace Nettlerun.Engine;

/// <summary>
/// A sound: mono or interleaved samples in -1..1, made in code (<see cref="AudioSynth"/>) or read from a WAV
/// file. An OGG file is kept by path for the window backend to decode; headless it has no samples.
/// </summary>
public sealed class AudioClip
{
    private static int nextId;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        Id = Interlocked.Increment(ref nextId);
    }

    private AudioClip(string name, string sourcePath, float length)
        : this(name, Array.Empty<float>())
    {
        SourcePath = sourcePath;
        declaredLength = length;
    }

    private readonly float declaredLength;

    public const int DefaultSampleRate = 22050;

    public int Id { get; }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>The file the backend decodes, for clips that carry no samples.</summary>
    public string? SourcePath { get; }

    /// <summary>Seconds; for a file-only clip, the length given when it was loaded (0 when unknown).</summary>
    public float Length => SourcePath is not null ? declaredLength : Samples.Length / (float)(SampleRate * Channels);

    /// <summary>Reads a WAV file into samples, or keeps an OGG file by path (length optional, as headless cannot decode it).</summary>
    public static AudioClip Load(string path, float oggLength = 0)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        if (path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            if (!File.Exists(path)) throw new FileNotFoundException("Sound file not found.", path);
            return new AudioClip(name, Path.GetFullPath(path), oggLength);
        }
        using var stream = File.OpenRead(path);
        return WavReader.Read(name, stream);
    }
}
