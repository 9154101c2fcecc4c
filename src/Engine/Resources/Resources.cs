namespace Nettlerun.Engine;

/// <summary>Resources by path on the current runtime, the way components load them.</summary>
public static class Resources
{
    private static ResourceSystem R => EngineRuntime.Current.Resources;

    /// <summary>The template, sprite or text asset at the path, or null when there is none of that kind.</summary>
    public static T? Load<T>(string path) where T : class => R.Load<T>(path);

    public static ResourceRequest LoadAsync<T>(string path) where T : class => R.LoadAsync<T>(path);
}
