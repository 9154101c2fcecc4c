using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Menu;

/// <summary>
/// The owned avatars' pictures, loaded once per call of <see cref="Initialize"/> from "AvatarProfile/" + id and
/// kept for the run; raises <see cref="OnLoadComplete"/> when the expected pictures are in.
/// </summary>
public static class AvatarSpriteProvider
{
    public const string Folder = "AvatarProfile/";

    public delegate void LoadCompleteAction();

    // Counts loads, so answers to a load that a newer one replaced are recognised and dropped.
    private static int generation;

    static AvatarSpriteProvider() => DataManager.PurchasedAvatarAdded += Initialize;

    public static Dictionary<string, Sprite> Avatars { get; } = new(StringComparer.Ordinal);

    public static int TargetAvatarCount { get; private set; }

    public static event LoadCompleteAction? OnLoadComplete;

    public static void Initialize()
    {
        if (Avatars.Count > 0)
        {
            Log.Info(Avatars.Count == TargetAvatarCount ? "Avatar re-initialize" : "Initialize Failed, Reset Initialize");
            Avatars.Clear();
        }
        int load = ++generation;
        var owned = new List<string>(DataManager.GetPurchasedAvatarList() ?? new List<string>());
        TargetAvatarCount = owned.Count;
        if (owned.Count == 0)
        {
            // Nothing to wait for: the listeners still need their signal.
            OnLoadComplete?.Invoke();
            return;
        }
        foreach (var id in owned)
        {
            var request = Resources.LoadAsync<Sprite>(Folder + id);
            request.Completed += done => HandleLoadEmot(load, done);
        }
    }

    public static Sprite? GetAvatarSprite(string id)
    {
        if (Avatars.Count == 0)
        {
            Log.Error("Can't Get Avatar Sprite. Avatar Sprite Provider need to be Initialize first!");
            throw new InvalidOperationException("AvatarSpriteProvider.GetAvatarSprite() cannot be called before calling AvatarSpriteProvider.Initialize()");
        }
        return Avatars.GetValueOrDefault(id);
    }

    private static void HandleLoadEmot(int load, ResourceRequest request)
    {
        if (load != generation) return;
        if (request.Asset is Sprite sprite) Avatars[sprite.Name] = sprite;
        else TargetAvatarCount--;
        if (Avatars.Count == TargetAvatarCount) OnLoadComplete?.Invoke();
    }

    /// <summary>Forgets every picture (a new account, or a test).</summary>
    public static void Reset()
    {
        generation++;
        Avatars.Clear();
        TargetAvatarCount = 0;
    }
}
