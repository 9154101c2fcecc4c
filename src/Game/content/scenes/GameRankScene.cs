/*
 * Builds the results screen after a match: four podiums, the player's card, and the reward, ad,
 * level-up, share and spectator panels. Build first makes sure there are results to show, then
 * creates LevelRankManagerUI, whose fields the private builder methods fill in with the widgets
 * they make. Panels that need animating get a TweenSet with named tweens, and most panels start
 * hidden until other code opens them. Last come the transition and the rank managers, created once
 * the UI they may look for exists. Coordinates are measured from the screen centre, with y growing
 * downwards.
 */
using System.Numerics;
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Survival;

namespace Nettlerun.Game.Content;

/// <summary>
/// "Game Rank": the podiums in ranking order, the player card, the reward panel with the coin count-up, the
/// level-up, double-coins ad, share and spectator panels, and the way back to the main menu.
/// </summary>
public static class GameRankScene
{
    public const string Name = "Game Rank";

    // Places 1 to 4: coins and experience, maxima excluded.
    public static readonly MatchReward.Reward[] Rewards =
    {
        new(30, 41, 40, 51), new(20, 30, 28, 40), new(12, 20, 18, 28), new(6, 12, 10, 18),
    };

    /// <summary>
    /// Indexed by place, with 0 as the winner. From left to right the podiums stand second, first,
    /// third, fourth, at steps of 210; pillars are 190 wide, so 20 stays free between neighbours.
    /// </summary>
    private static readonly float[] PodiumX = { -300f, -510f, -90f, 120f };
    /// <summary>
    /// Runs parallel to PodiumX and must have at least as many entries, because Podium reads both
    /// with the same index.
    /// </summary>
    private static readonly float[] PillarHeight = { 200f, 160f, 128f, 100f };
    /// <summary>
    /// The common y of the pillars' feet. A pillar's top is this minus its height, so a taller
    /// pillar reaches a smaller y.
    /// </summary>
    private const float FloorY = 300f;
    private static readonly Color Coral = Color.FromBytes(255, 89, 94);
    private static readonly Color Leaf = Color.FromBytes(76, 175, 80);

    public static void Build(Scene scene)
    {
        // Without any player data there would be nothing to rank, so samples are stored first.
        // This has to come before the rank managers are created further down.
        if (GameManagerRemake.InstanceRemake.GetPlayerGameplayData().Count == 0) FillSampleResults();

        var canvas = UIFactory.Canvas("Game Rank Canvas");
        var background = UIFactory.Image(canvas, "Background", Color.White);
        background.Sprite = RankArt.Background();
        background.RectTransform.Stretch();

        // Created before the builder methods run, since they receive this component and store
        // their widgets in it.
        var ui = canvas.GameObject.AddComponent<LevelRankManagerUI>();
        var emotes = new GameObject("Emoticon Manager");
        emotes.AddComponent<Net.NetworkView>();
        ui.emotManager = emotes.AddComponent<EmoticonManager>();
        var reward = new GameObject("Match Reward").AddComponent<MatchReward>();
        // The rows are appended in place order, so the first is the winner's. Reordering the table
        // would change who earns what.
        reward._rewards.AddRange(Rewards);

        // The x of -195 is the middle of the podium row, halfway between -510 and 120, so the
        // header, the mode line and the spectator strip are centred over the podiums. Moving the
        // podiums means moving these too.
        var header = UIFactory.Text(background, "Header", "RESULTS", 44f, new Vector2(-195, -318), new Vector2(500, 60));
        header.Color = RankArt.Gold;
        UIFactory.Text(background, "Mode", ModeLine(), 20f, new Vector2(-195, -278), new Vector2(500, 30)).Color = Color.White.WithAlpha(0.8f);

        // Added in place order, so entry i of the list is the podium for place i + 1.
        for (int i = 0; i < PodiumX.Length; i++) ui.listPodiumComponent.Add(Podium(background, i));
        PlayerCard(background, ui);
        SeasonPassProgressPanel.Build(background, new Vector2(95, -236));
        BottomBar(background, ui);
        var panel = RewardPanel(canvas);
        var ads = AdPanels(canvas, ui);
        // The button belongs to the reward panel and the offer to the ad panels, so they are
        // joined here, once both exist. The reward panel is sent away first so that the offer does
        // not open on top of it.
        panel.adsButton.OnClick.AddListener(() =>
        {
            panel.reward.PlayPanelBackwardsAnim();
            ads.OfferAd();
        });
        LevelUpPanel(canvas, ui);
        SharePanel(canvas, ui);
        SpectatorPanel(canvas, ui);

        ui.transition = LoadingScreenScene.BuildFade(canvas);
        // The screen opens once the podiums are placed.
        ui.transition.openingTransition?.GameObject.SetActive(true);

        new GameObject("Level Rank Manager").AddComponent<LevelRankManager>();
        new GameObject("Match Rank Online").AddComponent<Online.MatchRankOnline>();
        // A manager is added for each of the four modes whatever mode was played; no choice is
        // made here. Each gets its own title list and its own alternative title.
        AddRankManager<StealRankManager>(Titles(Title.MethodOption.CheckHighestStompBox, new Title("Wordsmith", "Name points", Title.MethodOption.CheckHaveNoScore)));
        AddRankManager<BombRankManager>(Titles(Title.MethodOption.CheckHighestBombTagged, new Title("Survivor", "Rounds", Title.MethodOption.CheckHaveNoScore)));
        AddRankManager<ChestRankManager>(Titles(Title.MethodOption.CheckHighestDestroyChest, new Title("Treasure Keeper", "Chests", Title.MethodOption.CheckHaveNoScore)));
        // Null means the mode has no statistic of its own, so this manager gets just the four
        // common titles.
        AddRankManager<TowerRankManager>(Titles(null, new Title("Survivor", "Lives", Title.MethodOption.CheckHaveNoScore)));
    }

