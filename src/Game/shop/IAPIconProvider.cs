using Nettlerun.Engine;

namespace Nettlerun.Game.Shop;

/// <summary>
/// The packs' packaged icons ("IAPIcons/" + pack id), loaded once per run. A pack without an icon is remembered,
/// so a later visit still completes instead of waiting for an icon that will never come.
/// </summary>
public static class IAPIconProvider
{
    public const string IconFolder = "IAPIcons/";

    public static readonly Dictionary<string, Sprite> Icons = new(StringComparer.Ordinal);
    private static readonly HashSet<string> missing = new(StringComparer.Ordinal);

    public static int TargetIconCount { get; private set; }

    public static event Action? OnLoadComplete;

    public static void Initialize(IReadOnlyList<StorePack> packs)
    {
        TargetIconCount = 0;
        foreach (var pack in packs)
        {
            if (pack.IsSale || missing.Contains(pack.id)) continue;
            TargetIconCount++;
            if (Icons.ContainsKey(pack.id)) continue;
            var sprite = EngineRuntime.Current.Resources.Load<Sprite>(IconFolder + pack.id);
            if (sprite is null)
            {
                missing.Add(pack.id);
                TargetIconCount--;
                continue;
            }
            Log.Info("Successfully loaded " + pack.id);
            Icons[pack.id] = sprite;
        }
        int cached = 0;
        foreach (var pack in packs)
            if (!pack.IsSale && Icons.ContainsKey(pack.id)) cached++;
        if (cached == TargetIconCount) Handlers.Raise(OnLoadComplete);
    }

    public static Sprite? GetIcon(string id) => Icons.TryGetValue(id, out var sprite) ? sprite : null;

    public static void Clear()
    {
        Icons.Clear();
        missing.Clear();
        TargetIconCount = 0;
    }
}
