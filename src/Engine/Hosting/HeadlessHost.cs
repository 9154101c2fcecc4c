namespace Nettlerun.Engine;

/// <summary>Runs a runtime with no window: a fixed delta per frame, deterministic for tests and benchmarks.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int randomSeed = 12345, float frameDelta = 1f / 60f)
    {
        Runtime = new EngineRuntime(randomSeed);
        FrameDelta = frameDelta;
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

    /// <summary>Steps frames for the given scaled seconds at the host's delta.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta));
}