    /// <summary>
    /// The default arm covers survival, so a mode added without its own arm would also be labelled
    /// "Survival".
    /// </summary>
    private static string ModeLine() => GameManagerRemake.SelectedMode switch
    {
        GameMode.Modes.Steal => "Steal the letters",
        GameMode.Modes.Bomb => "Pass the bomb",
        GameMode.Modes.Chest => "Chests and trophies",
        _ => "Survival",
    };

    // The titles every mode hands out, plus the mode's own statistic (survival has none of its own).
    private static (List<Title> Titles, Title Alternative) Titles(Title.MethodOption? modeStatistic, Title alternative)
    {
        // A fresh list for each call, so the managers do not share one and a title added for one
        // mode stays out of the others.
        var titles = new List<Title>
        {
            new("Stomp King", "Stomps", Title.MethodOption.CheckHighestStomp),
            new("Butterfingers", "Falls", Title.MethodOption.CheckHighestFall),
            new("Doormat", "Stomped", Title.MethodOption.CheckHighestStomped),
            new("Peacekeeper", "Clean hands", Title.MethodOption.CheckHaveNoScore),
        };
        // Unwraps the nullable value and returns early when there is none. Stealing and bomb mode
        // go on to five titles, chest mode to six.
        if (modeStatistic is not { } statistic) return (titles, alternative);
        // Any statistic other than the first two falls to the chest title, so a new mode's
        // statistic needs an arm of its own.
        titles.Add(statistic switch
        {
            Title.MethodOption.CheckHighestStompBox => new("Tile Breaker", "Tiles", statistic),
            Title.MethodOption.CheckHighestBombTagged => new("Hot Potato", "Passes", statistic),
            _ => new("Chest Cracker", "Chests", statistic),
        });
        // Chest mode has two things to count, chests and trophies, so it gets a second title of
        // its own.
        if (modeStatistic == Title.MethodOption.CheckHighestDestroyChest) titles.Add(new("Grail Thief", "Trophies", Title.MethodOption.CheckHighestStealGrail));
        return (titles, alternative);
    }

