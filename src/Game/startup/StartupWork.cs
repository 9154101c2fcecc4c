namespace Nettlerun.Game.Startup;

/// <summary>
/// Work the start-up runs off the first frame's path (parsing and installing the packaged content, publishing it
/// into an empty store) that the title waits for before it goes on to sign-in.
/// </summary>
public static class StartupWork
{
    private static Task? pending;

    public static void Begin(Task work) => pending = work;

    /// <summary>Done at once when nothing was begun (tests, a title opened again after sign-out).</summary>
    public static Task WhenDone() => pending ?? Task.CompletedTask;

    public static void Reset() => pending = null;
}
