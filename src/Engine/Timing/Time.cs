namespace Nettlerun.Engine;

/// <summary>Timing of the current runtime, the way components read it.</summary>
public static class Time
{
    private static GameTime T => EngineRuntime.Current.Time;

    /// <summary>Scaled frame delta; the fixed delta while a fixed step runs.</summary>
    public static float DeltaTime
    {
        get
        {
            var t = T;
            return t.InFixedStep ? t.FixedDeltaTime : t.DeltaTime;
        }
    }
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime => T.FixedDeltaTime;
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static float TimeSinceStart => (float)T.Time;
    public static float RealTimeSinceStart => (float)T.UnscaledTime;
    public static int FrameCount => T.FrameCount;
}
