namespace Nettlerun.Platformer;

/// <summary>Asks the game manager to change the time scale, optionally for a real-time duration.</summary>
public readonly record struct TimeScaleEvent(TimeScaleMethods Method, float TimeScale, float Duration, bool Lerp = false, float LerpSpeed = 1f, bool Infinite = false);
