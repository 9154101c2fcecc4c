/*
 * Builds and switches the sections of a character's shop page. The Instantiate methods return
 * iterators that do their work only as they are stepped; those for single items choose a container
 * from _shopSectionList, create a tile and record it in the list for its kind.
 * UpdateDataCostumeDisplay and AllTiles later walk those lists. The open section is shared with
 * ShopManager: OnEnable reads ActiveSection to decide what to show, and OpenSection writes it back
 * before announcing the change.
 */
using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

/// <summary>
/// One character's catalogue page: a title, a bundle strip and its sections. It fills itself one tile per frame in
/// display order (time-limited first, then by grade for costumes), puts season-priced items in the event section,
/// and opens the section the shop had open.
/// </summary>
public sealed class CostumeLayout : Behaviour
{
    /// <summary>The grades a costume needs for a place on the page, in rank order.</summary>
    public static readonly string[] GradeRank = { "Legendary", "Unique", "Rare", "Uncommon" };

    public UIText? layoutTitle;
    public Transform? bundleContainer;
    public Template? bundleTemplate;
    public Template? costumeTemplate;
    public Template? pillarTemplate;
    public Template? emotTemplate;
    public Template? scoreboardTemplate;
    public Template? currencyTemplate;
    public Template? frameShopTemplate;
    /// <summary>
    /// Ties each section type to its Section object and its tile Container. Lookups scan from the
    /// front, so the first entry wins if a type appears twice.
    /// </summary>
    public List<ShopSection> _shopSectionList = new();

    public GameObject? currentSection;
    /// <summary>
    /// This and the tile lists below are only appended to here, so running a builder a second time
    /// adds a second set of tiles.
    /// </summary>
    public readonly List<CostumeDisplay> costumeDisplays = new();
    public readonly List<PillarDisplay> pillarDisplays = new();
    public readonly List<EmoticonDisplay> emoticonDisplays = new();
    public readonly List<ScoreboardDisplay> scoreboardDisplays = new();
    public readonly List<CurrencyItemDisplay> currencyDisplays = new();
    public readonly List<FrameShopDisplay> frameShopDisplays = new();

    private ShopManager? _shopManager;

    /// <summary>
    /// Looked up on first use and then kept; while none is found, each access searches again.
    /// Inactive objects are included so that a closed shop is still found.
    /// </summary>
    private ShopManager? Manager => _shopManager ??= Objects.FindObjectOfType<ShopManager>(includeInactive: true);

    public void SetTitle(string title)
    {
        if (layoutTitle is not null) layoutTitle.Text = title;
    }

    protected override void OnEnable()
    {
        var manager = Manager;
        if (manager is null) return;
        // A page without an entry for the active section gets null here and leaves its sections as
        // they are.
        var section = GetSectionByType(manager.ActiveSection);
        if (section is not null) OpenSection(section);
    }

    // Building ------------------------------------------------------------------------

    /// <summary>Bundles have no item of their own: each tile shows its template's content.</summary>
    public IEnumerator InstantiateBundleCostume(List<Bundle> bundles)
    {
        // Only the number of bundles matters: three bundles give three copies of the template over
        // three frames.
        foreach (var _ in bundles)
        {
            if (bundleTemplate is not null && bundleContainer is not null) Objects.Instantiate(bundleTemplate, bundleContainer);
            yield return null;
        }
    }

    public IEnumerator InstantiateCostume(List<CostumeItem> costumes)
    {
        // Being in an iterator, this runs at the first step, not when the method is called; the
        // sort below waits for that step too.
        if (Manager is { } manager) manager.ActiveSection = ShopManager.ShopSectionType.Costume;
        foreach (var costume in GetSortedCostume(costumes))
        {
            var tile = Create<CostumeDisplay>(costumeTemplate, ContainerFor(costume, ShopManager.ShopSectionType.Costume));
            if (tile is not null)
            {
                tile.SetItem(costume);
                tile.SetItemInformation();
                tile.ShowName();
                costumeDisplays.Add(tile);
            }
            yield return null;
        }
    }

    public IEnumerator InstantiatePillar(List<PillarItem> pillars) => Fill(GetSortedPillar(pillars), pillarTemplate, ShopManager.ShopSectionType.Podium, pillarDisplays);

    public IEnumerator InstantiateScoreboard(List<ScoreboardItem> scoreboards)
        => Fill(GetSortedScoreboard(scoreboards), scoreboardTemplate, ShopManager.ShopSectionType.ScoreBoard, scoreboardDisplays);

    public IEnumerator InstantiateEmoticon(List<EmoticonItem> emoticons) => Fill(GetSortedEmoticon(emoticons), emotTemplate, ShopManager.ShopSectionType.Emote, emoticonDisplays);

    /// <summary>Currency amounts always go to the event section.</summary>
    public IEnumerator InstantiateCurrencyItem(List<CurrencyItem> items) => Fill(items, currencyTemplate, ShopManager.ShopSectionType.Event, currencyDisplays, seasonTest: false);

    /// <summary>Frames are sold here only when season-priced; any other frame gets no tile.</summary>
    public IEnumerator InstantiateFrame(List<FrameItem> frames) => Fill(GetSortedFrame(frames), frameShopTemplate, null, frameShopDisplays);

