/*
 * Answers the data store's questions about free and default cosmetics by asking the storage
 * singletons on every read, so later catalogue changes show up. Register hands the shared instance
 * to DataManager. Reading a property may create a missing storage component, whose lists are then
 * empty.
 */
namespace Nettlerun.Game.Core;

/// <summary>The store's seed sets, read live from the cosmetics catalogues.</summary>
public sealed class CosmeticsCatalogues : ICosmeticDefaults
{
    public static readonly CosmeticsCatalogues Instance = new();

    public IReadOnlyList<string> FreeAvatarIds => Ids(AvatarStorage.Instance.freeAvatarList, static a => a.itemId);

    public string? DefaultAvatarId => NullIfEmpty(AvatarStorage.Instance.GetDefaultId());

    public IReadOnlyList<string> FreeFrameIds => Ids(FrameStorage.Instance.freeFrameList, static f => f.itemId);

    public string? DefaultFrameId => NullIfEmpty(FrameStorage.Instance.GetDefaultId());

    /// <summary>
    /// This is the storage's own list, not a copy like the avatar and frame ids, so later additions
    /// appear in it.
    /// </summary>
    public IReadOnlyList<string> DefaultEmoticonIds => EmoticonStorage.Instance.defaultEmoticonList;

    public string? DefaultPillarId => NullIfEmpty(PillarStorage.Instance.GetDefaultPillarId());

    public string? DefaultScoreboardId => NullIfEmpty(ScoreboardStorage.Instance.GetDefaultScoreboardId());

    /// <summary>Makes the data store seed owned cosmetics from these catalogues.</summary>
    public static void Register() => DataManager.Cosmetics = Instance;

    private static List<string> Ids<T>(List<T> items, Func<T, string> id)
    {
        var ids = new List<string>(items.Count);
        foreach (var item in items) ids.Add(id(item));
        return ids;
    }

    /// <summary>
    /// A default item whose id was never set has a zero-length id; callers get null for it.
    /// </summary>
    private static string? NullIfEmpty(string id) => id.Length == 0 ? null : id;
}
