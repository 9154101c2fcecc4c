/*
 * Maps exact, case-sensitive scene names to the builders that SceneSystem checks on a load request
 * and runs in Build.
 */
namespace Nettlerun.Engine;

/// <summary>Named scene builders: a builder creates the scene's objects when the scene loads.</summary>
public sealed class SceneCatalogue
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);

    public void Register(string sceneName, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        builders[sceneName] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public bool Contains(string sceneName) => builders.ContainsKey(sceneName);

    public IEnumerable<string> Names => builders.Keys;

    /// <summary>
    /// Names are never removed, so one that passed CheckKnown still resolves when its deferred load
    /// is built.
    /// </summary>
    internal bool TryGet(string sceneName, out Action<Scene> builder) => builders.TryGetValue(sceneName, out builder!);
}
