using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>Plays clips from an object: one main clip (play, pause, stop, loop) plus any number of one-shots.</summary>
public sealed class AudioSource : Behaviour
{
    private AudioVoice? voice;
    private int voiceId;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Starts the clip whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>True while the main clip plays (paused counts as not playing).</summary>
    public bool IsPlaying => voice is not null && !voice.Paused && System.IsLive(voice, voiceId);

    /// <summary>Seconds into the main clip.</summary>
    public float Time
    {
        get => voice is not null && System.IsLive(voice, voiceId) ? voice.Time : 0;
        set
        {
            if (voice is not null && voice.Id == voiceId) voice.Time = Math.Max(0, value);
        }
    }

    private AudioSystem System => AudioSystem.Of(Runtime);

    public void Play()
    {
        Stop();
        if (Clip is null || !IsActiveAndEnabled) return;
        voice = System.Start(Clip, this, 1f, Pitch, Loop, OutputGroup, null, oneShot: false);
        voiceId = voice.Id;
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (!GameObject.IsDestroyed) System.StopAll(this);
        voice = null;
    }

    public void Pause()
    {
        if (voice is not null && voice.Id == voiceId) voice.Paused = true;
    }

    public void UnPause()
    {
        if (voice is not null && voice.Id == voiceId) voice.Paused = false;
    }

    /// <summary>Plays a clip over whatever else the source plays, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        System.Start(clip, this, volumeScale, Pitch, false, OutputGroup, null, oneShot: true);
    }

    /// <summary>Plays a clip once at a point of the current runtime.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
        => AudioSystem.Of(EngineRuntime.Current).PlayAtPoint(clip, new Vector2(position.X, position.Y), volume);

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop();
}
