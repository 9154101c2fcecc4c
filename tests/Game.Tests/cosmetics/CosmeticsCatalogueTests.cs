/*
 * Checks id lookups in the costume, emote, frame and pillar storages, the defaults they give an
 * empty record, and the end of costume trials. Lookup tests fill the storage lists directly and
 * then query them. Trial tests write the purchased, trial and selected lists into Player, run the
 * check or enter the main menu, and count Store.Writes to see how often the record was saved.
 * Moments are set relative to Noon, where the manual clock stands.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Tests.Core;

namespace Nettlerun.Game.Tests.Cosmetics;

public sealed class CosmeticsCatalogueTests : StoreTestBase
{
    /// <summary>
    /// Exists before the base constructor's body runs, because C# runs the field initializers of a
    /// derived class first.
    /// </summary>
    private readonly HeadlessHost host = new();

    private static Costume C(string id, string name = "") => new() { costumeId = id, costumeName = name };

    [Fact]
    public void CostumeLookupsSearchCollectionsInOrder()
    {
        var storage = CostumeStorage.Instance;
        // Braces without new add to the list the collection already holds, so listCostume must not
        // be null there. This collection and the next share one charName on purpose.
        var first = new CostumeStorage.CostumeCollection { charName = "Rivod", listCostume = { C("cos_rivod_default", "Rivod") } };
        var second = new CostumeStorage.CostumeCollection { charName = "Rivod", listCostume = { C("cos_rivod_king", "King Rivod") } };
        storage.costumeCollectionList = new() { first, second, new() { charName = "Dizer", listCostume = { C("cos_dizer_default") } } };

        // The costume sits in the second Rivod collection, so the search must go on past the first
        // collection with a matching name.
        Assert.Equal("King Rivod", storage.GetCostumeName("Rivod", "cos_rivod_king"));
        // The id exists, but under another character, and the name comes back as an empty string
        // rather than null.
        Assert.Equal(string.Empty, storage.GetCostumeName("Dizer", "cos_rivod_king"));
        // Unlike the name lookup, this one stops at the first collection with the name and returns
        // its own list, not a merged one.
        Assert.Same(first.listCostume, storage.GetCostumeList("Rivod"));
        Assert.Null(storage.GetCostumeList("Vidir"));
        Assert.Equal("cos_dizer_default", storage.GetCostume("cos_dizer_default")!.costumeId);
        Assert.Null(storage.GetCostume("cos_none"));
        Assert.Null(storage.GetCostumeAnimator("Vidir", "cos_rivod_king", CostumeStorage.AnimatorType.Rank));
    }

    [Fact]
    public void EmoteListsJoinWithDuplicatesIntoANewList()
    {
        var emotes = EmoticonStorage.Instance;
        emotes.defaultEmoticonList = new() { "emot_default_ready", "emot_vidir_laugh" };
        emotes.purchasableEmoticonList = new() { "emot_vidir_laugh" };
        var all = emotes.GetAllEmoticonList();
        Assert.Equal(new[] { "emot_default_ready", "emot_vidir_laugh", "emot_vidir_laugh" }, all);
        // A new list at each call means that a caller who changes its result does not change the
        // catalogue.
        Assert.NotSame(all, emotes.GetAllEmoticonList());
        // Adding an id that is already listed leaves the list at one entry.
        emotes.AddPurchasableEmoticon("emot_vidir_laugh");
        Assert.Single(emotes.purchasableEmoticonList);
    }

    [Fact]
    public void SpriteLookupsSearchTheirListsAndDefaultsSeedTheStore()
    {
        // Each frame gets its own sprite object, so the reference check below tells which frame
        // was found.
        var free = new Frame { itemId = "frame_default", itemSprite = Sprite() };
        var bought = new Frame { itemId = "frame_gold", itemSprite = Sprite() };
        var frames = FrameStorage.Instance;
        frames.defaultFrame = free;
        frames.freeFrameList = new() { free };
        frames.purchasableFrameList = new() { bought };
        Assert.Same(bought.itemSprite, frames.GetSprite("frame_gold"));
        Assert.Null(frames.GetSprite("frame_none"));

        PillarStorage.Instance.defaultPillar = new Pillar { pillarId = "pillar_default" };
        // Until this call the record's defaults come from the NoCosmeticDefaults set by the base
        // class. Afterwards an empty record answers with the default frame and pillar from the
        // storages, which is why they are filled first.
        CosmeticsCatalogues.Register();
        Assert.Equal(new[] { "frame_default" }, DataManager.GetPurchasedAvatarFrameList());
        Assert.Equal("pillar_default", DataManager.GetSelectedPodium());
        // The default pillar is found by id only when it is also listed.
        Assert.Null(PillarStorage.Instance.GetPillar("pillar_default"));
    }

    [Fact]
    public void AnEndedTrialFallsBackToTheDefaultCostumeAndSavesOncePerEntry()
    {
        Player.PurchasedCostumeList = new() { "cos_rivod_default", "cos_dizer_default", "cos_vidir_wizard" };
        // Two trials ended a minute ago and one has an hour left. Vidir wears a bought costume
        // that has no trial entry, so it must stay.
        Player.TrialCostumeList = new()
        {
            new TrialCostumeData("cos_rivod_king", Noon.AddMinutes(-1)),
            new TrialCostumeData("cos_dizer_knight", Noon.AddMinutes(-1)),
            new TrialCostumeData("cos_zeraziz_ninja", Noon.AddHours(1)),
        };
        Player.SelectedCostumeList = new()
        {
            new SelectedCostume("Rivod", "cos_rivod_king"),
            new SelectedCostume("Dizer", "cos_dizer_knight"),
            new SelectedCostume("Zeraziz", "cos_zeraziz_ninja"),
            new SelectedCostume("Vidir", "cos_vidir_wizard"),
        };

        TrialCosmeticsManager.CheckTrialCostumeValidation();

        Assert.Equal(new[] { "cos_rivod_default", "cos_dizer_default", "cos_zeraziz_ninja", "cos_vidir_wizard" }, Player.SelectedCostumeList.Select(s => s.CostumeId));
        // Rivod and Dizer were replaced, one write each. No frame passes between the check and
        // this count, so the saves are made during the check itself.
        Assert.Equal(2, Store.Writes.Count);
    }

    [Fact]
    public void Arriving_at_the_main_menu_ends_worn_trials_that_are_over()
    {
        Player.PurchasedCostumeList = new() { "cos_rivod_default" };
        Player.TrialCostumeList = new() { new TrialCostumeData("cos_rivod_king", Noon.AddMinutes(-1)) };
        Player.SelectedCostumeList = new() { new SelectedCostume("Rivod", "cos_rivod_king") };
        // A full coin pool saved before: the menu's pool has nothing to write.
        Player.CoinPoolData = new CoinPoolPlayerData { StartChargeTime = Nettlerun.Game.LiveOps.StoredMoment.ToText(Noon) };
        // The scene has to be registered under its name before it can be loaded by that name.
        host.Runtime.Scenes.Catalogue.Register(Nettlerun.Game.Content.MainMenuScene.Name, Nettlerun.Game.Content.MainMenuScene.Build);

        host.Runtime.Scenes.LoadScene(Nettlerun.Game.Content.MainMenuScene.Name);
        host.Step(2);

        Assert.Equal("cos_rivod_default", Player.SelectedCostumeList[0].CostumeId);
        // The one write is for Rivod's replaced costume; a write by any other part of the menu
        // would break this count.
        Assert.Single(Store.Writes);
    }

    [Fact]
    public void OwnedCostumesOnlyChangeAndSaveNothing()
    {
        Player.PurchasedCostumeList = new() { "cos_rivod_king" };
        Player.SelectedCostumeList = new() { new SelectedCostume("Rivod", "cos_rivod_king") };
        // No trial entry was added and the costume is owned, so there is nothing to replace and
        // hence nothing to save.
        TrialCosmeticsManager.CheckTrialCostumeValidation();
        Assert.Equal("cos_rivod_king", Player.SelectedCostumeList[0].CostumeId);
        Assert.Empty(Store.Writes);
    }

    private static Sprite Sprite() => new(new Image(2, 2));

    /// <summary>
    /// Keeps the host reachable until the test is over, also in tests that never mention it.
    /// </summary>
    protected override void OnDispose() => GC.KeepAlive(host);
}
