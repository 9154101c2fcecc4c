/*
 * Checks the content that ships with the game and the parser behind it. One test loads the
 * packaged catalogue and compares it with the ids, counts and references the game relies on;
 * another installs the cosmetics and looks them up through the storages, the resource loader and
 * the player data. The last feeds small JSON texts to Parse to show that a bad shop item is
 * dropped and reported while its neighbours survive.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Tests.Core;

namespace Nettlerun.Game.Tests.Content;

public sealed class ContentCatalogueTests : StoreTestBase
{
    /// <summary>
    /// The order is part of the check, as default costumes must come out in exactly this sequence.
    /// Lower-cased, each name also forms its costume id: "Dizer" gives "cos_dizer_default".
    /// </summary>
    private static readonly string[] Characters = { "Revazidav", "Dizer", "Zeraziz", "Rivod", "Vuvirur", "Vidir", "Dizuduzov" };

    private readonly HeadlessHost host = new();

    [Fact]
    public void PackagedContentHoldsTogether()
    {
        var content = ContentCatalogue.Load();

        Assert.Empty(content.Problems);
        Assert.Equal(Characters, content.DefaultCostumes.Select(d => d.charName));
        Assert.All(content.DefaultCostumes, d => Assert.Equal("cos_" + d.charName.ToLowerInvariant() + "_default", d.costume.costumeId));
        Assert.All(content.CostumeCollections, c => Assert.True(c.listCostume.Count >= 3));
        // Six free avatars for seven characters: Dizuduzov has none, so this list cannot be built
        // from Characters.
        Assert.Equal(new[] { "avatar_revazidav_default_0", "avatar_dizer_default_0", "avatar_zeraziz_default_0", "avatar_rivod_default_0", "avatar_vuvirur_default_0", "avatar_vidir_default_0" },
            content.FreeAvatars.Select(a => a.itemId));
        Assert.Equal(15, content.Cosmetics.emoticons.@default.Count + content.Cosmetics.emoticons.purchasable.Count);
        Assert.True(content.Catalogue.levels.Count >= 20);
        // The season and event that the code treats as current must exist in the catalogue, so
        // changing either id means changing the content with it.
        Assert.Contains(content.Catalogue.seasonPasses, s => s.SeasonId == DataManager.CurrentSeasonPassId);
        Assert.Contains(content.Catalogue.events, e => e.EventId == DataManager.CurrentEventId);
        // Something sells for each of the four currencies.
        var currencies = content.ShopItems.SelectMany(i => i.prices).Select(p => p.currency.currencyName).Distinct().ToList();
        Assert.Equal(4, currencies.Count);
        Assert.Contains(content.ShopItems, i => i is CurrencyItem);
        Assert.True(content.RedemptionCodes.CodeList.Count >= 3);
    }

    [Fact]
    public void InstalledCosmeticsAnswerLookupsAndSeedTheStore()
    {
        var content = ContentCatalogue.Load();
        // Must come before the lookups: it fills the storages, makes the sprites loadable by path
        // and gives the player data its default emoticons and scoreboard.
        content.InstallCosmetics();

        Assert.NotNull(CostumeStorage.Instance.GetCostume("cos_zeraziz_phoenix"));
        Assert.Equal("avatar_zeraziz_default_0", AvatarStorage.Instance.GetDefaultId());
        Assert.NotNull(AvatarStorage.Instance.GetSprite("avatar_vidir_default_0"));
        Assert.NotNull(Resources.Load<Sprite>("Emoticons/emot_rivod_angry"));
        Assert.NotNull(Resources.Load<Sprite>("AvatarProfile/avatar_dizer_default_0"));
        Assert.Equal(8, DataManager.GetPurchasedEmoticonList().Count);
        Assert.Equal("scoreboard_default", DataManager.GetSelectedScoreboard());
        Assert.False(ScoreboardStorage.Instance.GetScoreboard("scoreboard_default")!.UseBlackText);
    }

    /// <summary>
    /// A fraction, a quoted number and null are all refused. The quoted case differs from the cloud
    /// catalogue, where a price stored as "250" is read as a number.
    /// </summary>
    [Theory]
    [InlineData("12.5")]
    [InlineData("\"12\"")]
    [InlineData("null")]
    public void AShopItemWhosePriceIsNotAWholeNumberIsLeftOutByName(string value)
    {
        // Just enough cosmetics for frame_default to exist, so the price or the currency is the
        // only thing wrong with a rejected item.
        string cosmetics = """{"characters":[{"charName":"Rivod","costumes":[{"costumeId":"cos_rivod_default"}]}],"frames":{"free":["frame_default"]}}""";
        // VALUE is replaced as plain text, so the case "\"12\"" lands in the JSON as a quoted
        // string.
        string catalogue = """
            {"shopItems":[
              {"kind":"Frame","shopItemId":"bad","itemId":"frame_default","prices":[{"currency":"Coin","value":VALUE}]},
              {"kind":"Frame","shopItemId":"good","itemId":"frame_default","prices":[{"currency":"Coin","value":12}]},
              {"kind":"Frame","shopItemId":"strange","itemId":"frame_default","prices":[{"currency":"Gems","value":12}]}]}
            """.Replace("VALUE", value);

        var content = ContentCatalogue.Parse(cosmetics, catalogue);

        Assert.Equal(new[] { "good" }, content.ShopItems.Select(i => i.shopItemId));
        // Each problem must name the item and the reason, so that whoever edits the content can
        // find the entry; Parse itself does not throw.
        Assert.Contains(content.Problems, p => p.Contains("bad") && p.Contains("whole number"));
        Assert.Contains(content.Problems, p => p.Contains("strange") && p.Contains("Gems"));
    }

    /// <summary>
    /// Keeps the host reachable until the test is disposed; it does not dispose or stop it.
    /// </summary>
    protected override void OnDispose() => GC.KeepAlive(host);
}