    private IEnumerator Fill<TItem, TTile>(List<TItem> items, Template? template, ShopManager.ShopSectionType? section, List<TTile> tiles, bool seasonTest = true)
        where TItem : ShopItem
        where TTile : ItemDisplay
    {
        // This enumeration stays open across frames, so the list must not change until the build
        // ends. The sorted kinds pass a fresh copy, while currency items come in the caller's own
        // list.
        foreach (var item in items)
        {
            // The season price is tested first, then the given section. A frame without a season
            // price has neither, so its container is null, Create returns null and the frame is
            // skipped, though the loop still yields once for it.
            Transform? container = seasonTest && ShopRules.IsSeasonPriced(item) ? GetContainerByType(ShopManager.ShopSectionType.Event)
                : section is { } type ? GetContainerByType(type) : null;
            var tile = Create<TTile>(template, container);
            if (tile is not null)
            {
                tile.SetItem(item);
                tile.SetItemInformation();
                tile.ShowName();
                tiles.Add(tile);
            }
            yield return null;
        }
    }

    private Transform? ContainerFor(ShopItem item, ShopManager.ShopSectionType section)
        => GetContainerByType(ShopRules.IsSeasonPriced(item) ? ShopManager.ShopSectionType.Event : section);

    /// <summary>
    /// Returns null when the template, the container or the wanted component is missing; callers
    /// then skip the item and carry on with the build.
    /// </summary>
    private static T? Create<T>(Template? template, Transform? container) where T : Component
    {
        if (template is null || container is null) return null;
        return Objects.Instantiate(template, container).GetComponent<T>();
    }

    // Ordering --------------------------------------------------------------------------

    /// <summary>Time-limited costumes first in list order, then by grade; a costume of another grade gets no place.</summary>
    public static List<CostumeItem> GetSortedCostume(List<CostumeItem> costumes)
    {
        // For a timed Common, a Rare, a Legendary and an untimed Common, in whatever order, the
        // result is timed Common, Legendary, Rare. The timed pass ignores grade, and the untimed
        // Common matches no entry of GradeRank.
        var sorted = new List<CostumeItem>();
        foreach (var costume in costumes)
            if (costume.useTime) sorted.Add(costume);
        // One pass per grade keeps list order within a grade. The match is an exact,
        // case-sensitive string comparison.
        foreach (var grade in GradeRank)
        {
            foreach (var costume in costumes)
                if (!costume.useTime && costume.GetItemGrade() == grade) sorted.Add(costume);
        }
        return sorted;
    }

    public static List<PillarItem> GetSortedPillar(List<PillarItem> pillars) => TimeLimitedFirst(pillars);

    public static List<ScoreboardItem> GetSortedScoreboard(List<ScoreboardItem> scoreboards) => TimeLimitedFirst(scoreboards);

    public static List<EmoticonItem> GetSortedEmoticon(List<EmoticonItem> emoticons) => TimeLimitedFirst(emoticons);

    public static List<FrameItem> GetSortedFrame(List<FrameItem> frames) => TimeLimitedFirst(frames);

    private static List<T> TimeLimitedFirst<T>(List<T> items) where T : ShopItem
    {
        // Two passes keep the incoming order within each group, and no item is dropped: untimed A,
        // timed B, untimed C, timed D becomes B, D, A, C.
        var sorted = new List<T>(items.Count);
        foreach (var item in items)
            if (item.useTime) sorted.Add(item);
        foreach (var item in items)
            if (!item.useTime) sorted.Add(item);
        return sorted;
    }

    // Sections --------------------------------------------------------------------------

    public void OpenSection(GameObject section)
    {
        // The previous section is hidden only if it differs from the new one, so reopening the
        // current section does not switch it off and on.
        if (currentSection is not null && currentSection != section) currentSection.SetActive(false);
        section.SetActive(true);
        currentSection = section;
        // ActiveSection is set before ChangeSection is called, so code reacting to the change can
        // read the new value. A section missing from the list leaves ActiveSection as it was.
        if (Manager is { } manager && GetTypeBySection(section) is { } type) manager.ActiveSection = type;
        ShopManager.ChangeSection();
    }

    public GameObject? GetSectionByType(ShopManager.ShopSectionType type) => FindSection(type)?.Section;

    public Transform? GetContainerByType(ShopManager.ShopSectionType type) => FindSection(type)?.Container;

    public ShopManager.ShopSectionType? GetTypeBySection(GameObject section)
    {
        foreach (var entry in _shopSectionList)
            if (entry.Section == section) return entry.Type;
        return null;
    }

    private ShopSection? FindSection(ShopManager.ShopSectionType type)
    {
        foreach (var entry in _shopSectionList)
            if (entry.Type == type) return entry;
        return null;
    }

    /// <summary>After a live change: costume, podium and scoreboard tiles merge again and redraw.</summary>
    public void UpdateDataCostumeDisplay()
    {
        // Emote, currency and frame tiles are not refreshed here; a new kind of tile that depends
        // on live records needs its own loop.
        foreach (var tile in costumeDisplays) tile.UpdateDataChanged();
        foreach (var tile in pillarDisplays) tile.UpdateDataChanged();
        foreach (var tile in scoreboardDisplays) tile.UpdateDataChanged();
    }

    /// <summary>Every tile of the page, in creation order per kind.</summary>
    public IEnumerable<ShopTile> AllTiles()
    {
        // Evaluated lazily over the live lists: adding a tile to the list being walked makes the
        // next step throw, so finish the walk within one frame while a build is running.
        foreach (var t in costumeDisplays) yield return t;
        foreach (var t in pillarDisplays) yield return t;
        foreach (var t in scoreboardDisplays) yield return t;
        foreach (var t in emoticonDisplays) yield return t;
        foreach (var t in currencyDisplays) yield return t;
        foreach (var t in frameShopDisplays) yield return t;
    }
}