    /// <summary>
    /// Puts the manager on a new object named after its type. The titles are set after AddComponent
    /// returns, so a constructor of T cannot rely on them.
    /// </summary>
    private static void AddRankManager<T>((List<Title> Titles, Title Alternative) set) where T : RankManager, new()
    {
        var manager = new GameObject(typeof(T).Name).AddComponent<T>();
        manager.titles.AddRange(set.Titles);
        manager.alternativeTitle = set.Alternative;
    }

    /// <summary>
    /// Builds one podium from the pillar's top edge upwards. For the winner the height is 200, so
    /// the top is at y 100, the pillar's centre at 200, the character at 38 and the scoreboard at
    /// -78. The other places use the same offsets, which makes the whole stack rise and sink with
    /// the pillar height.
    /// </summary>
    private static LevelRankManagerUI.PodiumComponent Podium(Component parent, int place)
    {
        float x = PodiumX[place];
        float h = PillarHeight[place];
        float top = FloorY - h;
        var slot = new LevelRankManagerUI.PodiumComponent();
        // The root covers the full 1280 by 720 area at the centre, so its children can use screen
        // coordinates, and switching it off hides pillar, character, board and bubble together.
        var root = UIFactory.Rect(parent, "Podium " + (place + 1), Vector2.Zero, new Vector2(1280, 720));
        slot.character = root.GameObject;

        var pillar = UIFactory.Image(root, "Pillar", RankArt.PlaceColour(place), new Vector2(x, top + h / 2), new Vector2(190, h));
        pillar.Sprite = CosmeticArt.Pillar(RankArt.PlaceColour(place), "Rank Pillar " + (place + 1));
        slot.pillar = pillar;
        // Children of the pillar are placed from its centre, hence the half heights: the number
        // hangs 58 below the top edge, and the username sits 26 above the foot.
        var number = UIFactory.Text(pillar, "Place", (place + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 54f, new Vector2(0, -h / 2 + 58), new Vector2(80, 64));
        number.Color = RankArt.Ink;
        slot.username = UIFactory.Text(pillar, "Username", string.Empty, 18f, new Vector2(0, h / 2 - 26), new Vector2(180, 28));
        slot.username.Color = Color.White;

        // The image is 120 high and centred 62 above the pillar, so its lower edge is 2 units
        // clear of the top.
        var character = UIFactory.Image(root, "Character", Color.White, new Vector2(x, top - 62), new Vector2(120, 120));
        character.PreserveAspect = true;
        slot.characterImage = character;

        var board = UIFactory.Image(root, "Scoreboard", Color.White, new Vector2(x, top - 178), new Vector2(200, 80));
        board.Sprite = CosmeticArt.Scoreboard(RankArt.Ink, false, "Rank Scoreboard");
        slot.scoreboard = board;
        slot.title = UIFactory.Text(board, "Title", string.Empty, 21f, new Vector2(14, -16), new Vector2(150, 30));
        slot.title.Color = RankArt.Gold;
        slot.titleDescription = UIFactory.Text(board, "Title Description", string.Empty, 14f, new Vector2(14, 16), new Vector2(160, 26));
        slot.titleDescription.Color = Color.White;
        slot.avatar = UIFactory.Image(board, "Avatar", Color.White, new Vector2(-78, 0), new Vector2(40, 40));
        // Shares the avatar's centre and is 8 larger, leaving a 4-unit rim around the picture.
        // Move the two together.
        slot.frame = UIFactory.Image(board, "Frame", Color.White, new Vector2(-78, 0), new Vector2(48, 48));

        slot.emoticonPodium = EmoteWidgets.Bubble(root, new Vector2(x + 70, top - 110));
        // Hidden until the podium is given a player, so places without one do not show empty
        // boards.
        root.GameObject.SetActive(false);
        return slot;
    }

    private static void PlayerCard(Component parent, LevelRankManagerUI ui)
    {
        var card = UIFactory.Image(parent, "Player Card", Color.White, new Vector2(440, -240), new Vector2(380, 190));
        card.Sprite = RankArt.Panel();
        ui.playerProfilePhoto = UIFactory.Image(card, "Avatar", Color.White, new Vector2(-130, -30), new Vector2(80, 80));
        ui.playerProfileFrame = UIFactory.Image(card, "Frame", Color.White, new Vector2(-130, -30), new Vector2(94, 94));
        ui.playerName = UIFactory.Text(card, "Player Name", string.Empty, 24f, new Vector2(50, -58), new Vector2(240, 34));
        ui.playerName.Color = Color.White;
        ui.playerLevel = UIFactory.Text(card, "Player Level", "Lv 0", 17f, new Vector2(50, -24), new Vector2(240, 26));
        ui.playerLevel.Color = Color.White.WithAlpha(0.85f);
        UIFactory.Image(card, "Exp Back", RankArt.Ink, new Vector2(50, 2), new Vector2(230, 14));
        // Lies exactly over the dark bar made just before. As a filled image it draws only part of
        // its width, and the dark bar shows through for the missing experience.
        ui.expBar = UIFactory.Image(card, "Exp Bar", Leaf, new Vector2(50, 2), new Vector2(230, 14));
        ui.expBar.Type = ImageType.Filled;

        UIFactory.Image(card, "Coin Icon", Color.White, new Vector2(-150, 56), new Vector2(32, 32)).Sprite = CosmeticArt.Coin();
        ui.coin = UIFactory.Text(card, "Coins", "0", 24f, new Vector2(-80, 56), new Vector2(100, 34));
        ui.coin.Color = RankArt.Gold;
        ui.coinCounter = ui.coin.GameObject.AddComponent<Menu.NumberCounter>();
        // A balance of zero must still be readable, so this counter is told not to vanish. The
        // reward badge's counter below keeps its default setting.
        ui.coinCounter.IsDisappearWhenZero = false;
        ui.rewardBadge = UIFactory.Text(card, "Reward Badge", string.Empty, 20f, new Vector2(-6, 56), new Vector2(70, 30));
        ui.rewardBadge.Color = Leaf;
        ui.rewardBadgeCounter = ui.rewardBadge.GameObject.AddComponent<Menu.NumberCounter>();
        UIFactory.Image(card, "Ticket Icon", Color.White, new Vector2(60, 56), new Vector2(32, 32)).Sprite = CosmeticArt.StarTicket();
        ui.ticket = UIFactory.Text(card, "Tickets", "0", 24f, new Vector2(120, 56), new Vector2(90, 34));
        ui.ticket.Color = Color.White;
    }

    private static void BottomBar(Component parent, LevelRankManagerUI ui)
    {
        // Both texts here are starting values: the room code reads "Local match" until it is
        // overwritten, while the match id starts empty.
        ui.roomCodeText = UIFactory.Text(parent, "Room Code", "Local match", 18f, new Vector2(-480, 335), new Vector2(300, 28));
        ui.roomCodeText.Color = Color.White.WithAlpha(0.8f);
        ui.matchIdText = UIFactory.Text(parent, "Match Id", string.Empty, 18f, new Vector2(-200, 335), new Vector2(260, 28));
        ui.matchIdText.Color = Color.White.WithAlpha(0.8f);
        var share = ColouredButton(parent, "Share Button", "SHARE", new Vector2(330, 325), new Vector2(140, 50), Color.FromBytes(25, 130, 196));
        share.OnClick.AddListener(ui.OnShareButtonClick);
        var menu = ColouredButton(parent, "Main Menu Button", "MAIN MENU", new Vector2(520, 325), new Vector2(200, 50), Coral);
        menu.OnClick.AddListener(ui.OnMainMenuButtonClick);
        ui.emoticonButton = EmoteWidgets.List(parent, new Vector2(215, 318)).GameObject;
    }

    /// <summary>
    /// Returns the ad button along with the component because its click needs the ad panels, which
    /// are built later. The outer layout is what gets hidden; the inner panel is what gets scaled.
    /// </summary>
    private static (GameRankReward reward, Button adsButton) RewardPanel(Canvas canvas)
    {
        var layout = UIFactory.Rect(canvas, "Reward Layout").Stretch();
        var panel = UIFactory.Image(layout, "Reward Panel", Color.White, new Vector2(440, 70), new Vector2(380, 290));
        panel.Sprite = RankArt.Panel();
        var reward = panel.GameObject.AddComponent<GameRankReward>();
        reward._layout = layout.GameObject;
        reward._panel = panel.GameObject;
        UIFactory.Text(panel, "Header", "MATCH REWARD", 28f, new Vector2(0, -110), new Vector2(340, 40)).Color = RankArt.Gold;
        UIFactory.Image(panel, "Coin Icon", Color.White, new Vector2(-120, -46), new Vector2(40, 40)).Sprite = CosmeticArt.Coin();
        reward._coinDesc = UIFactory.Text(panel, "Coin Line", string.Empty, 26f, new Vector2(30, -46), new Vector2(250, 40));
        reward._coinDesc.Color = Color.White;
        UIFactory.Text(panel, "Exp Icon", "EXP", 20f, new Vector2(-120, 8), new Vector2(60, 34)).Color = Leaf;
        reward._expDesc = UIFactory.Text(panel, "Exp Line", string.Empty, 26f, new Vector2(30, 8), new Vector2(250, 40));
        reward._expDesc.Color = Color.White;
        var buff = UIFactory.Text(panel, "Double Reward Buff", "DOUBLE REWARD ACTIVE", 16f, new Vector2(0, 48), new Vector2(300, 24));
        buff.Color = Coral;
        reward._buffDoubleNotif = buff.GameObject;
        reward._closeBtn = ColouredButton(panel, "Close Button", "COLLECT", new Vector2(-80, 104), new Vector2(150, 50), Leaf);
        var adsButton = ColouredButton(panel, "Double Ad Button", "x2 AD", new Vector2(90, 104), new Vector2(130, 50), RankArt.Gold);

        var tweens = panel.GameObject.AddComponent<TweenSet>();
        var rt = panel.RectTransform;
        // The factory sets the small scale when the tween starts, not when it is added, so the
        // panel can be shown again after an exit has left it at 0.3. When the growth ends, the
        // component is told through OnShowAnimDone.
        tweens.Add("show", () => { rt.LocalScale = new Vector2(0.3f, 0.3f); return rt.ScaleTo(1f, 0.25f); }, reward.OnShowAnimDone);
        tweens.Add("punch", () => { rt.LocalScale = new Vector2(1.08f, 1.08f); return rt.ScaleTo(1f, 0.15f); });
        tweens.Add("exit scale", () => rt.ScaleTo(0.3f, 0.2f));
        // Scales the same way as "exit scale", but this is the one that reports its end to the
        // component, so renaming or dropping it would leave OnExitAnimDone uncalled.
        tweens.Add("hide", () => rt.ScaleTo(0.3f, 0.2f), reward.OnExitAnimDone);
        reward._anim = tweens;
        layout.GameObject.SetActive(false);
        return (reward, adsButton);
    }

    /// <summary>
    /// Builds three surfaces for the ad flow: the offer and the result notice, which share one
    /// dimmed layout, and the full-screen card. All are hidden before the method returns, and the
    /// component that runs the flow is handed back so the reward panel can open it.
    /// </summary>
    private static AdsDoubleReward AdPanels(Canvas canvas, LevelRankManagerUI ui)
    {
        var layout = UIFactory.Image(canvas, "Double Reward Ads Layout", Color.Black.WithAlpha(0.55f));
        layout.RectTransform.Stretch();
        ui._doubleRewardAdsLayout = layout.GameObject;
        var ads = layout.GameObject.AddComponent<AdsDoubleReward>();
        // The desktop stand-in for the ads service, on the game's one clock.
        ads.ads = new AdService(clock: CloudClockBridge.Instance);

        var panel = Modal(layout, "Double Reward Ads Panel", new Vector2(520, 300));
        UIFactory.Text(panel, "Header", "DOUBLE YOUR COINS?", 30f, new Vector2(0, -100), new Vector2(480, 44)).Color = RankArt.Gold;
        UIFactory.Text(panel, "Body", "Watch a short ad and collect", 20f, new Vector2(0, -50), new Vector2(480, 30)).Color = Color.White;
        ui._doubleRewardAdsDesc = UIFactory.Text(panel, "Amount", string.Empty, 40f, new Vector2(0, 0), new Vector2(300, 50));
        ui._doubleRewardAdsDesc.Color = RankArt.Gold;
        ui._showAdsBtn = ColouredButton(panel, "Show Ads Button", "WATCH", new Vector2(-100, 95), new Vector2(170, 52), Leaf);
        ui._showAdsBtn.OnClick.AddListener(ads.ShowAd);
        ui._closeAdsBtn = ColouredButton(panel, "Close Ads Button", "NO THANKS", new Vector2(100, 95), new Vector2(170, 52), Coral);
        ui._closeAdsBtn.OnClick.AddListener(ads.CloseAd);
        // Hiding the offer switches off just its own panel. The dimmed layout stays, because the
        // result notice is its child and could not appear if the layout were off.
        ui._doubleRewardAdsPanel = PanelTweens(panel, () => panel.GameObject.SetActive(false));
        panel.GameObject.SetActive(false);

        var notif = Modal(layout, "Double Reward Ads Notif", new Vector2(560, 280));
        ui._adsNotifDesc = UIFactory.Text(notif, "Description", string.Empty, 20f, new Vector2(0, -60), new Vector2(520, 80));
        ui._adsNotifDesc.Color = Color.White;
        ui._adsNotifRewardDesc = UIFactory.Text(notif, "Reward", string.Empty, 40f, new Vector2(0, 10), new Vector2(300, 50));
        ui._adsNotifRewardDesc.Color = RankArt.Gold;
        ui._closeAdsNotifBtn = ColouredButton(notif, "Close Notif Button", "OK", new Vector2(0, 90), new Vector2(150, 50), Leaf);
        ui._closeAdsNotifBtn.OnClick.AddListener(ui.PlayAdsNotifBackwardsAnim);
        // The notice is the last step, so when it has gone the dimmed layout goes as well;
        // otherwise the darkening would stay over the results.
        ui._doubleRewardAdsNotif = PanelTweens(notif, () =>
        {
            notif.GameObject.SetActive(false);
            layout.GameObject.SetActive(false);
        });
        notif.GameObject.SetActive(false);

        // The stand-in's full-screen card: its title, the countdown, then Close.
        var card = UIFactory.Image(canvas, "Ad Card", Color.FromBytes(12, 12, 16));
        // The card hangs on the canvas and not on the dimmed layout, so the two can be shown and
        // hidden independently.
        card.RectTransform.Stretch();
        UIFactory.Text(card, "Title", ShowingAd.CardTitle, 44f, new Vector2(0, -60), new Vector2(700, 60)).Color = Color.White;
        ads.adCountdown = UIFactory.Text(card, "Countdown", string.Empty, 32f, new Vector2(0, 20), new Vector2(300, 50));
        ads.adCountdown.Color = RankArt.Gold;
        ads.adCloseBtn = ColouredButton(card, "Close", "CLOSE", new Vector2(520, -300), new Vector2(150, 50), Coral);
        ads.adCard = card.GameObject;
        // Hidden only after its children exist and the references are stored, so the ads component
        // can switch the whole card on through adCard.
        card.GameObject.SetActive(false);
        layout.GameObject.SetActive(false);
        return ads;
    }

    /// <summary>
    /// Builds the level-up window over a dimmed layer. Text and amounts start empty and are filled
    /// through the fields stored on the UI component.
    /// </summary>
    private static void LevelUpPanel(Canvas canvas, LevelRankManagerUI ui)
    {
        var layout = UIFactory.Image(canvas, "Level Up Layout", Color.Black.WithAlpha(0.55f));
        layout.RectTransform.Stretch();
        ui.levelUpLayout = layout.GameObject;
        var panel = Modal(layout, "Level Up Panel", new Vector2(520, 320));
        ui.levelUpDescText = UIFactory.Text(panel, "Description", string.Empty, 30f, new Vector2(0, -110), new Vector2(480, 44));
        ui.levelUpDescText.Color = RankArt.Gold;
        ui.levelUpRewardText = UIFactory.Text(panel, "Reward Caption", string.Empty, 22f, new Vector2(0, -60), new Vector2(480, 32));
        ui.levelUpRewardText.Color = Color.White;
        // Coins and tickets each get a row object of their own, so a level that grants just one of
        // them can hide the other row, icon included.
        var coinRow = UIFactory.Rect(panel, "Coin Reward", new Vector2(-90, 0), new Vector2(160, 50));
        UIFactory.Image(coinRow, "Icon", Color.White, new Vector2(-45, 0), new Vector2(40, 40)).Sprite = CosmeticArt.Coin();
        ui.coinLevelUpRewardText = UIFactory.Text(coinRow, "Amount", string.Empty, 28f, new Vector2(25, 0), new Vector2(100, 40));
        ui.coinLevelUpRewardText.Color = RankArt.Gold;
        ui.coinLevelUpRewardLayout = coinRow.GameObject;
        var ticketRow = UIFactory.Rect(panel, "Ticket Reward", new Vector2(90, 0), new Vector2(160, 50));
        UIFactory.Image(ticketRow, "Icon", Color.White, new Vector2(-45, 0), new Vector2(40, 40)).Sprite = CosmeticArt.StarTicket();
        ui.ticketLevelUpRewardText = UIFactory.Text(ticketRow, "Amount", string.Empty, 28f, new Vector2(25, 0), new Vector2(100, 40));
        ui.ticketLevelUpRewardText.Color = Color.White;
        ui.ticketLevelUpRewardLayout = ticketRow.GameObject;
        var ok = ColouredButton(panel, "Close Button", "GREAT!", new Vector2(0, 105), new Vector2(160, 52), Leaf);
        // The button asks the UI component to play the panel out instead of hiding it at once; the
        // layer is then switched off by the callback given to PanelTweens.
        ok.OnClick.AddListener(() => ui.LevelUpPanelAnim(false));
        ui.levelUpPanel = PanelTweens(panel, () => layout.GameObject.SetActive(false));
        layout.GameObject.SetActive(false);
    }

    private static void SharePanel(Canvas canvas, LevelRankManagerUI ui)
    {
        // Both are x positions of the panel's centre. It is 340 wide, so at 460 it spans 290 to
        // 630, inside the right edge at 640, and at 900 it starts at 730, fully outside.
        const float shown = 460f, hidden = 900f;
        // Unlike the other panels this one stays active and is hidden by position alone, so a
        // wider panel needs a larger hidden x.
        var panel = UIFactory.Image(canvas, "Share Panel", Color.White, new Vector2(hidden, 220), new Vector2(340, 120));
        panel.Sprite = RankArt.Panel();
        UIFactory.Text(panel, "Header", "SHARE YOUR RESULT", 22f, new Vector2(0, -30), new Vector2(320, 30)).Color = RankArt.Gold;
        UIFactory.Text(panel, "Body", "Screenshot saved for sharing", 16f, new Vector2(0, 14), new Vector2(320, 26)).Color = Color.White;
        var tweens = panel.GameObject.AddComponent<TweenSet>();
        var rt = panel.RectTransform;
        // The target is absolute, so the panel ends in the right place even if the other slide was
        // cut short.
        tweens.Add("slide left", () => rt.AnchorMoveTo(new Vector2(shown, 220), 0.25f));
        tweens.Add("slide right", () => rt.AnchorMoveTo(new Vector2(hidden, 220), 0.25f));
        ui.sharePanel = tweens;
    }

    private static void SpectatorPanel(Canvas canvas, LevelRankManagerUI ui)
    {
        var panel = UIFactory.Image(canvas, "Spectator Panel", Color.FromBytes(25, 130, 196).WithAlpha(0.9f), new Vector2(-195, -240), new Vector2(460, 40));
        UIFactory.Text(panel, "Label", "YOU WATCHED THIS MATCH", 20f, Vector2.Zero, new Vector2(440, 32)).Color = Color.White;
        ui.spectatorPanel = panel.GameObject;
        // Off by default, so a player who took part does not see it; the UI component holds the
        // object to switch it on.
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes a centred panel with the common frame. It is left active, so hiding it, or the layer
    /// around it, is up to the caller.
    /// </summary>
    private static UIImage Modal(Component parent, string name, Vector2 size)
    {
        var panel = UIFactory.Image(parent, name, Color.White, Vector2.Zero, size);
        panel.Sprite = RankArt.Panel();
        return panel;
    }

    /// <summary>
    /// Gives a panel the four named tweens used for opening and closing. The names are the contract
    /// with the code that plays them, so they have to stay the same. The callback runs after "hide"
    /// alone, which is where each caller switches off its panel or layer.
    /// </summary>
    private static TweenSet PanelTweens(UIImage panel, Action onHidden)
    {
        var tweens = panel.GameObject.AddComponent<TweenSet>();
        var rt = panel.RectTransform;
        // The end of "show" starts "punch" by itself: the panel grows from 0.3 to 1 in 0.25
        // seconds, then jumps to 1.08 and settles in another 0.15, about 0.4 in total. The
        // callback reads the local when it runs, by which time "punch" has been added.
        tweens.Add("show", () => { rt.LocalScale = new Vector2(0.3f, 0.3f); return rt.ScaleTo(1f, 0.25f); }, () => tweens.Restart("punch"));
        tweens.Add("punch", () => { rt.LocalScale = new Vector2(1.08f, 1.08f); return rt.ScaleTo(1f, 0.15f); });
        tweens.Add("exit scale", () => rt.ScaleTo(0.3f, 0.2f));
        tweens.Add("hide", () => rt.ScaleTo(0.3f, 0.2f), onHidden);
        return tweens;
    }

    private static Button ColouredButton(Component parent, string name, string label, Vector2 position, Vector2 size, Color colour)
    {
        var button = UIFactory.Button(parent, name, label, position, size);
        // Relies on UIFactory.Button putting a UIImage on the button's own object; without one
        // this line would throw.
        button.GetComponent<UIImage>()!.Color = colour;
        return button;
    }

    // Development fallback: opened on its own (the --scene option, screenshots) the scene has no match behind it,
    // so it shows four sample results; a real match always carries its own.
    private static void FillSampleResults()
    {
        var game = GameManagerRemake.InstanceRemake;
        var costumes = CostumeStorage.Instance.GetDefaultCostumes();
        string[] owners = { "You", "Mira", "Bot Pip", "Bot Rook" };
        int[] names = { 6, 4, 2, 1 };
        // The loop runs over the owners, so the score array must have as many entries as there are
        // names. Four players fill the four podiums.
        for (int i = 0; i < owners.Length; i++)
        {
            // There may be fewer default costumes than players. The rest get null, which passes a
            // null costume id and falls back to a name such as "Player4".
            var costume = i < costumes.Count ? costumes[i] : null;
            // The numbers are spread so that different players lead different titles. The first
            // has 6 name points, 4 stomps and no falls; the last has 1 name point, 1 stomp, 3
            // falls and was stomped 6 times. Destroyed boxes run 1, 2, 0, 1, so the second player
            // leads there.
            var counter = new ActionCounter { namePoint = names[i], stomp = 4 - i, fall = i, stomped = i * 2, destroyBox = (i + 1) % 3 };
            var pillar = PillarStorage.Instance.GetDefaultPillarId();
            var board = ScoreboardStorage.Instance.GetDefaultScoreboardId();
            // The final argument is 1 for "You", 2 for "Mira" and 0 for both bots.
            game.AddPlayerGamplayData(new PlayerGameplayData(costume?.costume.costumeId, pillar, board, AvatarStorage.Instance.GetDefaultId(),
                FrameStorage.Instance.GetDefaultId(), counter, costume?.charName ?? "Player" + (i + 1), owners[i], i < 2 ? i + 1 : 0));
        }
    }
}
