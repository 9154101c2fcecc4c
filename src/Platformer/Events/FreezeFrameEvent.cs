namespace Nettlerun.Platformer;

/// <summary>Stops game time for a short real-time duration (hit stop).</summary>
public readonly record struct FreezeFrameEvent(float Duration);
