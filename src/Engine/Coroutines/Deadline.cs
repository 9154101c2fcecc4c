namespace Nettlerun.Engine;

/// <summary>
/// A one-shot wait that a behaviour polls from its own update, for waits started on every event (a hit, a
/// warning, a fuse): a routine would make its iterator and handle each time. Game (scaled) seconds, or real
/// seconds when started with <see cref="StartRealtime"/>; like a yielded wait, it never ends in the frame
/// it was started.
/// </summary>
public struct Deadline
{
    private double at;
    private int startFrame;
    private bool realTime;

    public bool IsRunning { get; private set; }

    public void Start(GameTime time, float seconds) => Begin(time, seconds, real: false);

    public void StartRealtime(GameTime time, float seconds) => Begin(time, seconds, real: true);

    public void Stop() => IsRunning = false;

    /// <summary>True once, on the first poll at or after the end; the deadline then stops.</summary>
    public bool Poll(GameTime time)
    {
        if (!IsRunning || time.FrameCount <= startFrame) return false;
        if ((realTime ? time.UnscaledTime : time.Time) < at) return false;
        IsRunning = false;
        return true;
    }

    private void Begin(GameTime time, float seconds, bool real)
    {
        realTime = real;
        at = (real ? time.UnscaledTime : time.Time) + seconds;
        startFrame = time.FrameCount;
        IsRunning = true;
    }
}
