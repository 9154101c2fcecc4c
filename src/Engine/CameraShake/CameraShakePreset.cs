namespace Nettlerun.Engine;

/// <summary>
/// A named shake: peak offset in world units, oscillations per second, length in seconds, and how fast it
/// fades (0 keeps full strength to the end, 1 fades linearly, 2 and more fade faster).
/// </summary>
public sealed record CameraShakePreset(string Name, float Amplitude, float Frequency, float Duration, float Decay = 2f)
{
    /// <summary>A stomp that misses, a bomb going off, a hazard hitting a player.</summary>
    public static readonly CameraShakePreset Fall = new("Fall", 0.3f, 22f, 0.35f);

    /// <summary>A box or chest landing.</summary>
    public static readonly CameraShakePreset GroundWave = new("groundWave", 0.15f, 16f, 0.3f);

    /// <summary>A letter picked up or lost.</summary>
    public static readonly CameraShakePreset PickupLetter = new("PickupLetter", 0.07f, 28f, 0.18f);
}
