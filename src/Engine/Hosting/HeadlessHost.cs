namespace Nettlerun.Engine;

/// <summary>Runs a runtime with no window: a fixed delta per frame, deterministic for tests and benchmarks.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int randomSeed = 12345, float frameDelta = 1f / 60f)
    {
        Runtime = new EngineRuntime(randomSeed);
        FrameDelta = frameDelta;
        // Headless runs never read or write the player's own preferences; the file appears only on save.
        Runtime.Preferences = new PreferenceStore(Path.Combine(Path.GetTempPath(), "nettlerun-headless-" + Guid.NewGuid().ToString("N"), PreferenceStore.DefaultFileName));
    }

    public EngineRuntime Runtime { get; }

    public float FrameDelta { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(FrameDelta);
    }

    /// <summary>Steps until the condition holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.Tick(FrameDelta);
        }
        return condition();
    }

    /// <summary>
    /// Steps until the condition holds or the real-time budget runs out, pausing briefly between frames
    /// so work on other threads (awaited tasks) can finish. Frames still advance by the fixed delta.
    /// </summary>
    public bool StepUntil(Func<bool> condition, TimeSpan realTimeout)
    {
        var deadline = DateTime.UtcNow + realTimeout;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Runtime.Tick(FrameDelta);
            if (!condition()) Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps as many frames as the given seconds take at the host's delta (real seconds; scaled ones follow the time scale).</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta));
}
