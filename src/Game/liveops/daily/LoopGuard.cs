using Nettlerun.Engine;

namespace Nettlerun.Game.LiveOps;

/// <summary>
/// The daily loop hears process-wide events; a component left over from another engine runtime (tests run
/// several) must not act on them.
/// </summary>
public static class LoopGuard
{
    public static bool IsOnCurrentLoop(this Component component)
        => component.IsAlive() && component.Runtime == EngineRuntime.Current;
}
