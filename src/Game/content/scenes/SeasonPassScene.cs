/*
 * Builds the season pass screen and hands its parts to SeasonPass, which runs it. Build makes the
 * page first, with the header, the reward track and the mission lists, then adds the popups, the
 * purchase boards and the wait cover to the same canvas. Tracks and popups get factory methods
 * where a prefab would otherwise go. Popups and the purchase section register a close action with
 * BackToMainMenu, so Back can close them. Card, Label, Pill, Popup and the reward popup helpers
 * are internal, so other screens can share the look.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Season;

namespace Nettlerun.Game.Content;

/// <summary>
/// "Season Pass": the level track of free and premium rewards, the mission tabs, the premium unlock and the
/// level purchase, with their popups; Back (Escape, gamepad B) returns to "Main Menu".
/// </summary>
public static class SeasonPassScene
{
    public const string Name = "Season Pass";
    /// <summary>
    /// Used for the distance between tiles and also given to SeasonPass, so both work with the same
    /// track geometry.
    /// </summary>
    public const float TileWidth = 150f;

    private static readonly Color Coral = Color.FromBytes(230, 57, 70);
    private static readonly Color Violet = Color.FromBytes(131, 56, 236);
    private static readonly Color Dim = Color.Black.WithAlpha(0.6f);

    public static void Build(Scene scene)
    {
        // Must run before the season is read on the next line, or a screen opened on its own would
        // be built without one.
        if (SeasonPassSampleData.IsStandalone) SeasonPassSampleData.Fill();
        var season = SeasonPass.Season();
        // Comes before the tiles are built, so the season's icons are registered by the time
        // rewards look for them.
        SeasonPassArt.RegisterRewardIcons(EngineRuntime.Current.Resources, season, null);

        var canvas = UIFactory.Canvas("Season Pass Canvas");
        var background = UIFactory.Image(canvas, "Background", Color.White);
        background.Sprite = MenuArt.Background();
        background.RectTransform.Stretch();
        // Sits on the canvas, while seasonPassPanel is the background below it, so hiding the page
        // does not switch this component off.
        var pass = canvas.GameObject.AddComponent<SeasonPass>();
        var back = canvas.GameObject.AddComponent<BackToMainMenu>();
        pass.seasonPassPanel = background.GameObject;
        pass._tileWidth = TileWidth;

        Header(background, pass, back);
        pass._emptyState = EmptyState(background);
        LevelFace(background, pass);
        Highlights(background, pass, season);
        // Without a season the count is 0 and the challenge tab gets no rows. The number of rows
        // is fixed here, at build time.
        MissionFace(background, pass, season?.Challenge?.Missions?.Count ?? 0);

        // From here the layers go on the canvas after the background: popups, then the purchase
        // section, then the wait cover. Keep that sibling order when adding a layer.
        pass._seasonRewardNotification = RewardPopup(canvas, pass, back);
        pass._missionNotification = MissionPopup(canvas, pass, back);
        pass._seasonUnlockNotification = UnlockPopup(canvas, back);
        Transactions(canvas, pass, back);
        pass._pleaseWaitPanel = PleaseWait(canvas);
    }

    // Header: back, title, countdown, level and bar, the face and purchase buttons.
    private static void Header(UIImage root, SeasonPass pass, BackToMainMenu back)
    {
        var backButton = Pill(root, "Back Button", "BACK", new Vector2(-560, -318), new Vector2(150, 48), Coral);
        backButton.OnClick.AddListener(back.Leave);
        pass._seasonTitleText = Label(root, "Season Title", "SEASON PASS", 34f, new Vector2(-120, -322), new Vector2(560, 44), MenuArt.Gold);
        pass._seasonEndsInText = Label(root, "Season Ends In", string.Empty, 22f, new Vector2(-120, -288), new Vector2(560, 30), Color.White);

        var card = Card(root, "Level Card", new Vector2(-380, -220), new Vector2(460, 86), MenuArt.Cream);
        var star = UIFactory.Image(card, "Level Star", Color.White, new Vector2(-180, 0), new Vector2(70, 70));
        star.Sprite = SeasonPassArt.StarOn();
        pass._playerLevel = Label(star, "Level", "0", 26f, new Vector2(0, 2), new Vector2(60, 40), MenuArt.Ink);
        Label(card, "Level Caption", "SEASON LEVEL", 18f, new Vector2(10, -22), new Vector2(260, 26), MenuArt.Ink);
        UIFactory.Image(card, "Exp Back", MenuArt.Ink.WithAlpha(0.25f), new Vector2(40, 10), new Vector2(300, 18));
        pass._expBar = UIFactory.Image(card, "Exp Bar", MenuArt.Leaf, new Vector2(40, 10), new Vector2(300, 18));
        // Same place and size as the dark bar behind it. As a filled image it shows progress
        // through its fill, without being resized.
        pass._expBar.Type = ImageType.Filled;
        pass._expBar.FillMethod = FillMethod.Horizontal;
        pass._playerExp = Label(card, "Exp", "0 / 0", 16f, new Vector2(40, 32), new Vector2(300, 22), MenuArt.Ink);

        var toMissions = Pill(root, "Missions Button", "MISSIONS", new Vector2(40, -220), new Vector2(180, 52), Violet);
        toMissions.OnClick.AddListener(pass.OpenMissionFace);
        pass._toMissionPanelButton = toMissions.GameObject;
        // Shares its position with the Missions button, so just one of the two may show. It starts
        // hidden because the screen opens on the rewards.
        var toRewards = Pill(root, "Rewards Button", "REWARDS", new Vector2(40, -220), new Vector2(180, 52), Violet);
        toRewards.OnClick.AddListener(pass.OpenRewardFace);
        pass._toRewardPanelButton = toRewards.GameObject;
        toRewards.GameObject.SetActive(false);

        var unlock = Pill(root, "Unlock Pass Button", "UNLOCK CARNIVAL", new Vector2(260, -220), new Vector2(230, 52), SeasonPassArt.Carnival);
        unlock.OnClick.AddListener(pass.OpenUnlockPassSection);
        pass._unlockPassButton = unlock;
        // Stretched over the unlock button as its child, and hidden at first; showing it hides the
        // button's label behind "CARNIVAL OWNED".
        var owned = UIFactory.Image(unlock, "Owned Cover", MenuArt.Ink.WithAlpha(0.75f));
        owned.RectTransform.Stretch();
        Label(owned, "Label", "CARNIVAL OWNED", 18f, Vector2.Zero, new Vector2(220, 40), MenuArt.Gold);
        pass._unlockButtonCover = owned.GameObject;
        owned.GameObject.SetActive(false);
        var buyLevel = Pill(root, "Buy Level Button", "BUY LEVELS", new Vector2(480, -220), new Vector2(190, 52), MenuArt.Gold);
        buyLevel.OnClick.AddListener(pass.OpenBuyLevelSection);
    }

    // The carousel of the season's costume rewards, premium ones first.
    private static void Highlights(UIImage root, SeasonPass pass, SeasonPassData? season)
    {
        var card = Card(root, "Highlight Reward", new Vector2(450, -300), new Vector2(320, 84), MenuArt.Cream);
        pass._highlightRewardImage = UIFactory.Image(card, "Highlight Image", Color.White, new Vector2(-110, 0), new Vector2(70, 70));
        pass._highlightRewardImage.PreserveAspect = true;
        // Off until there is a reward picture, since an image without a sprite would show as a
        // white square.
        pass._highlightRewardImage.Enabled = false;
        Label(card, "Highlight Caption", "FEATURED", 16f, new Vector2(40, -20), new Vector2(220, 24), SeasonPassArt.Carnival);
        pass._highlightNameText = Label(card, "Highlight Name", string.Empty, 22f, new Vector2(40, 12), new Vector2(220, 32), MenuArt.Ink);
        pass._highlightDuration = 3f;
        // With no season or no reward list this is empty, so the carousel gets no entries and
        // nothing below fails.
        var levels = season?.RewardList ?? new();
        // Goes through the levels twice, premium first. With a premium costume at index 4 and a
        // free one at index 2, the list holds index 4 and then index 2.
        foreach (bool gold in new[] { true, false })
        {
            for (int i = 0; i < levels.Count; i++)
            {
                var detail = gold ? levels[i]?.CarnivalReward : levels[i]?.RegularReward;
                // A missing level or reward reaches Kind as a null type. The entry stores the
                // level's index and its track, not the costume itself.
                if (RewardString.Kind(detail?.RewardType) == RewardString.Costume) pass._highlightRewardList.Add(new SeasonPassHighlight { isGoldPass = gold, rewardIndex = i });
            }
        }
    }

    /// <summary>
    /// Built hidden and returned, so SeasonPass can show it when there is no season.
    /// </summary>
    private static GameObject EmptyState(UIImage root)
    {
        var card = Card(root, "Empty State", new Vector2(0, 40), new Vector2(620, 220), MenuArt.Cream);
        Label(card, "Title", "NO SEASON RIGHT NOW", 34f, new Vector2(0, -40), new Vector2(580, 48), MenuArt.Ink);
        Label(card, "Body", "A new season pass is on its way. Check back soon!", 20f, new Vector2(0, 20), new Vector2(580, 60), MenuArt.Ink);
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    // Level face: a horizontal track of stars over free and premium tiles.
    private static void LevelFace(UIImage root, SeasonPass pass)
    {
        var face = UIFactory.Rect(root, "Level Reward Panel", new Vector2(0, 60), new Vector2(1240, 440));
        pass._levelRewardPanel = face.GameObject;
        var rail = Card(face, "Track Labels", new Vector2(-560, 30), new Vector2(110, 380), MenuArt.Night.WithAlpha(0.85f));
        Label(rail, "Free", "FREE", 22f, new Vector2(0, -20), new Vector2(100, 30), Color.White);
        Label(rail, "Carnival", "CARNIVAL", 18f, new Vector2(0, 130), new Vector2(100, 30), SeasonPassArt.Carnival);

        var viewport = UIFactory.Image(face, "Track Viewport", Color.White.WithAlpha(0.08f), new Vector2(60, 30), new Vector2(1100, 400));
        // Clips the tiles to the viewport, since the track can be much longer than the 1100 that
        // is visible.
        viewport.GameObject.AddComponent<Mask>().ShowMaskGraphic = true;
        var content = UIFactory.Rect(viewport, "Track Content", Vector2.Zero, new Vector2(1100, 400));
        // Anchored and pivoted at the left middle, so a wider track grows to the right and level
        // one stays at the left edge.
        content.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(1100, 400), new Vector2(0, 0.5f));
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = false;
        pass._levelScrollView = scroll;
        pass._scrollviewContent = content;

        var slider = UIFactory.Image(content, "Level Slider", MenuArt.Ink.WithAlpha(0.5f), Vector2.Zero, new Vector2(1100, 12));
        // Lies at -150, the same height as the star row, so the stars sit on the bar.
        slider.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, -150), new Vector2(1100, 12), new Vector2(0, 0.5f));
        var fill = UIFactory.Image(slider, "Fill", MenuArt.Gold);
        fill.RectTransform.Stretch();
        var bar = slider.GameObject.AddComponent<Slider>();
        bar.FillRect = fill.RectTransform;
        // The slider only displays progress; the player must not be able to drag it.
        bar.Interactable = false;
        pass._levelRewardSlider = bar;
        // The slider spans the whole track, so it follows the content's width.
        slider.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        // With the anchors at 0 and 1, SizeDelta.X is the difference from the content's width, so
        // 0 means equally wide. Leaving 1100 there would make the bar 1100 wider than the track.
        slider.RectTransform.SizeDelta = new Vector2(0, 12);

        pass._levelStarParent = Row(content, "Level Stars", -150);
        // Tiles are 140 high, so the free row spans -100 to 40 and the carnival row, centred on
        // 120, spans 50 to 190. Both fit in the viewport's 200 above and below the middle.
        pass._regularParent = Row(content, "Regular Rewards", -30);
        pass._carnivalParent = Row(content, "Carnival Rewards", 120);
        // These three factories stand in for prefabs: SeasonPass calls them with a row and gets
        // back a finished star or tile.
        pass._levelStarTemplates = parent => LevelStar(parent);
        pass._rewardRegularTemplates = parent => RewardTile(parent, false);
        pass._rewardCarnivalTemplates = parent => RewardTile(parent, true);

        var claimAll = Pill(face, "Claim All Rewards Button", "CLAIM ALL", new Vector2(0, 250), new Vector2(220, 52), MenuArt.Leaf);
        claimAll.OnClick.AddListener(pass.ClaimAllLevelButton);
        pass._claimAllButtonReward = claimAll;
        var badge = UIFactory.Image(claimAll, "Badge", Coral, new Vector2(100, -22), new Vector2(22, 22));
        pass._notifClaimSeasonReward = badge.GameObject;
    }

    /// <summary>
    /// The row has no width of its own. It is pinned to the track's left end, so the offsets of its
    /// children are measured from there.
    /// </summary>
    private static RectTransform Row(RectTransform content, string name, float y)
    {
        var row = UIFactory.Rect(content, name);
        row.Place(new Vector2(0, 0.5f), new Vector2(0, y), new Vector2(0, 140), new Vector2(0, 0.5f));
        return row;
    }

    private static SeasonPassLevelStar LevelStar(RectTransform parent)
    {
        var image = UIFactory.Image(parent, "Level Star", Color.White, Vector2.Zero, new Vector2(54, 54));
        // Every star is placed at the row's left end, so the spacing along the track has to come
        // from the caller.
        image.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(54, 54));
        var star = image.GameObject.AddComponent<SeasonPassLevelStar>();
        star._starImage = image;
        star._starOn = SeasonPassArt.StarOn();
        star._starOff = SeasonPassArt.StarOff();
        star._levelText = Label(image, "Level", string.Empty, 20f, new Vector2(0, 2), new Vector2(50, 30), MenuArt.Ink);
        return star;
    }

    private static SeasonPassReward RewardTile(RectTransform parent, bool premium)
    {
        // Read before the new tile is added, so the first tile gets 0. Other children in the row
        // would be counted too and would shift the tiles after them.
        int index = parent.Transform.ChildCount;
        var card = UIFactory.Image(parent, "Reward Tile", Color.White, Vector2.Zero, new Vector2(TileWidth - 14, 140));
        // Centres fall at 75, 225, 375 and so on. A tile is 14 narrower than the step, which
        // leaves a gap of 14 between neighbours.
        card.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(TileWidth * 0.5f + TileWidth * index, 0), new Vector2(TileWidth - 14, 140), new Vector2(0.5f, 0.5f));
        card.Sprite = MenuArt.Panel();
        var tile = card.GameObject.AddComponent<SeasonPassReward>();
        tile._isGoldPass = premium;
        tile._rewardBackground = card;
        tile._backgroundDefault = premium ? SeasonPassArt.TilePremium : SeasonPassArt.TileFree;
        tile._backgroundCanClaim = SeasonPassArt.Claimable;
        // The tile starts in its track's default colour; the claimable colour is stored beside it
        // for the tile to switch to.
        card.Color = tile._backgroundDefault;
        tile._itemRewardImage = UIFactory.Image(card, "Icon", Color.White, new Vector2(0, -18), new Vector2(64, 64));
        tile._itemRewardImage.PreserveAspect = true;
        tile._titleText = Label(card, "Title", string.Empty, 15f, new Vector2(0, 30), new Vector2(TileWidth - 20, 22), MenuArt.Ink);
        tile._amountText = Label(card, "Amount", string.Empty, 18f, new Vector2(36, 6), new Vector2(60, 24), Violet);
        // The button is on the card itself, so the whole tile can be pressed, not just a part of
        // it.
        var button = card.GameObject.AddComponent<Button>();
        tile._claimRewardButton = button;
        // Added after the icon and texts and stretched over them, so the claimed state dims the
        // whole tile.
        var cover = UIFactory.Image(card, "Claimed Cover", MenuArt.Ink.WithAlpha(0.6f));
        cover.RectTransform.Stretch();
        Label(cover, "Label", "CLAIMED", 18f, Vector2.Zero, new Vector2(120, 30), MenuArt.Leaf);
        tile._claimedCover = cover.GameObject;
        cover.GameObject.SetActive(false);
        // Free tiles get no lock and leave _goldPassLock unset, so code that uses it must allow
        // for null.
        if (premium)
        {
            var lockCover = UIFactory.Image(card, "Gold Pass Lock", MenuArt.Night.WithAlpha(0.55f));
            lockCover.RectTransform.Stretch();
            Label(lockCover, "Label", "LOCKED", 16f, new Vector2(0, 52), new Vector2(120, 24), Color.White);
            tile._goldPassLock = lockCover.GameObject;
        }
        return tile;
    }

    // Mission face: three tabs of rows.
    private static void MissionFace(UIImage root, SeasonPass pass, int challengeCount)
    {
        // Takes the same place and size as the level face. It is hidden at the end of this method,
        // since the two faces take turns.
        var face = UIFactory.Rect(root, "Mission Panel", new Vector2(0, 60), new Vector2(1240, 440));
        pass._missionPanel = face.GameObject;
        var daily = Pill(face, "Daily Tab", "DAILY", new Vector2(-300, -190), new Vector2(200, 48), MenuArt.Gold);
        var weekly = Pill(face, "Weekly Tab", "WEEKLY", new Vector2(-80, -190), new Vector2(200, 48), MenuArt.Gold);
        var challenge = Pill(face, "Challenge Tab", "CHALLENGE", new Vector2(140, -190), new Vector2(200, 48), MenuArt.Gold);
        daily.OnClick.AddListener(pass.OnDailyMissionBtnClick);
        weekly.OnClick.AddListener(pass.OnWeeklyMissionBtnClick);
        challenge.OnClick.AddListener(pass.OnChallengeMissionBtnClick);
        pass._dailyMissionBtnImage = daily.GetComponent<UIImage>();
        pass._weeklyMissionBtnImage = weekly.GetComponent<UIImage>();
        pass._challengeBtnImage = challenge.GetComponent<UIImage>();
        // The tabs are built in this same gold, so they look alike until SeasonPass colours them
        // by selection.
        pass._btnSelectedColor = MenuArt.Gold;
        pass._btnUnselectedColor = MenuArt.Night.WithAlpha(0.85f);
        Label(face, "Daily Caption", "DAILY RESET", 16f, new Vector2(380, -202), new Vector2(140, 24), MenuArt.Gold);
        pass._dailyTimespanText = Label(face, "Daily Countdown", string.Empty, 18f, new Vector2(500, -202), new Vector2(120, 24), Color.White);
        Label(face, "Weekly Caption", "WEEKLY RESET", 16f, new Vector2(380, -176), new Vector2(140, 24), MenuArt.Gold);
        pass._weeklyTimespanText = Label(face, "Weekly Countdown", string.Empty, 18f, new Vector2(500, -176), new Vector2(120, 24), Color.White);

        // MissionList adds the rows to the component list passed in and returns the panel, so one
        // call sets up both. Daily and weekly have a fixed number of rows, while challenge follows
        // the season.
        pass._dailyMissionPanel = MissionList(face, "Daily Mission Panel", SeasonPass.MissionsPerDraw, pass._dailyMissionComponents);
        pass._weeklyMissionPanel = MissionList(face, "Weekly Mission Panel", SeasonPass.MissionsPerDraw, pass._weeklyMissionComponents);
        pass._challengeMissionPanel = MissionList(face, "Challenge Mission Panel", challengeCount, pass._challengeMissionComponents);

        var claimAll = Pill(face, "Claim All Missions Button", "CLAIM ALL", new Vector2(0, 250), new Vector2(220, 52), MenuArt.Leaf);
        claimAll.OnClick.AddListener(pass.ClaimAllMissionButton);
        pass._claimAllButtonMission = claimAll;
        pass._notifClaimMission = UIFactory.Image(claimAll, "Badge", Coral, new Vector2(100, -22), new Vector2(22, 22)).GameObject;
        face.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes the rows once and lets the layout group place them. Four rows of 78 with gaps of 10
    /// take 342 of the 380 height. Zero rows still give a valid, empty panel.
    /// </summary>
    private static GameObject MissionList(RectTransform face, string name, int rows, List<SeasonPassMission> into)
    {
        var list = UIFactory.Rect(face, name, new Vector2(0, 40), new Vector2(960, 380));
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        for (int i = 0; i < rows; i++) into.Add(MissionRow(list, i));
        return list.GameObject;
    }

    /// <summary>
    /// The index is used for the row's name alone, counted from one; the row's place comes from the
    /// list's layout group.
    /// </summary>
    private static SeasonPassMission MissionRow(RectTransform list, int index)
    {
        var card = UIFactory.Image(list, "Mission Row " + (index + 1), Color.White, Vector2.Zero, new Vector2(940, 78));
        card.Sprite = MenuArt.Panel();
        var row = card.GameObject.AddComponent<SeasonPassMission>();
        row._background = card;
        // Both background colours are stored with the row, so it can mark itself as claimable
        // without knowing the screen's palette.
        row._bgDefault = MenuArt.Cream;
        row._bgClaimable = SeasonPassArt.Claimable;
        row._missionTitleText = Label(card, "Title", string.Empty, 22f, new Vector2(-250, -12), new Vector2(400, 30), MenuArt.Ink);
        row._missionTitleText.Alignment = TextAnchor.MiddleLeft;
        row._missionCountText = Label(card, "Count", string.Empty, 18f, new Vector2(-250, 18), new Vector2(400, 24), Violet);
        row._missionCountText.Alignment = TextAnchor.MiddleLeft;
        Label(card, "Exp Caption", "EXP", 16f, new Vector2(40, -12), new Vector2(60, 22), MenuArt.Leaf);
        row._rewardExpAmountText = Label(card, "Exp", string.Empty, 22f, new Vector2(40, 14), new Vector2(80, 28), MenuArt.Ink);
        var token = UIFactory.Image(card, "Token Icon", Color.White, new Vector2(140, 0), new Vector2(36, 36));
        token.Sprite = CosmeticArt.Token("Token", SeasonPassArt.Carnival);
        row._rewardTokenAmountText = Label(card, "Token", string.Empty, 22f, new Vector2(196, 0), new Vector2(70, 28), MenuArt.Ink);
        row._claimRewardButton = Pill(card, "Claim Button", "CLAIM", new Vector2(370, 0), new Vector2(150, 50), MenuArt.Leaf);
        // Covers the whole row, and its "CLAIMED" label is centred at 370, right where the claim
        // button sits.
        var cover = UIFactory.Image(card, "Claimed Cover", MenuArt.Ink.WithAlpha(0.55f));
        cover.RectTransform.Stretch();
        Label(cover, "Label", "CLAIMED", 22f, new Vector2(370, 0), new Vector2(160, 30), MenuArt.Leaf);
        row._claimedCover = cover.GameObject;
        cover.GameObject.SetActive(false);
        return row;
    }

    // Popups ---------------------------------------------------------------------------

    private static SeasonPassRewardNotification RewardPopup(Canvas canvas, SeasonPass pass, BackToMainMenu back)
    {
        var (layer, content, cover) = Popup(canvas, "Season Pass Notification", new Vector2(760, 420), "REWARDS CLAIMED");
        // Goes on the canvas rather than on the layer, so the component stays active while its
        // popup is hidden.
        var notification = canvas.GameObject.AddComponent<SeasonPassRewardNotification>();
        notification._seasonPassNotification = layer.GameObject;
        notification._contentPanel = content.RectTransform;
        notification._whiteCover = cover;
        // The same close action goes to the button and to Back, so either way out resets the popup
        // and also lifts the wait panel.
        notification._rewardContainer = RewardPopupBody(layer, content, back, () =>
        {
            notification.ResetNotification();
            pass.ClosePleaseWaitPanel();
        });
        // Matches the cell size in RewardEntry; change the two together.
        notification._entrySize = new Vector2(120, 130);
        notification._rewardTemplates = RewardEntry<SeasonPassRewardNotifComp>;
        return notification;
    }

    /// <summary>The reward popups' body: the entries' grid, and a close button that Back also runs; the popup starts hidden.</summary>
    internal static RectTransform RewardPopupBody(UIImage layer, UIImage content, BackToMainMenu back, Action close)
    {
        var grid = UIFactory.Rect(content, "Reward Container", new Vector2(0, 10), new Vector2(700, 140));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.Spacing = new Vector2(10, 10);
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        Pill(content, "Close Button", "GREAT!", new Vector2(0, 160), new Vector2(180, 52), MenuArt.Leaf).OnClick.AddListener(close);
        // Pairs the popup's object with its close action, so Back can tell which popup is open and
        // run the right one.
        back.popups.Add((layer.GameObject, close));
        layer.GameObject.SetActive(false);
        return grid;
    }

    /// <summary>
    /// Generic so that another screen's popup can use its own entry component. The base-type
    /// constraint is what lets this method fill the image and text.
    /// </summary>
    internal static T RewardEntry<T>(RectTransform parent) where T : RewardNotifComp, new()
    {
        var cell = UIFactory.Image(parent, "Entry", MenuArt.Night.WithAlpha(0.15f), Vector2.Zero, new Vector2(120, 130));
        var entry = cell.GameObject.AddComponent<T>();
        entry._rewardImage = UIFactory.Image(cell, "Icon", Color.White, new Vector2(0, -18), new Vector2(72, 72));
        entry._rewardImage.PreserveAspect = true;
        entry._descText = Label(cell, "Description", string.Empty, 18f, new Vector2(0, 42), new Vector2(116, 28), MenuArt.Ink);
        return entry;
    }

    /// <summary>
    /// Shows two totals instead of a grid of rewards, so it builds its own body rather than using
    /// RewardPopupBody.
    /// </summary>
    private static MissionRewardNotification MissionPopup(Canvas canvas, SeasonPass pass, BackToMainMenu back)
    {
        var (layer, content, cover) = Popup(canvas, "Mission Reward Notification", new Vector2(560, 340), "MISSIONS CLAIMED");
        var notification = canvas.GameObject.AddComponent<MissionRewardNotification>();
        notification._missionRewardNotification = layer.GameObject;
        notification._contentPanel = content.RectTransform;
        notification._whiteCover = cover;
        Label(content, "Exp Caption", "SEASON EXP", 18f, new Vector2(-120, -40), new Vector2(200, 26), MenuArt.Leaf);
        notification._expAmountText = Label(content, "Exp", string.Empty, 34f, new Vector2(-120, 0), new Vector2(240, 44), MenuArt.Ink);
        UIFactory.Image(content, "Token Icon", Color.White, new Vector2(80, 0), new Vector2(48, 48)).Sprite = CosmeticArt.Token("Token", SeasonPassArt.Carnival);
        notification._tokenAmountText = Label(content, "Tokens", string.Empty, 34f, new Vector2(160, 0), new Vector2(120, 44), MenuArt.Ink);
        // A local function so that the button and the Back entry share one close path; it resets
        // the popup and then lifts the wait panel.
        void Close()
        {
            notification.ResetNotification();
            pass.ClosePleaseWaitPanel();
        }
        Pill(content, "Close Button", "GREAT!", new Vector2(0, 110), new Vector2(180, 52), MenuArt.Leaf).OnClick.AddListener(Close);
        back.popups.Add((layer.GameObject, Close));
        layer.GameObject.SetActive(false);
        return notification;
    }

    /// <summary>
    /// Closing this popup runs ResetNotification alone, for the button as for Back, so it needs no
    /// SeasonPass.
    /// </summary>
    private static SeasonUnlockNotification UnlockPopup(Canvas canvas, BackToMainMenu back)
    {
        var (layer, content, cover) = Popup(canvas, "Season Unlock Notification", new Vector2(600, 340), "CARNIVAL PASS UNLOCKED!");
        var notification = canvas.GameObject.AddComponent<SeasonUnlockNotification>();
        notification._seasonUnlockNotification = layer.GameObject;
        notification._contentPanel = content.RectTransform;
        notification._whiteCover = cover;
        Label(content, "Body", "Every carnival reward is yours to claim.", 20f, new Vector2(0, -30), new Vector2(540, 30), MenuArt.Ink);
        var bonus = UIFactory.Rect(content, "Star Ticket Bonus", new Vector2(0, 30), new Vector2(300, 56));
        UIFactory.Image(bonus, "Icon", Color.White, new Vector2(-50, 0), new Vector2(48, 48)).Sprite = CosmeticArt.StarTicket();
        // The amount comes from the SeasonPass constant, so the text follows if the bonus changes.
        Label(bonus, "Amount", "+" + SeasonPass.UnlockBonusTickets, 30f, new Vector2(40, 0), new Vector2(120, 40), Violet);
        // Kept as one object holding the icon and the amount, so the bonus can be shown or hidden
        // as a whole.
        notification._starTicket = bonus.GameObject;
        Pill(content, "Close Button", "GREAT!", new Vector2(0, 110), new Vector2(180, 52), MenuArt.Leaf).OnClick.AddListener(notification.ResetNotification);
        back.popups.Add((layer.GameObject, notification.ResetNotification));
        layer.GameObject.SetActive(false);
        return notification;
    }

    // Transaction section: unlock and buy-level boards with their outcomes.
    private static void Transactions(Canvas canvas, SeasonPass pass, BackToMainMenu back)
    {
        var section = UIFactory.Image(canvas, "Transaction Section", Dim);
        section.RectTransform.Stretch();
        pass._transactionSection = section.GameObject;
        // The section is registered once for all its boards, so Back runs the same close action
        // whichever board is showing.
        back.popups.Add((section.GameObject, pass.CloseTransactionSection));

        var unlock = Board(section, "Unlock Options", "UNLOCK CARNIVAL PASS", pass);
        Label(unlock, "Body", "Open the carnival track and get the bonus costume.", 18f, new Vector2(0, -50), new Vector2(520, 28), MenuArt.Ink);
        var price = Label(unlock, "Price", string.Empty, 36f, new Vector2(30, 10), new Vector2(160, 44), Violet);
        UIFactory.Image(unlock, "Ticket Icon", Color.White, new Vector2(-60, 10), new Vector2(44, 44)).Sprite = CosmeticArt.StarTicket();
        // Added to a list, so one price update can reach more than one text; a new price label
        // belongs in it as well.
        pass._seasonPassPriceTicketTexts.Add(price);
        var discount = UIFactory.Image(unlock, "Discount", Coral, new Vector2(200, -2), new Vector2(90, 36));
        pass._discountTexts.Add(Label(discount, "Text", string.Empty, 20f, Vector2.Zero, new Vector2(90, 30), Color.White));
        // This is the badge that holds the discount text, so hiding it removes both the patch and
        // the figure.
        pass._discountUI = discount.GameObject;
        Pill(unlock, "Buy Button", "UNLOCK", new Vector2(0, 90), new Vector2(180, 52), MenuArt.Leaf).OnClick.AddListener(pass.UnlockUsingTicket);
        pass._unlockOptions = unlock.GameObject;

        var buy = Board(section, "Buy Level Option", "BUY LEVELS", pass);
        // The buttons change the amount by one level per press. The label starts at "1", and the
        // limits are left to SeasonPass.
        Pill(buy, "Decrease Button", "-", new Vector2(-110, -10), new Vector2(60, 52), Violet).OnClick.AddListener(() => pass.DecreaseLevel(1));
        pass._levelAmountText = Label(buy, "Amount", "1", 40f, new Vector2(0, -10), new Vector2(120, 50), MenuArt.Ink);
        Pill(buy, "Increase Button", "+", new Vector2(110, -10), new Vector2(60, 52), Violet).OnClick.AddListener(() => pass.IncreaseLevel(1));
        UIFactory.Image(buy, "Ticket Icon", Color.White, new Vector2(-40, 44), new Vector2(36, 36)).Sprite = CosmeticArt.StarTicket();
        pass._buyLevelPriceTexts.Add(Label(buy, "Price", string.Empty, 26f, new Vector2(30, 44), new Vector2(120, 36), Violet));
        Pill(buy, "Buy Button", "BUY", new Vector2(0, 100), new Vector2(180, 52), MenuArt.Leaf).OnClick.AddListener(pass.BuyLevel);
        pass._buyLevelOption = buy.GameObject;

        var max = Board(section, "Max Level Notif", "TOP LEVEL REACHED", pass);
        Label(max, "Body", "There are no more levels to buy this season.", 20f, new Vector2(0, 0), new Vector2(520, 30), MenuArt.Ink);
        pass._maxLevelNotif = max.GameObject;

        var success = Board(section, "Succeed Notif", "SUCCESS!", pass);
        Label(success, "Body", "Your purchase is saved.", 22f, Vector2.Zero, new Vector2(520, 30), MenuArt.Ink);
        pass._succeedNotif = success.GameObject;

        // Built without the X, because a failure is left through OK, which runs
        // ConfirmFailedTransaction instead of closing the section directly.
        var failed = Board(section, "Failed Notif", "OOPS", pass, close: false);
        pass._failedText = Label(failed, "Body", string.Empty, 22f, Vector2.Zero, new Vector2(520, 30), MenuArt.Ink);
        Pill(failed, "OK Button", "OK", new Vector2(0, 90), new Vector2(160, 52), Violet).OnClick.AddListener(pass.ConfirmFailedTransaction);
        pass._failedNotif = failed.GameObject;
        // The boards are hidden one by one and then the section, so opening a board means
        // switching on both it and the section.
        foreach (var board in new[] { unlock, buy, max, success, failed }) board.GameObject.SetActive(false);
        section.GameObject.SetActive(false);
    }

    /// <summary>
    /// The boards share one centre and size, so one at a time should be visible. The close button
    /// is optional because the failure board has its own way out.
    /// </summary>
    private static UIImage Board(UIImage section, string name, string title, SeasonPass pass, bool close = true)
    {
        var board = Card(section, name, Vector2.Zero, new Vector2(600, 300), MenuArt.Cream);
        Label(board, "Title", title, 30f, new Vector2(0, -110), new Vector2(560, 40), Violet);
        if (close) Pill(board, "Close Button", "X", new Vector2(265, -115), new Vector2(48, 48), Coral).OnClick.AddListener(pass.CloseTransactionSection);
        return board;
    }

    /// <summary>
    /// Covers the screen while a request is running. It is not registered with Back, which
    /// therefore has no close action for it.
    /// </summary>
    private static GameObject PleaseWait(Canvas canvas)
    {
        var cover = UIFactory.Image(canvas, "Please Wait Panel", Dim);
        cover.RectTransform.Stretch();
        Label(cover, "Label", "Please wait...", 36f, Vector2.Zero, new Vector2(500, 50), Color.White);
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }

    /// <summary>A dimmed layer with a white flash and a sliding content card, tweened as the popups expect.</summary>
    internal static (UIImage Layer, UIImage Content, UIImage Cover) Popup(Canvas canvas, string name, Vector2 size, string title)
    {
        var layer = UIFactory.Image(canvas, name, Dim);
        layer.RectTransform.Stretch();
        var cover = UIFactory.Image(layer, "White Cover", Color.White);
        cover.RectTransform.Stretch();
        var flash = cover.GameObject.AddComponent<TweenSet>();
        // Stored under the name RewardNotification plays it by. The opacity is set at play time,
        // so each flash starts at 0.9 and not at the 0 where the last one ended.
        flash.Add(RewardNotification.WhiteSplashTween, () => { cover.Color = Color.White.WithAlpha(0.9f); return cover.FadeTo(0f, 0.35f); });
        var content = Card(layer, "Content Panel", Vector2.Zero, size, MenuArt.Cream);
        var slide = content.GameObject.AddComponent<TweenSet>();
        var rt = content.RectTransform;
        // Puts the card 400 off centre each time it plays and then slides it back, so a second
        // opening moves just like the first.
        slide.Add(RewardNotification.MovePanelTween, () => { rt.AnchoredPosition = new Vector2(0, 400); return rt.AnchorMoveTo(Vector2.Zero, 0.3f); });
        // Keeps the title 40 from the card's top edge at any size: -170 for a height of 420 and
        // -130 for 340.
        Label(content, "Title", title, 30f, new Vector2(0, -size.Y / 2 + 40), new Vector2(size.X - 40, 40), Violet);
        return (layer, content, cover);
    }

    /// <summary>
    /// Gives the shared panel sprite the colour passed in, so cards differ in tint but not in
    /// shape.
    /// </summary>
    internal static UIImage Card(Component parent, string name, Vector2 position, Vector2 size, Color colour)
    {
        var card = UIFactory.Image(parent, name, colour, position, size);
        card.Sprite = MenuArt.Panel();
        return card;
    }

    internal static UIText Label(Component parent, string name, string text, float size, Vector2 position, Vector2 box, Color colour)
    {
        var label = UIFactory.Text(parent, name, text, size, position, box);
        label.Color = colour;
        return label;
    }

    internal static Button Pill(Component parent, string name, string label, Vector2 position, Vector2 size, Color colour)
    {
        var button = UIFactory.Button(parent, name, label, position, size);
        button.GetComponent<UIImage>()!.Color = colour;
        if (button.GetComponentInChildren<UIText>() is { } text)
        {
            text.Color = Color.White;
            // Scales the text with the button up to a limit: a height of 48 gives 21.6, while 52
            // would give 23.4 and is held at 22.
            text.FontSize = Math.Min(22f, size.Y * 0.45f);
        }
        return button;
    }
}
