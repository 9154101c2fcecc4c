using Nettlerun.Engine;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>A small sound component of the survival scene.</summary>
public class SurvivalSoundEffectManager : Behaviour
{
    protected AudioSource? _audioSource;

    public static event Action? OnShootSFXPlayed;

    public static event Action? OnDestroySFXPlayed;

    public AudioSource? Source => _audioSource;

    protected override void Awake() => _audioSource = GetComponent<AudioSource>();

    /// <summary>Tells the listeners once, then forgets them.</summary>
    public static void PlayShootSFX()
    {
        var listeners = OnShootSFXPlayed;
        OnShootSFXPlayed = null;
        listeners?.Invoke();
    }

    /// <summary>Only sets the clip; the loop flag is not used.</summary>
    public void PlaySFX(AudioClip clip, bool onLoop)
    {
        if (_audioSource is not null) _audioSource.Clip = clip;
    }

    public void PlayOnShootSFX(AudioClip clip)
    {
        if (_audioSource is null) return;
        _audioSource.Clip = clip;
        _audioSource.Play();
    }

    // Nothing raises it; kept so listeners can subscribe as to the shot event.
    internal static void RaiseDestroySFXPlayed() => OnDestroySFXPlayed?.Invoke();
}
