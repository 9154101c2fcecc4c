/*
 * Tests which costumes the wardrobe lists and what equipping one does to the player's record. The
 * constructor replaces the shared costume collections with two small ones, and Open builds a
 * wardrobe by hand around them. Tests set the owned costumes before calling Open, since the boxes
 * are read as soon as it returns. They then call the click handlers directly and check DataManager
 * and the store's writes.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Shop;

namespace Nettlerun.Game.Tests.Shop;

public sealed class WardrobeTests : ShopFixture
{
    private readonly Canvas canvas;
    private readonly Button dizerButton;
    private readonly Button rivodButton;

    /// <summary>
    /// Fourteen costumes for Dizer are more than the twelve boxes can hold, which the limit test
    /// needs. The buttons carry the same names as the collections, and a character click passes
    /// just the button's object.
    /// </summary>
    public WardrobeTests()
    {
        canvas = UIFactory.Canvas();
        CostumeStorage.Instance.costumeCollectionList = new()
        {
            Collection("Dizer", 14),
            Collection("Rivod", 3),
        };
        dizerButton = UIFactory.Button(canvas, "Dizer");
        rivodButton = UIFactory.Button(canvas, "Rivod");
    }

    /// <summary>
    /// The default costume counts towards the total: a count of 14 gives the default and numbers 1
    /// to 13.
    /// </summary>
    private static CostumeStorage.CostumeCollection Collection(string name, int count)
    {
        var collection = new CostumeStorage.CostumeCollection { charName = name };
        collection.listCostume.Add(new Costume { costumeId = "cos_" + name.ToLowerInvariant() + "_default" });
        for (int i = 1; i < count; i++) collection.listCostume.Add(new Costume { costumeId = "cos_" + name.ToLowerInvariant() + "_" + i });
        return collection;
    }

    /// <summary>
    /// The object stays inactive until its fields are set, so the wardrobe wakes up with button,
    /// panel and template in place. Passing false leaves the template out.
    /// </summary>
    private WardrobeManager Open(bool withTemplate = true)
    {
        var go = new GameObject("Wardrobe");
        go.SetActive(false);
        var wardrobe = go.AddComponent<WardrobeManager>();
        wardrobe.firstSelectedCharBtn = dizerButton;
        wardrobe.equipBtn = new GameObject("Equip");
        wardrobe.costumeBoxSpawnPanel = canvas.Transform;
        if (withTemplate)
        {
            // A box is a frame with the picture inside; the button and the CostumeBox sit on the
            // picture, which is why the helpers below search the children of a box.
            wardrobe.costumeBoxTemplate = new Template("Wardrobe/Box", box =>
            {
                var frame = box.AddComponent<UIImage>();
                var picture = UIFactory.Image(frame, "Picture", Color.White);
                picture.GameObject.AddComponent<Button>();
                picture.GameObject.AddComponent<CostumeBox>()._btnImage = frame;
                // Starts hidden, so a box that gets no costume stays out of what Shown returns.
                picture.GameObject.SetActive(false);
            });
        }
        go.SetActive(true);
        return wardrobe;
    }

    /// <summary>
    /// Keeps the order of the boxes and drops inactive ones, so a comparison with its result checks
    /// order as well as content.
    /// </summary>
    private static List<string> Shown(WardrobeManager wardrobe)
        => wardrobe.Boxes.Select(b => b.GetComponentInChildren<CostumeBox>(true)!).Where(b => b.GameObject.ActiveSelf).Select(b => b.CostumeId).ToList();

    /// <summary>
    /// Searches hidden boxes too and throws when no box has the id.
    /// </summary>
    private static CostumeBox BoxOf(WardrobeManager wardrobe, string id)
        => wardrobe.Boxes.Select(b => b.GetComponentInChildren<CostumeBox>(true)!).First(b => b.CostumeId == id);

    /// <summary>
    /// The owned list is deliberately awkward: 13 down to 1, then the default, then an id no
    /// collection has. The boxes must show the default and 1 to 11 in collection order; 12 and 13
    /// find no room and the unknown id is skipped.
    /// </summary>
    [Fact]
    public void Twelve_boxes_hold_the_first_twelve_owned_costumes_in_catalogue_order()
    {
        var owned = Enumerable.Range(1, 13).Select(i => "cos_dizer_" + i).Reverse().ToList();
        owned.Add("cos_dizer_default");
        owned.Add("cos_elsewhere_1");
        Player.PurchasedCostumeList = owned;

        var wardrobe = Open();

        Assert.Equal(12, wardrobe.Boxes.Count);
        Assert.Equal(new[] { "cos_dizer_default" }.Concat(Enumerable.Range(1, 11).Select(i => "cos_dizer_" + i)), Shown(wardrobe));
    }

    /// <summary>
    /// The equip button stays hidden until a costume is touched. One equip gives exactly one write,
    /// and Rivod keeps the default although he owns another costume.
    /// </summary>
    [Fact]
    public void Equipping_saves_and_dresses_the_shown_character_only()
    {
        Player.PurchasedCostumeList = new() { "cos_dizer_default", "cos_dizer_3", "cos_rivod_default", "cos_rivod_2" };
        var wardrobe = Open();
        Assert.False(wardrobe.equipBtn!.ActiveSelf);

        wardrobe.OnCostumeBtnClick(BoxOf(wardrobe, "cos_dizer_3"));
        Assert.True(wardrobe.equipBtn.ActiveSelf);
        wardrobe.OnEquipBtnClick();

        Assert.Equal(("cos_dizer_3", "cos_rivod_default"), (DataManager.GetCharacterCostumeId("Dizer"), DataManager.GetCharacterCostumeId("Rivod")));
        Assert.Single(Store.Writes);
        Assert.Contains("cos_dizer_3", Store.Writes[0]);
    }

    /// <summary>
    /// The touched costume belongs to Dizer while Rivod is on show when equip is pressed. Both must
    /// keep their defaults and nothing may be saved.
    /// </summary>
    [Fact]
    public void A_costume_touched_before_switching_character_is_not_put_on_the_new_one()
    {
        Player.PurchasedCostumeList = new() { "cos_dizer_default", "cos_dizer_3", "cos_rivod_default" };
        var wardrobe = Open();
        wardrobe.OnCostumeBtnClick(BoxOf(wardrobe, "cos_dizer_3"));
        wardrobe.OnCharBtnClick(rivodButton.GameObject);

        wardrobe.OnEquipBtnClick();

        Assert.Equal(("cos_dizer_default", "cos_rivod_default"), (DataManager.GetCharacterCostumeId("Dizer"), DataManager.GetCharacterCostumeId("Rivod")));
        Assert.Empty(Store.Writes);
    }

    /// <summary>
    /// The trial is still running for two days, so it is left out for being a trial and not for
    /// having ended. Without a template the wardrobe opens with an empty box list instead of
    /// throwing.
    /// </summary>
    [Fact]
    public void Trials_are_not_listed_and_a_missing_box_template_builds_nothing()
    {
        Player.PurchasedCostumeList = new() { "cos_dizer_default" };
        Player.TrialCostumeList = new() { new TrialCostumeData("cos_dizer_2", Noon.AddDays(2)) };
        Assert.Equal(new[] { "cos_dizer_default" }, Shown(Open()));
        Assert.Empty(Open(withTemplate: false).Boxes);
    }
}
