/*
 * Finds costumes in per-character collections and hands out their names, animators or whole
 * records. Lookups that take a character go through FindInCharacter, which searches every
 * collection of that name; GetCostume ignores the character. The default costumes are a separate
 * list that no lookup here searches, so a default costume is found by id only if a collection
 * holds it too.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>Every character's costumes and default costume, looked up by exact id.</summary>
public sealed class CostumeStorage : VTSingleton<CostumeStorage>
{
    public enum AnimatorType
    {
        Costume = 0,
        Gameplay = 1,
        Rank = 2,
    }

    public List<DefaultCostume> defaultCostume = new();
    public List<CostumeCollection> costumeCollectionList = new();

    /// <summary>The first costume with the id in any collection of the character (collections of one name are searched in order).</summary>
    public RuntimeAnimatorController? GetCostumeAnimator(string? charName, string? costumeId, AnimatorType type)
    {
        var costume = FindInCharacter(charName, costumeId);
        if (costume is null) return null;
        // Costume, and any value outside the enum, falls to the wardrobe animator. The result is
        // also null when the costume exists but that animator is unset.
        return type switch
        {
            AnimatorType.Rank => costume.rankAnim,
            AnimatorType.Gameplay => costume.gameplayAnim,
            _ => costume.wardrobePreviewAnim,
        };
    }

    public string GetCostumeName(string? charName, string? costumeId) => FindInCharacter(charName, costumeId)?.costumeName ?? string.Empty;

    /// <summary>
    /// Returns the live list of the first collection with that name, so changes to it change the
    /// catalogue; null means no such character.
    /// </summary>
    public List<Costume>? GetCostumeList(string? charName)
    {
        foreach (var collection in costumeCollectionList)
            if (collection.charName == charName) return collection.listCostume;
        return null;
    }

    public Costume? GetCostume(string? costumeId)
    {
        foreach (var collection in costumeCollectionList)
        {
            foreach (var costume in collection.listCostume)
                if (costume.costumeId == costumeId) return costume;
        }
        return null;
    }

    public List<DefaultCostume> GetDefaultCostumes() => defaultCostume;

    /// <summary>
    /// Adds only to the character's first collection and does nothing when the character has none.
    /// Duplicates are judged by id within that list, so a second object with a known id is dropped.
    /// </summary>
    public void AddCostume(string charName, Costume costume)
    {
        var list = GetCostumeList(charName);
        if (list is null) return;
        foreach (var existing in list)
            if (existing.costumeId == costume.costumeId) return;
        list.Add(costume);
    }

    private Costume? FindInCharacter(string? charName, string? costumeId)
    {
        foreach (var collection in costumeCollectionList)
        {
            // Keep going past a match without the costume: a later collection may carry the same
            // character name.
            if (collection.charName != charName) continue;
            foreach (var costume in collection.listCostume)
                if (costume.costumeId == costumeId) return costume;
        }
        return null;
    }

    /// <summary>A character's default costume.</summary>
    public sealed class DefaultCostume
    {
        public string charName = string.Empty;
        public Costume costume = new();
    }

    /// <summary>A character's costumes in catalogue order.</summary>
    public sealed class CostumeCollection
    {
        public string charName = string.Empty;
        public List<Costume> listCostume = new();
    }
}
