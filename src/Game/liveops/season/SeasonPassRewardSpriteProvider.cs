/*
 * Gathers the reward kinds of the current season and hands them to a shared sprite cache, which
 * serves the icons to tiles and popups. Initialize starts the loading, OnLoadComplete reports its
 * end, and lookups and Clear pass straight through to the cache.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Season;

/// <summary>The season's reward icons, "SeasonPass/" + reward string, loaded once per run.</summary>
public static class SeasonPassRewardSpriteProvider
{
    public const string ResourceFolder = "SeasonPass/";

    public delegate void LoadCompleteAction();

    private static readonly RewardSpriteCache Cache = new(ResourceFolder, nameof(SeasonPassRewardSpriteProvider));

    public static event LoadCompleteAction? OnLoadComplete;

    public static Dictionary<string, Sprite> RewardSprites => Cache.RewardSprites;

    public static int TargetRewardSpriteCount => Cache.TargetRewardSpriteCount;

    public static void Initialize()
    {
        var types = new List<string?>();
        var season = DataManager.GetSeasonPassData(DataManager.GetCurrentSeasonPassID());
        // Without a season or reward list the loop is empty, and the cache is still initialised
        // with no kinds.
        foreach (var level in season?.RewardList ?? new())
        {
            types.Add(level?.CarnivalReward?.RewardType);
            types.Add(level?.RegularReward?.RewardType);
        }
        // The event is read when the callback runs, so handlers added after this call but before
        // completion are still notified.
        Cache.Initialize(types, static () => Handlers.Raise(OnLoadComplete, static h => h()));
    }

    public static Sprite? GetRewardSprite(string? key) => Cache.GetRewardSprite(key);

    public static void Clear() => Cache.Clear();
}
