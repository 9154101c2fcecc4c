namespace Nettlerun.Engine;

/// <summary>Shakes the current runtime's camera, the way game code calls it.</summary>
public static class CameraShake
{
    public static CameraShaker Shaker => CameraShaker.Of(EngineRuntime.Current);

    /// <summary>Starts a preset by name ("Fall", "groundWave", "PickupLetter", or one added by the game).</summary>
    public static bool Shake(string presetName) => Shaker.Shake(presetName);

    public static void Shake(float amplitude, float frequency, float duration, float decay = 2f)
        => Shaker.Shake(amplitude, frequency, duration, decay);
}
