using Nettlerun.Engine;

namespace Nettlerun.Game.LiveOps.Season;

/// <summary>
/// A run-wide cache of reward icons loaded once from a resource folder by reward string. A load that yields no
/// picture lowers the target, so loading always completes; with nothing to load it completes at once.
/// </summary>
public sealed class RewardSpriteCache(string folder, string ownerName)
{
    public readonly Dictionary<string, Sprite> RewardSprites = new(StringComparer.Ordinal);
    public int TargetRewardSpriteCount;
    private readonly List<string> allRewardType = new();

    public IReadOnlyList<string> AllRewardType => allRewardType;

    public void Initialize(IEnumerable<string?> rewardTypes, Action raiseComplete)
    {
        foreach (var type in rewardTypes)
            if (!string.IsNullOrEmpty(type) && !allRewardType.Contains(type)) allRewardType.Add(type);
        if (RewardSprites.Count == 0)
        {
            TargetRewardSpriteCount = allRewardType.Count;
            // A season with no levels has nothing to wait for; its panel still builds.
            if (TargetRewardSpriteCount == 0)
            {
                raiseComplete();
                return;
            }
            foreach (var type in allRewardType)
                Resources.LoadAsync<Sprite>(folder + type).Completed += request => OnLoaded(request, raiseComplete);
            return;
        }
        if (RewardSprites.Count == TargetRewardSpriteCount)
        {
            raiseComplete();
            return;
        }
        RewardSprites.Clear();
        Initialize(Array.Empty<string>(), raiseComplete);
    }

    public Sprite? GetRewardSprite(string? key)
    {
        if (RewardSprites.Count == 0 && TargetRewardSpriteCount > 0)
        {
            Log.Error("Can't Get Reward Sprite. Reward Sprite Provider need to be Initialize first!");
            throw new InvalidOperationException(ownerName + ".GetRewardSprite() cannot be called before calling " + ownerName + "Provider.Initialize()");
        }
        return key is not null && RewardSprites.TryGetValue(key, out var sprite) ? sprite : null;
    }

    /// <summary>Forgets the icons and the listed types (new content).</summary>
    public void Clear()
    {
        RewardSprites.Clear();
        allRewardType.Clear();
        TargetRewardSpriteCount = 0;
    }

    private void OnLoaded(ResourceRequest request, Action raiseComplete)
    {
        if (request.Asset is Sprite sprite) RewardSprites[RewardKey(request.Path)] = sprite;
        else TargetRewardSpriteCount--;
        if (RewardSprites.Count == TargetRewardSpriteCount) raiseComplete();
    }

    // Keyed by the reward string the load asked for, so a picture's own name cannot mislabel it.
    private string RewardKey(string path) => path.StartsWith(folder, StringComparison.Ordinal) ? path[folder.Length..] : path;
}
