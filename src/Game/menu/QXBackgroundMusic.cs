using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Menu;

/// <summary>
/// The one music player of the run: it plays a looping clip through the kit's sound manager and maps the settings
/// slider to the music mixer's volume, which it also stores so the next start reads it back.
/// </summary>
public sealed class QXBackgroundMusic : PersistentSingleton<QXBackgroundMusic>
{
    public const string VolumeParameter = "BGMVolume";
    public const string VolumeKey = "BGMValue";
    public const float SourceVolume = 0.1f;

    public AudioClip? SoundClip;
    public AudioMixerGroup? bgmMixer;
    public AudioMixerGroup? sfxMixer;

    private AudioSource? _source;

    /// <summary>The live player, none before the first start.</summary>
    public static QXBackgroundMusic? Current => HasInstance ? Instance : null;

    public AudioSource? Source => _source;

    /// <summary>Makes the player once; later calls keep the one that plays.</summary>
    public static QXBackgroundMusic Ensure(AudioClip clip)
    {
        if (Current is { } playing) return playing;
        var go = new GameObject(nameof(QXBackgroundMusic));
        var music = go.AddComponent<QXBackgroundMusic>();
        music.SoundClip = clip;
        return music;
    }

    protected override void Awake()
    {
        base.Awake();
        if (GameObject.IsDestroyed) return;
        if (bgmMixer is null)
        {
            var mixer = new AudioMixer("Game Mixer");
            bgmMixer = mixer.AddGroup("BGM");
            sfxMixer = mixer.AddGroup("SFX");
            mixer.ExposeVolume(bgmMixer, VolumeParameter);
        }
    }

    protected override void Start()
    {
        _source = GameObject.AddComponent<AudioSource>();
        _source.PlayOnAwake = false;
        _source.Loop = true;
        _source.OutputGroup = bgmMixer;
        var sounds = SoundManager.Instance;
        sounds.MusicGroup ??= bgmMixer;
        sounds.SfxGroup ??= sfxMixer;
        ChangeVolume(StoredVolume());
        if (SoundClip is not null) PlayAudio(SoundClip);
    }

    public void PlayAudio(AudioClip clip)
    {
        if (_source is null) return;
        _source.Clip = clip;
        SoundManager.Instance.PlayBackgroundMusic(_source);
        _source.Volume = SourceVolume;
    }

    public void ChangeVolume(float value)
    {
        float db = ToDecibels(value);
        bgmMixer?.Mixer.SetFloat(VolumeParameter, db);
        Log.Info("BGM volume: " + db.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " dB");
    }

    /// <summary>20 log10 of the slider; 0 and below is silence rather than minus infinity.</summary>
    public static float ToDecibels(float value)
        => float.IsNaN(value) || value <= 0f ? AudioMixer.SilentDb : Math.Max(AudioMixer.SilentDb, 20f * MathF.Log10(Math.Min(value, 1f)));

    public static float StoredVolume()
    {
        float value = PlayerPrefs.GetFloat(VolumeKey, 1f);
        return float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    public static void StoreVolume(float value) => PlayerPrefs.SetFloat(VolumeKey, float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f));
}
