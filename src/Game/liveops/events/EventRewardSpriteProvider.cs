/*
 * Gathers the icon types the event needs and lets one shared RewardSpriteCache load and hold them,
 * so milestone tiles and popup entries look up their icons in the same place. Initialize hands the
 * types to the cache, whose callback raises OnLoadComplete.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Season;

namespace Nettlerun.Game.LiveOps.Events;

/// <summary>The event's reward icons, "EventReward/" + type: every milestone's type, then the point and currency icons.</summary>
public static class EventRewardSpriteProvider
{
    public const string ResourceFolder = "EventReward/";
    public const string EventPoint = "EventPoint";
    public const string EventCurrency = "EventCurrency";

    public delegate void LoadCompleteAction();

    private static readonly RewardSpriteCache Cache = new(ResourceFolder, "EventRewardSpriteProvider");

    public static event LoadCompleteAction? OnLoadComplete;

    public static Dictionary<string, Sprite> RewardSprites => Cache.RewardSprites;

    public static int TargetRewardSpriteCount => Cache.TargetRewardSpriteCount;

    public static void Initialize()
    {
        var types = new List<string?>();
        // Without event data or a milestone list the loop is empty and just the two fixed types
        // are requested; three milestones make five entries.
        foreach (var milestone in DataManager.GetEventData(DataManager.GetCurrentEventID())?.EventPointReward ?? new())
            types.Add(milestone?.Type);
        types.Add(EventPoint);
        types.Add(EventCurrency);
        // OnLoadComplete is read when the cache calls back, so a listener added after Initialize
        // but before that moment is still called.
        Cache.Initialize(types, static () => Handlers.Raise(OnLoadComplete, static h => h()));
    }

    public static Sprite? GetRewardSprite(string? key) => Cache.GetRewardSprite(key);

    public static void Clear() => Cache.Clear();
}
