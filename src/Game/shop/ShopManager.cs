using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

/// <summary>The shop's small shared state: the open section and the two refresh events the tiles and the detail pane listen to.</summary>
public sealed class ShopManager : Behaviour
{
    public enum ShopSectionType
    {
        Costume = 0,
        Emote = 1,
        ScoreBoard = 2,
        Podium = 3,
        Event = 4,
    }

    /// <summary>Raised after every purchase attempt and equip change, so tiles redraw their badges.</summary>
    public static event Action? OnItemDisplayUpdated;

    /// <summary>Raised when a page opens one of its sections.</summary>
    public static event Action? OnSectionChanged;

    public List<ShopCharAnim> _shopCharAnimList = new();

    private ShopSectionType _activeSection;

    public ShopSectionType ActiveSection { get => _activeSection; set => _activeSection = value; }

    public static void UpdateItemDisplay() => Handlers.Raise(OnItemDisplayUpdated);

    public static void ChangeSection() => Handlers.Raise(OnSectionChanged);

    public static void ClearItemDisplayUpdateListener() => OnItemDisplayUpdated = null;

    public void SetCharView(CharacterView charView, string charName)
    {
        var entry = Find(charName);
        if (entry is null)
        {
            entry = new ShopCharAnim { charName = charName };
            _shopCharAnimList.Add(entry);
        }
        entry.charView = charView;
    }

    public string? GetCharName(CharacterView charView)
    {
        foreach (var entry in _shopCharAnimList)
            if (entry.charView == charView) return entry.charName;
        return null;
    }

    public RuntimeAnimatorController? GetDefaultCharAnim(CharacterView charView)
    {
        foreach (var entry in _shopCharAnimList)
            if (entry.charView == charView) return entry.defaultAnim;
        return null;
    }

    /// <summary>The wardrobe-preview look of the costume the tab's character wears now.</summary>
    public RuntimeAnimatorController? GetCharCurrentCostumeAnim(CharacterView charView)
    {
        var name = GetCharName(charView);
        if (name is null) return null;
        return CostumeStorage.Instance.GetCostumeAnimator(name, DataManager.GetCharacterCostumeId(name), CostumeStorage.AnimatorType.Costume)
            ?? GetDefaultCharAnim(charView);
    }

    public static Sprite? GetCurrentPillarSprite() => PillarStorage.Instance.GetSprite(DataManager.GetSelectedPodium());

    public static Sprite? GetCurrentScoreboardSprite() => ScoreboardStorage.Instance.GetSprite(DataManager.GetSelectedScoreboard());

    private ShopCharAnim? Find(string charName)
    {
        foreach (var entry in _shopCharAnimList)
            if (entry.charName == charName) return entry;
        return null;
    }
}
