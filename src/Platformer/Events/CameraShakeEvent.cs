namespace Nettlerun.Platformer;

/// <summary>Asks the camera to shake, by preset name or by amplitude, frequency and duration.</summary>
public readonly record struct CameraShakeEvent(float Duration, float Amplitude, float Frequency, string? Preset = null);
