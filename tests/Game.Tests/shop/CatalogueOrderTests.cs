/*
 * Checks where shop items end up: the order of costumes in a list, the section an item is placed
 * in, and the section a new page opens with. Page builds a CostumeLayout by hand with one empty
 * section per section type and a simple tile per kind of item. The placing methods are coroutines,
 * so Run plays them on the host to the end before a test looks at which sections have gained
 * children.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Shop;

namespace Nettlerun.Game.Tests.Shop;

public sealed class CatalogueOrderTests : ShopFixture
{
    private readonly SeasonPassToken summer = new() { currencyName = "SummerToken" };

    [Fact]
    public void Costumes_come_time_limited_first_then_by_grade_and_an_unknown_grade_gets_no_place()
    {
        var list = new List<CostumeItem>
        {
            Costume("a", "Uncommon"), Costume("b", "Legendary"), Costume("c", "Rare"), Costume("d", "Common"),
            Costume("e", "Rare"), Costume("f", "Unique"), Costume("g", "Uncommon"), Costume("h", "Legendary"),
        };
        // Marks c (Rare) and g (Uncommon) as time-limited, so both have to overtake the Legendary
        // ones.
        list[2].useTime = true;
        list[6].useTime = true;

        var sorted = CostumeLayout.GetSortedCostume(list);

        // c and g lead in grade order, then b and h (Legendary), f (Unique), e (Rare) and a
        // (Uncommon). b stays ahead of h as in the input, and d is left out because Common has no
        // place in the order.
        Assert.Equal("cgbhfea", string.Concat(sorted.Select(c => c.costume.costumeId)));
        // The input keeps its eight entries, d included, so sorting must work on a copy.
        Assert.Equal(8, list.Count);
    }

    /// <summary>
    /// The price decides before the kind: a podium for coins goes to Podium, the same one for the
    /// season pass to Event. Currency goes to Event even for star tickets, and a frame priced in
    /// coins is placed nowhere, which null stands for.
    /// </summary>
    [Theory]
    [InlineData("Podium", "Coin", "Podium")]
    [InlineData("Podium", "SeasonPass", "Event")]
    [InlineData("Scoreboard", "SummerToken", "Event")]
    [InlineData("Scoreboard", "Coin", "ScoreBoard")]
    [InlineData("Emote", "Coin", "Emote")]
    [InlineData("Costume", "StarTicket", "Costume")]
    [InlineData("Costume", "SummerToken", "Event")]
    [InlineData("Currency", "StarTicket", "Event")]
    [InlineData("Frame", "SummerToken", "Event")]
    [InlineData("Frame", "Coin", null)]
    public void Each_item_goes_to_its_section_and_season_priced_ones_to_the_event_section(string kind, string currency, string? section)
    {
        // Has to be set before the items are placed, as it supplies the running season and event
        // that the season currencies belong to.
        DataManager.SetServerData(RunningSeasonAndEvent());
        // The cast on the first arm gives the switch a common type, since the arms are different
        // kinds of currency.
        var paid = currency switch { "Coin" => (ShopCurrency)Coins, "StarTicket" => Tickets, "SummerToken" => summer, _ => new SeasonPassToken { currencyName = "SeasonPass" } };
        var price = Price(paid, 100);
        var page = Page();

        Run(kind switch
        {
            "Podium" => page.InstantiatePillar(new() { Podium("p", price) }),
            "Scoreboard" => page.InstantiateScoreboard(new() { new ScoreboardItem { scoreboard = new Scoreboard { scoreboardId = "s" }, prices = { price } } }),
            "Emote" => page.InstantiateEmoticon(new() { new EmoticonItem { emoticon = "e", prices = { price } } }),
            "Costume" => page.InstantiateCostume(new() { Costume("c", "Rare", price) }),
            "Currency" => page.InstantiateCurrencyItem(new() { new CurrencyItem { shopCurrency = Coins, amount = 5, prices = { price } } }),
            _ => page.InstantiateFrame(new() { new FrameItem { frame = new Frame { itemId = "f" }, prices = { price } } }),
        });

        // Lists every section that received something, so a tile that also landed in a second
        // section fails the check.
        var filled = page._shopSectionList.Where(s => s.Container.ChildCount > 0).Select(s => s.Type.ToString()).ToList();
        Assert.Equal(section is null ? Array.Empty<string>() : new[] { section }, filled);
    }

    [Fact]
    public void A_page_opens_the_section_that_was_open_on_the_page_before()
    {
        var first = Page();
        first.OpenSection(first.GetSectionByType(ShopManager.ShopSectionType.Podium)!);
        // Built inactive so that the choice of section happens in the SetActive below. The result
        // must be the second page's own Podium section, not the object opened on the first page.
        var second = Page(active: false);
        second.GameObject.SetActive(true);
        Assert.Same(second.GetSectionByType(ShopManager.ShopSectionType.Podium), second.currentSection);
        Assert.True(second.currentSection!.ActiveSelf);
    }

    private void Run(System.Collections.IEnumerator routine)
    {
        var done = false;
        Host.Runtime.Coroutines.Start(Wrap(routine, () => done = true));
        // The limit turns a routine that never ends into a failed check instead of a hang.
        Assert.True(Host.StepUntil(() => done, 100));
    }

    private static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator inner, Action done)
    {
        // Yielding the inner routine makes the scheduler finish it first, so done is called only
        // after the last tile has been placed.
        yield return inner;
        done();
    }

    internal CostumeLayout Page(bool active = true)
    {
        // One manager serves all pages of a test; the search includes inactive objects so that a
        // second page does not add another.
        if (Objects.FindObjectOfType<ShopManager>(true) is null) new GameObject("Shop Manager").AddComponent<ShopManager>();
        var go = new GameObject("Page");
        // Keeps the page inactive until its sections and templates are in place, because
        // activation makes it choose a section and would otherwise find none.
        go.SetActive(false);
        var page = go.AddComponent<CostumeLayout>();
        foreach (ShopManager.ShopSectionType type in Enum.GetValues<ShopManager.ShopSectionType>())
        {
            var section = new GameObject(type + " Section");
            section.Transform.SetParent(go.Transform);
            // The section object doubles as its own container, so its child count is zero until a
            // tile is added.
            page._shopSectionList.Add(new ShopSection(type, section, section.Transform));
        }
        page.costumeTemplate = Tile<CostumeDisplay>();
        page.pillarTemplate = Tile<PillarDisplay>();
        page.scoreboardTemplate = Tile<ScoreboardDisplay>();
        page.emotTemplate = Tile<EmoticonDisplay>();
        page.currencyTemplate = Tile<CurrencyItemDisplay>();
        page.frameShopTemplate = Tile<FrameShopDisplay>();
        if (active) go.SetActive(true);
        return page;
    }

    /// <summary>
    /// Builds a tile that carries just the display component, which is enough to count where it
    /// lands without the real shop layouts.
    /// </summary>
    private static Template Tile<T>() where T : ShopTile, new() => new("Test/" + typeof(T).Name, go => go.AddComponent<T>());
}
