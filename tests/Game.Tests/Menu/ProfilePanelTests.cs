/*
 * Tests the profile panel against the player's record: which avatar and frame tiles show, which
 * one carries the in-use mark, and what a pick changes and saves. Most tests fill the record, open
 * the menu and act through the panel's buttons and tiles. The last test leaves the scene out and
 * drives the static avatar loader directly, including its completion event and its state after a
 * reset.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Menu;

namespace Nettlerun.Game.Tests.Menu;

public sealed class ProfilePanelTests : MenuSceneFixture
{
    private const string Zeraziz = "avatar_zeraziz_default_0";
    private const string Dizer = "avatar_dizer_default_0";
    private const string King = "avatar_rivod_king_0";

    private ProfilePanel Profile => Objects.FindObjectOfType<ProfilePanel>()!;

    /// <summary>
    /// Returns item ids in tile order, keeping active tiles only. With inUse it also requires the
    /// equipped label to be active, so the same helper reads both ownership and the mark.
    /// </summary>
    private static List<string> Shown<T>(IEnumerable<T> tiles, bool inUse = false) where T : ProfileTile
        => tiles.Where(t => t.GameObject.ActiveSelf && (!inUse || t._equippedText!.ActiveSelf)).Select(t => t.GetItemId()).ToList();

    [Fact]
    public void OnlyOwnedTilesShowAndTheOneInUseIsMarked()
    {
        Player.PurchasedAvatarList = new List<string> { Dizer, Zeraziz };
        Player.SelectedAvatar = Zeraziz;
        OpenMenu();
        Ui.OnProfileBtnClick();
        Profile._avatarSectionButton!.OnClick.Invoke();
        Host.Step();

        Assert.Equal(new[] { Dizer, Zeraziz }, Shown(Profile.AvatarTiles));
        Assert.Equal(new[] { Zeraziz }, Shown(Profile.AvatarTiles, inUse: true));
        Assert.Contains("frame_default", Shown(Profile.FrameTiles));

        // A newly granted avatar appears when the ownership pass runs again.
        DataManager.AddPurchasedAvatar(King);
        Profile.UpdateOwnedAvatarFrame();
        Assert.Contains(King, Shown(Profile.AvatarTiles));
    }

    [Fact]
    public void PickingAnOwnedTileSelectsSavesAndMovesTheMark()
    {
        Player.PurchasedAvatarList = new List<string> { Dizer, Zeraziz };
        Player.SelectedAvatar = Zeraziz;
        OpenMenu();
        Ui.OnProfileBtnClick();
        Profile._avatarSectionButton!.OnClick.Invoke();
        // Taken after the menu and panel are open, so only the two picks below can add writes: one
        // for the avatar and one for the frame, hence writes + 2.
        int writes = Store.Writes.Count;

        Profile.AvatarTiles.Single(t => t.GetItemId() == Dizer).OnDisplayClicked();
        Host.Step();
        Assert.Equal(Dizer, Player.SelectedAvatar);
        Assert.Equal(new[] { Dizer }, Shown(Profile.AvatarTiles, inUse: true));
        Assert.Same(AvatarStorage.Instance.GetSprite(Dizer), Ui.playerProfilePhoto!.Sprite);

        Profile._frameSectionButton!.OnClick.Invoke();
        Profile.FrameTiles.Single(t => t.GetItemId() == "frame_wood").OnDisplayClicked();
        Host.Step();
        Assert.Equal("frame_wood", Player.SelectedAvatarFrame);
        Assert.Equal(writes + 2, Store.Writes.Count);
        // The last write is searched as text, which proves that the frame reached the saved record
        // and not just the one in memory.
        Assert.Contains("\"SelectedAvatarFrame\": \"frame_wood\"", Store.Writes[^1]);
    }

    [Fact]
    public void AnAvatarNotOwnedIsNotSelectedEvenWhenAsked()
    {
        Player.PurchasedAvatarList = new List<string> { Zeraziz };
        Player.SelectedAvatar = Zeraziz;
        OpenMenu();
        // Calls the panel directly, since a tile that is not owned is hidden and could not be
        // clicked. The ownership check must therefore sit in ChangeAvatar itself.
        Profile.ChangeAvatar(AvatarStorage.Instance.obtainableAvatarList.Single(a => a.itemId == King));
        Assert.Equal(Zeraziz, Player.SelectedAvatar);
    }

    [Fact]
    public void APlayerWithoutAnAvatarGetsTheThirdDefault()
    {
        OpenMenu();
        // Cleared after the menu has opened, so the default can only come from the call below.
        Player.SelectedAvatar = null;
        int writes = Store.Writes.Count;
        Profile.SetDefaultAvatar();
        Host.Step();
        Assert.Equal(Zeraziz, Player.SelectedAvatar);
        Assert.Equal(writes + 1, Store.Writes.Count);
        // A second call finds an avatar already chosen and must not save again.
        Profile.SetDefaultAvatar();
        Assert.Equal(writes + 1, Store.Writes.Count);
    }

    [Fact]
    public void ProfileTextsFollowTheRecord()
    {
        // The "[GM]" prefix in the name is what the colour assert at the end depends on.
        Player.PlayerName = "[GM]Kiko";
        Player.UserId = "AB12CD34";
        Player.PlayerLevel = 2;
        Player.CurrentExp = 30;
        Player.MatchPlayedCount = 9;
        OpenMenu();
        Ui.OnProfileBtnClick();
        // Levels count from zero: level 2 uses the third entry of the fixture's table, 400, giving
        // "30/400". It is also the last entry, so the level reads "MAX".
        Assert.Equal(("ID: AB12CD34", "MAX", "30/400", "9"), (Profile._profileIDText!.Text, Profile._playerLevel!.Text, Profile._playerExp!.Text, Profile._matchPlayedCountText!.Text));
        Assert.Equal(Nettlerun.Game.Online.NettlerunManager.GetGMColor(), Profile._profileNameText!.Color);
    }

    [Fact]
    public void TheAvatarLoaderCompletesEvenWhenPicturesAreMissing()
    {
        Player.PurchasedAvatarList = new List<string> { Zeraziz, "avatar_nobody_0" };
        int completions = 0;
        // Kept in a variable so that the same delegate can be removed in the finally block; the
        // event is static and would go on calling into this test.
        AvatarSpriteProvider.LoadCompleteAction count = () => completions++;
        AvatarSpriteProvider.OnLoadComplete += count;
        try
        {
            AvatarSpriteProvider.Initialize();
            Host.Step(3);
            Assert.Equal(1, completions);
            // Two avatars are owned but one has no picture, so the target is 1. Completion still
            // fires once, and the missing one reads as null instead of holding up the load.
            Assert.Equal(1, AvatarSpriteProvider.TargetAvatarCount);
            Assert.NotNull(AvatarSpriteProvider.GetAvatarSprite(Zeraziz));
            Assert.Null(AvatarSpriteProvider.GetAvatarSprite("avatar_nobody_0"));
        }
        finally
        {
            AvatarSpriteProvider.OnLoadComplete -= count;
        }
        AvatarSpriteProvider.Reset();
        // After a reset a lookup throws, unlike the null given for a missing picture, so callers
        // can tell "not loaded" from "no such picture".
        Assert.Throws<InvalidOperationException>(() => AvatarSpriteProvider.GetAvatarSprite(Zeraziz));
    }
}
