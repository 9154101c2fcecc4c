/*
 * Initialize requests one asynchronous load per key, and OnSpriteLoaded gathers the results in
 * Emots until their number equals TargetEmotCount, which raises OnLoadComplete. A later Initialize
 * on a full cache raises the event at once, so listeners must subscribe before calling it. All
 * state is static and outlives a scene, so listeners also have to unsubscribe.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Match;

/// <summary>The run-wide cache of emote pictures, loaded from "Emoticons/" + key once and shared by every screen.</summary>
public static class EmoticonSpriteProvider
{
    public const string ResourceFolder = "Emoticons/";

    public delegate void LoadCompleteAction();

    public static readonly Dictionary<string, Sprite> Emots = new(StringComparer.Ordinal);

    public static int TargetEmotCount;

    private static List<string> _allEmoticons = new()
    {
        "emot_default_start", "emot_default_wait", "emot_default_areuready", "emot_default_comeon", "emot_default_ezpz",
        "emot_default_gogogo", "emot_default_ready", "emot_default_selecturmascot", "emot_dizuduzov_greeting",
        "emot_dizer_deadinside", "emot_zeraziz_goodgame", "emot_rivod_angry", "emot_vuvirur_cry", "emot_vuvirur_imokay",
        "emot_vidir_laugh",
    };

    public static event LoadCompleteAction? OnLoadComplete;

    public static IReadOnlyList<string> AllEmoticons => _allEmoticons;

    public static void Initialize()
    {
        _allEmoticons = EmoticonStorage.Instance.GetAllEmoticonList();
        if (Emots.Count == 0)
        {
            TargetEmotCount = _allEmoticons.Count;
            foreach (var key in _allEmoticons) Resources.LoadAsync<Sprite>(ResourceFolder + key).Completed += OnSpriteLoaded;
            return;
        }
        if (Emots.Count == TargetEmotCount)
        {
            RaiseLoadComplete();
            return;
        }
        // The cache is neither empty nor at its target, so it is emptied and loading starts over.
        // The nested call finds zero entries and takes the first branch, so it goes no deeper.
        Log.Info("Initialize Failed, Reset Initialize");
        Emots.Clear();
        Initialize();
    }

    public static Sprite? GetEmoticonSprite(string key)
    {
        // An empty cache is treated as a call made too early and throws; a key missing from a
        // filled cache only gives null.
        if (Emots.Count == 0)
        {
            Log.Error("Can't Get Emoticon Sprite. Emoticon Sprite Provider need to be Initialize first!");
            throw new InvalidOperationException("EmoticonSpriteProvider.GetEmoticonSprite() cannot be called before calling EmoticonSpriteProvider.Initialize()");
        }
        return Emots.TryGetValue(key, out var sprite) ? sprite : null;
    }

    /// <summary>Forgets every picture, so the next <see cref="Initialize"/> loads them again (new content).</summary>
    public static void Clear()
    {
        Emots.Clear();
        TargetEmotCount = 0;
    }

    private static void OnSpriteLoaded(ResourceRequest request)
    {
        if (request.Asset is not Sprite sprite)
        {
            // A failed load lowers the target so that later successes can still reach it: 15 keys
            // with one failure leave 14.
            TargetEmotCount--;
            return;
        }
        Log.Info("xxx shop emot load : " + sprite.Name);
        // Stored under the sprite's own name, not the requested key, so the two must match for
        // lookups by key to find it.
        if (!Emots.TryAdd(sprite.Name, sprite))
        {
            Log.Warning("Emoticon " + sprite.Name + " is cached already.");
            return;
        }
        if (Emots.Count == TargetEmotCount) RaiseLoadComplete();
    }

    private static void RaiseLoadComplete() => Handlers.Raise(OnLoadComplete, static h => h());
}
