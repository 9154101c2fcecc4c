/*
 * Builds the main menu in code: Build creates the canvas, the world behind it, the controls and
 * the pop-up panels. One MainMenuManagerUI is the shared state: builders store references in its
 * fields and attach its handlers to their buttons, so the reactions to clicks live there. Order
 * matters, because later steps read fields that earlier ones set, and MainMenuManager comes last
 * because it looks the UI up. On the canvas y grows downwards, so negative y is the upper half; in
 * the world it grows upwards. BuildPreview wraps Build to show one panel.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Menu;

namespace Nettlerun.Game.Content;

/// <summary>
/// "Main Menu": the dusk meadow, the player card, the counters, the three mode cards that start a quick match,
/// the private-room controls with their waiting strip, the side entries, and the pop-up panels.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Equal to MainMenuPlaceholderScene.Name, so the name alone does not tell the two scenes
    /// apart.
    /// </summary>
    public const string Name = "Main Menu";

    /// <summary>Entries whose screens are not in this build; each opens the coming-soon notice.</summary>
    public static readonly string[] LeftEntries = { "Shop", "Wardrobe", "Season Pass", "Daily Reward", "Events" };

    /// <summary>
    /// The length of this array also places Local Play and How to Play, which SideEntries puts
    /// below the last entry.
    /// </summary>
    public static readonly string[] RightEntries = { "Store Page", "Codes" };

    /// <summary>The survey the invitation after every third match opens (a stand-in address until the real one is set).</summary>
    public const string SurveyUrl = "https://example.com/nettlerun/survey";

    private static readonly Color Ink = MenuArt.Ink;

    /// <summary>
    /// Runs once per menu load and wires everything by reference. The scene argument is not read:
    /// the objects come from new GameObject and UIFactory, neither of which is given a scene here.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Kept in a local because its first selected object can only be set further down, once the
        // mode cards exist.
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UIFactory.Canvas("Main Menu Canvas");
        // The background lives in the world, so the running characters pass in front of it and behind the menu.
        BackgroundWorld();

        // The menu proper sits under its own rect with a CanvasGroup, while the pop-up panels hang
        // directly from the canvas. The UI can therefore dim or block the menu through
        // contentGroup without touching an open panel.
        var content = UIFactory.Rect(canvas, "Menu Content");
        content.Stretch();
        var contentGroup = content.GameObject.AddComponent<CanvasGroup>();

        // Created before any builder runs, since they fill its fields and bind its methods as
        // click handlers.
        var ui = canvas.GameObject.AddComponent<MainMenuManagerUI>();
        ui.contentGroup = contentGroup;
        // Every arrival at the menu puts a character whose costume trial has ended back into its default costume.
        canvas.GameObject.AddComponent<TrialCosmeticsManager>();

        var logo = UIFactory.Image(content, "Logo", Color.White, new Vector2(0, -262), new Vector2(330, 114));
        logo.Sprite = TitleArt.Logo();
        // Decoration only: it must not catch clicks meant for controls near it.
        logo.RaycastTarget = false;

        // These builders parent to content, not to the canvas, so they fall under the CanvasGroup
        // above. PlayerCard has to run before the profile panel is built, and Counters before the
        // curtain can show the currencies.
        PlayerCard(content, ui);
        Counters(content, ui);
        var cards = ModeCards(content, ui);
        RoomControls(content, ui);
        SideEntries(content, ui);

        // The panel builders return the outermost object of the panel, which is what gets switched
        // on and off, and not the card inside it.
        ui.joinRoomLayout = JoinRoomPanel(canvas, ui);
        ui.settingBoard = SettingsPanel(canvas, ui);
        ui.noticeLayout = NoticePanel(canvas, ui);
        ui.exitGameLayout = ExitPanel(canvas, ui);
        // Built open, so their controls wake up wired; hidden until called.
        ui.joinRoomLayout.SetActive(false);
        ui.settingBoard.SetActive(false);
        ui.noticeLayout.SetActive(false);
        ui.exitGameLayout.SetActive(false);

        // The profile panel is handed the same photo and frame images that PlayerCard stored in
        // ui, so it can update the card in the corner as well. Before PlayerCard has run, both
        // fields would still be unset.
        var profile = MainMenuPanels.Profile(canvas, ui, out var renameButton);
        profile.mainAvatar = ui.playerProfilePhoto;
        profile.mainFrame = ui.playerProfileFrame;
        // One rename panel serves two callers: the button inside the profile panel opens it, and
        // the name input panel receives it as an argument. It must exist before either is wired.
        var rename = MainMenuPanels.Rename(canvas);
        renameButton.OnClick.AddListener(rename.ShowPanel);
        MainMenuPanels.InputName(canvas, ui, rename);
        MainMenuPanels.HowToPlay(canvas, ui);
        MainMenuPanels.NewFeedback(canvas, ui, SurveyUrl);
        MainMenuPanels.Welcome(canvas, ui);
        MainMenuPanels.CoinPoolAds(canvas, ui);
        // Follows the same rule as the four panels above: build it active, then hide it.
        ui.confirmationPanel = LogoutPanel(canvas, ui);
        ui.confirmationPanel.SetActive(false);
        Toast(canvas);
        // The out argument writes the "Later" button straight into ui.cancelFeedbackBtn, so
        // FeedbackPanel does not set that field itself.
        ui.feedbackLayout = FeedbackPanel(canvas, ui, out ui.cancelFeedbackBtn);
        ui.feedbackLayout.SetActive(false);

        // ModeCards returns the Name Steal card. It becomes both the UI's first button and the
        // event system's first selection, so keyboard or gamepad navigation starts there.
        ui.firstButton = cards;
        events.FirstSelectedGameObject = cards.GameObject;
        StartupNotificationsContent.Install(canvas);
        ui.fadeTransition = LoadingScreenScene.BuildFade(canvas);
        ui.curtainTransition = Curtain(canvas, ui);
        // The UI and the background music player get the same loop; change both together or they
        // will disagree about which track belongs to the menu.
        ui.mainMenuBgm = MenuMusic.Loop;
        QXBackgroundMusic.Ensure(MenuMusic.Loop);

        // Adds the ground, spawn points and borders for the runners, which are laid out from the
        // same CameraSize that BackgroundWorld used for the camera.
        RunningCharacters();

        ui._adsCoinPool = AdOfferPanels.Build(canvas, content).Restore;
        TutorialLegs.BuildMenuLeg();

        // The controller sits beside the screen; it finds it on creation.
        canvas.GameObject.AddComponent<MainMenuManager>();
    }

    /// <summary>Development scenes for screenshots: the menu alone and with each of its panels open.</summary>
    public static readonly (string Name, Action<MainMenuManagerUI> Open)[] Previews =
    {
        ("Main Menu Preview", _ => { }),
        ("Main Menu Preview/Input Name", ui => ui.PlayInputNameLayoutAnim(false)),
        ("Main Menu Preview/How To Play", ui => ui.OnTutorialBtnClick()),
        ("Main Menu Preview/New Feedback", ui => ui.PlayNewFeedbackLayoutAnim()),
        ("Main Menu Preview/Welcome", ui => ui.PlayWelcomeLayoutAnim()),
        ("Main Menu Preview/Energy", ui => ui.OnEnergyBtnClick()),
    };

    /// <summary>The menu with sample season and event data when no store is attached, and the panel opened.</summary>
    public static void BuildPreview(Scene scene, Action<MainMenuManagerUI> open)
    {
        // Sample data has to be in place before Build, so that the season and event buttons find
        // it when they wake. With a store attached the data is left alone.
        if (SeasonPassSampleData.IsStandalone) SeasonPassSampleData.Fill();
        Build(scene);
        // A separate object does the opening, because the panel cannot be opened here: the menu's
        // components have not run a frame yet.
        new GameObject("Panel Preview").AddComponent<PanelPreview>().Open = open;
    }

    // Opens its panel once the menu's own first frame has wired it.
    private sealed class PanelPreview : Behaviour
    {
        /// <summary>
        /// Assigned right after AddComponent, well before the third Update reads it.
        /// </summary>
        public Action<MainMenuManagerUI>? Open;
        /// <summary>
        /// Counts this component's own updates, starting from zero.
        /// </summary>
        private int frames;

        protected override void Update()
        {
            // The increment comes first in the condition, so it runs on each update, while the
            // costly object search runs only when the count is exactly 3. There is one attempt: if
            // no MainMenuManagerUI is found on that frame, the count moves past 3 and the panel
            // stays closed.
            if (++frames != 3 || Objects.FindObjectOfType<MainMenuManagerUI>() is not { } ui) return;
            Open?.Invoke(ui);
        }
    }

    /// <summary>
    /// Builds the card in the upper left and hands its texts and images to ui, which supplies their
    /// content; the texts start empty. The whole card is one button that opens the profile.
    /// </summary>
    private static void PlayerCard(RectTransform parent, MainMenuManagerUI ui)
    {
        var cardButton = UIFactory.Button(parent, "Player Card", null, new Vector2(-470, -282), new Vector2(320, 118));
        var card = cardButton.Image!;
        card.Sprite = MenuArt.Panel();
        card.Color = Color.White;
        cardButton.OnClick.AddListener(ui.OnProfileBtnClick);
        var photo = UIFactory.Image(card, "Player Photo", Color.White, new Vector2(-100, 0), new Vector2(92, 92));
        photo.PreserveAspect = true;
        ui.playerProfilePhoto = photo;
        // The photo and the ring lie on top of the card button, so they let clicks pass through to
        // it.
        photo.RaycastTarget = false;
        var ring = UIFactory.Image(card, "Photo Frame", Color.White, new Vector2(-100, 0), new Vector2(104, 104));
        ring.Sprite = MenuArt.AvatarRing();
        ring.RaycastTarget = false;
        ui.playerProfileFrame = ring;

        var name = UIFactory.Text(card, "Player Name", string.Empty, 26f, new Vector2(50, -26), new Vector2(190, 34));
        name.Alignment = TextAnchor.MiddleLeft;
        ui.playerName = name;
        // The text's own colour is not set here; the UI is given the normal name colour and
        // applies it.
        ui.playerNameColour = Ink;

        var badge = UIFactory.Image(card, "Level Badge", MenuArt.Gold, new Vector2(-30, 22), new Vector2(56, 30));
        var level = UIFactory.Text(badge, "Player Level", string.Empty, 20f, Vector2.Zero, new Vector2(52, 30));
        level.Color = Ink;
        ui.playerLevel = level;

        var track = UIFactory.Image(card, "Exp Track", Color.FromBytes(220, 210, 240), new Vector2(66, 20), new Vector2(120, 14));
        // The fill is drawn as a horizontal fraction of the track, so progress is shown by
        // changing its fill amount and not its width. Without the Filled type the amount would
        // have no effect and the bar would look full.
        var fill = UIFactory.Image(track, "Exp Bar", MenuArt.Leaf);
        fill.RectTransform.Stretch(2f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        ui.expBar = fill;
        var exp = UIFactory.Text(card, "Player Exp", string.Empty, 14f, new Vector2(66, 38), new Vector2(120, 16));
        exp.Color = Ink.WithAlpha(0.75f);
        ui.playerExp = exp;
    }

    /// <summary>
    /// Builds the energy, ticket and coin pills. CurrencyManagerUI gets the pill objects and two of
    /// the value texts, while the energy value and its cooldown go to the main UI.
    /// </summary>
    private static void Counters(RectTransform parent, MainMenuManagerUI ui)
    {
        var currencies = parent.GameObject.AddComponent<CurrencyManagerUI>();
        ui.currencies = currencies;
        currencies._coinPool = Counter(parent, "Energy", MenuArt.Energy(), new Vector2(150, -300), out var energy);
        // Only the energy pill is made clickable; the Button is added to the finished pill, so
        // Counter itself stays free of click handling.
        currencies._coinPool.AddComponent<Button>().OnClick.AddListener(ui.OnEnergyBtnClick);
        ui.energy = energy;
        var cooldown = UIFactory.Text(parent, "Energy Cooldown", string.Empty, 15f, new Vector2(150, -268), new Vector2(150, 20));
        cooldown.Color = Color.White.WithAlpha(0.85f);
        ui.energyCooldown = cooldown;
        // The out argument fills the manager's text field directly, while the returned pill object
        // goes into the matching object field.
        currencies._ticket = Counter(parent, "Star Tickets", CosmeticArt.StarTicket(), new Vector2(330, -300), out currencies.ticketText);
        currencies._coin = Counter(parent, "Coins", CosmeticArt.Coin(), new Vector2(510, -300), out currencies.coinText);

        var buff = UIFactory.Image(parent, "Free Buff Icon", MenuArt.Leaf, new Vector2(150, -236), new Vector2(150, 26));
        var buffText = UIFactory.Text(buff, "Text", "2x EXP HOT TIME", 15f);
        buffText.RectTransform.Stretch();
        buffText.Color = Ink;
        // The component sits on the parent and not on the icon, because the icon starts inactive
        // and a component on an inactive object gets no updates with which to show itself again.
        var icon = parent.GameObject.AddComponent<FreeBuffIcon>();
        icon._icon = buff.GameObject;
        buff.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes one pill with an icon on the left and a number on the right. The caller gets the pill
    /// object to show or hide and, through value, the text to update; until then it reads "0".
    /// </summary>
    private static GameObject Counter(RectTransform parent, string name, Sprite iconSprite, Vector2 position, out UIText value)
    {
        var pill = UIFactory.Image(parent, name + " Counter", Color.White, position, new Vector2(160, 44));
        pill.Sprite = MenuArt.Pill();
        var icon = UIFactory.Image(pill, "Icon", Color.White, new Vector2(-60, 0), new Vector2(38, 38));
        icon.Sprite = iconSprite;
        icon.PreserveAspect = true;
        value = UIFactory.Text(pill, "Value", "0", 22f, new Vector2(16, 0), new Vector2(110, 36));
        value.Color = Color.White;
        return pill.GameObject;
    }

    /// <summary>
    /// Lays out three cards 220 wide at x = -260, 0 and 260, which leaves gaps of 40. The first is
    /// returned to serve as the initial selection.
    /// </summary>
    private static Button ModeCards(RectTransform parent, MainMenuManagerUI ui)
    {
        var first = ModeCard(parent, ui, "Name Card", "NAME STEAL", "Grab the letters!", MenuArt.StealColour, LetterArt.Tile, -260);
        ModeCard(parent, ui, "Kaboom Card", "KABOOM", "Pass the bomb!", MenuArt.BombColour, BombArt.BombFrames()[0], 0);
        ModeCard(parent, ui, "Chest Card", "TREASURE", "Hold the chest!", MenuArt.ChestColour, ChestArt.Chest, 260);
        var hint = UIFactory.Text(parent, "Quick Match Hint", "Pick a card for a quick match: the host's lobby draws the mode.", 18f, new Vector2(0, 178), new Vector2(700, 26));
        hint.Color = Color.White.WithAlpha(0.85f);
        return first;
    }

    /// <summary>
    /// The colour is used twice: for the card's art and for the text on the play strip, so the two
    /// match.
    /// </summary>
    private static Button ModeCard(RectTransform parent, MainMenuManagerUI ui, string name, string title, string line, Color colour, Sprite art, float x)
    {
        var button = UIFactory.Button(parent, name, null, new Vector2(x, 10), new Vector2(220, 300));
        // The sprite is already drawn in the card's colour. The white tint leaves it unchanged,
        // whereas tinting with the colour again would darken it.
        button.Image!.Sprite = MenuArt.ModeCard(colour);
        button.Image.Color = Color.White;
        var picture = UIFactory.Image(button, "Art", Color.White, new Vector2(0, -50), new Vector2(140, 140));
        picture.Sprite = art;
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var heading = UIFactory.Text(button, "Title", title, 26f, new Vector2(0, 62), new Vector2(200, 34));
        heading.Color = Color.White;
        var sub = UIFactory.Text(button, "Line", line, 18f, new Vector2(0, 92), new Vector2(200, 24));
        sub.Color = Ink;
        // Looks like a button but is only a picture: it passes clicks through, so the whole card
        // acts as one target.
        var play = UIFactory.Image(button, "Play", Color.White, new Vector2(0, 124), new Vector2(150, 32));
        play.RaycastTarget = false;
        var playText = UIFactory.Text(play, "Text", "QUICK MATCH", 17f);
        playText.RectTransform.Stretch();
        playText.Color = colour;
        // The three cards share one handler and pass no mode, so the choice of card does not reach
        // it. The hint under the cards tells the player the same.
        button.OnClick.AddListener(ui.OnModeCardClick);
        return button;
    }

    /// <summary>
    /// Builds two alternatives for the same spot: the create and join buttons, and the strip shown
    /// while matchmaking. Both objects are given to ui so that it can swap them.
    /// </summary>
    private static void RoomControls(RectTransform parent, MainMenuManagerUI ui)
    {
        var row = UIFactory.Rect(parent, "Room Buttons", new Vector2(0, 250), new Vector2(560, 70));
        var create = Pill(row, "Create Room Button", "Create Private Room", new Vector2(-140, 0), new Vector2(260, 60), Color.FromBytes(131, 56, 236), Color.White);
        create.OnClick.AddListener(ui.OnCreateRoomBtnClick);
        var join = Pill(row, "Join Room Button", "Join by Code", new Vector2(140, 0), new Vector2(260, 60), MenuArt.Cream, Ink);
        join.OnClick.AddListener(ui.OnJoinRoomBtnClick);
        ui.roomButtons = row.GameObject;

        // Same position and width as the button row, so the two must not be visible together; the
        // strip therefore starts hidden at the end of this method.
        var waiting = UIFactory.Image(parent, "Matchmaking Layout", Color.White, new Vector2(0, 250), new Vector2(560, 76));
        waiting.Sprite = MenuArt.Pill();
        var text = UIFactory.Text(waiting, "Text", string.Empty, 24f, new Vector2(-80, 0), new Vector2(360, 40));
        text.Color = Color.White;
        ui.matchMakingText = text;
        var cancel = Pill(waiting, "Matchmaking Cancel Button", "Cancel", new Vector2(190, 0), new Vector2(140, 52), MenuArt.BombColour, Color.White);
        cancel.OnClick.AddListener(ui.OnMatchmakingCancelBtnClick);
        ui.matchMakingCancelBtn = cancel;
        ui.matchMakingLayout = waiting.GameObject;
        waiting.GameObject.SetActive(false);
    }

    /// <summary>
    /// Fills the left and right columns with buttons 54 high at steps of 68, leaving 14 between
    /// neighbours.
    /// </summary>
    private static void SideEntries(RectTransform parent, MainMenuManagerUI ui)
    {
        for (int i = 0; i < LeftEntries.Length; i++)
        {
            // Copied to a local inside the loop because the click handler runs long after it. A
            // lambda over i would see the final value, which is past the end of the array; the
            // copy keeps each button tied to its own entry.
            string entry = LeftEntries[i];
            var button = Pill(parent, entry + " Button", entry, new Vector2(-548, -150 + i * 68), new Vector2(170, 54), Color.FromBytes(255, 255, 255, 225), Ink);
            button.OnClick.AddListener(() => ui.OnComingSoonClick(entry));
            // The extras are chosen by comparing the entry with the scene names. If a label in
            // LeftEntries and the matching scene name drift apart, the button still works but
            // loses its badge or countdown.
            if (entry == SeasonPassScene.Name) SeasonBadge(parent, button);
            else if (entry == EventsScene.Name) EventCountdown(parent, button);
        }
        // Settings takes the first slot at -150, and the entries follow from -82 on, one step
        // lower.
        var settings = Pill(parent, "Setting Button", "Settings", new Vector2(548, -150), new Vector2(170, 54), Color.FromBytes(255, 255, 255, 225), Ink);
        settings.OnClick.AddListener(ui.OnSettingBtnClick);
        for (int i = 0; i < RightEntries.Length; i++)
        {
            string entry = RightEntries[i];
            var button = Pill(parent, entry + " Button", entry, new Vector2(548, -82 + i * 68), new Vector2(170, 54), Color.FromBytes(255, 255, 255, 225), Ink);
            button.OnClick.AddListener(() => ui.OnComingSoonClick(entry));
        }
        // Placed by the number of entries: with two, Local Play lands at -82 + 2 * 68 = 54 and How
        // to Play at -14 + 2 * 68 = 122. That is level with the last of the five left entries,
        // -150 + 4 * 68 = 122.
        var local = Pill(parent, "Local Play Button", "Local Play", new Vector2(548, -82 + RightEntries.Length * 68), new Vector2(170, 54), MenuArt.Cream, Ink);
        local.OnClick.AddListener(ui.OnLocalPlayClick);
        var howTo = Pill(parent, "How To Play Button", "How to Play", new Vector2(548, -14 + RightEntries.Length * 68), new Vector2(170, 54), Color.FromBytes(255, 255, 255, 225), Ink);
        howTo.OnClick.AddListener(ui.OnTutorialBtnClick);
    }

    /// <summary>The season button's level star, experience bar, claim badge and end-of-season notice.</summary>
    private static void SeasonBadge(RectTransform content, Button button)
    {
        // Lives on the menu content, not on the button, and is given the parts it controls. It
        // keeps running whichever of them are hidden.
        var badge = content.GameObject.AddComponent<SeasonPassMenuButton>();
        badge._seasonPassButtonMenu = button.GameObject;
        // The label keeps its place: without a season in force the button looks like its neighbours.
        var group = UIFactory.Rect(button, "Season Level", Vector2.Zero, new Vector2(170, 54));
        badge._levelGroup = group.GameObject;
        // Centred at x = 96 and 48 wide, the star spans 72 to 120. The button ends at 85, so the
        // star hangs over its right edge.
        var star = UIFactory.Image(group, "Level Star", Color.White, new Vector2(96, -2), new Vector2(48, 48));
        star.Sprite = SeasonPassArt.StarOn();
        star.RaycastTarget = false;
        badge._playerLevelMenu = UIFactory.Text(star, "Level", "0", 17f, new Vector2(0, 3), new Vector2(40, 22));
        badge._playerLevelMenu.Color = Ink;
        var track = UIFactory.Image(group, "Exp Track", Ink.WithAlpha(0.15f), new Vector2(0, 14), new Vector2(120, 6));
        track.RaycastTarget = false;
        var fill = UIFactory.Image(track, "Exp Bar", MenuArt.Leaf);
        fill.RectTransform.Stretch(1f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        badge._expBarMenu = fill;
        // Straddles the button's lower edge: it spans 24 to 42 below the centre, and the button
        // ends at 27. It starts hidden, with empty text for the badge component to fill.
        var notice = UIFactory.Image(button, "Season Expired Notice", MenuArt.BombColour, new Vector2(0, 33), new Vector2(150, 18));
        notice.RaycastTarget = false;
        badge._seasonButtonExpiredText = UIFactory.Text(notice, "Text", string.Empty, 12f);
        badge._seasonButtonExpiredText.RectTransform.Stretch();
        badge._seasonButtonExpiredText.Color = Color.White;
        badge._seasonButtonExpiredInfo = notice.GameObject;
        notice.GameObject.SetActive(false);
        badge._notifClaimMainMenu = ClaimDot(button);
    }

    /// <summary>The event button's time left, on a chip under its label; the button shows only while the event runs.</summary>
    private static void EventCountdown(RectTransform content, Button button)
    {
        // Placed on the content because the component shows and hides the button itself. On the
        // button, it would stop running the first time it hid it.
        var countdown = content.GameObject.AddComponent<EventMenuButton>();
        countdown._eventMenuButton = button.GameObject;
        // Looked up before the chip adds a second text under this button, so the search can only
        // find the label. The label then moves up and shrinks to make room for the chip.
        var label = button.GetComponentInChildren<UIText>(includeInactive: true)!;
        label.RectTransform.AnchoredPosition = new Vector2(0, -10);
        label.FontSize = 18f;
        var chip = UIFactory.Image(button, "Ends In Chip", SeasonPassArt.Lantern.WithAlpha(0.25f), new Vector2(0, 13), new Vector2(120, 18));
        chip.RaycastTarget = false;
        countdown._eventMenuEndsInText = UIFactory.Text(chip, "Ends In", string.Empty, 13f);
        countdown._eventMenuEndsInText.RectTransform.Stretch();
        countdown._eventMenuEndsInText.Color = Ink;
    }

    /// <summary>
    /// Builds the round "!" marker and returns it hidden. At x = 116, y = -24 it sits on the upper
    /// right corner of the level star, outside the button's own area, and it takes no clicks.
    /// </summary>
    private static GameObject ClaimDot(Button button)
    {
        var ring = UIFactory.Image(button, "Claim Badge", Color.White, new Vector2(116, -24), new Vector2(20, 20));
        ring.RaycastTarget = false;
        var dot = UIFactory.Image(ring, "Dot", MenuArt.BombColour, Vector2.Zero, new Vector2(14, 14));
        dot.RaycastTarget = false;
        var mark = UIFactory.Text(dot, "Mark", "!", 12f);
        mark.RectTransform.Stretch();
        mark.Color = Color.White;
        ring.GameObject.SetActive(false);
        return ring.GameObject;
    }

    /// <summary>
    /// The common button of the menu, also open to other classes of the assembly. It makes a
    /// standard button, then replaces its background and restyles its label; the caller adds the
    /// click handler.
    /// </summary>
    internal static Button Pill(Component parent, string name, string label, Vector2 position, Vector2 size, Color colour, Color textColour)
    {
        var button = UIFactory.Button(parent, name, label, position, size);
        // The chip is generated for this exact size and colour, so it needs no stretching, and the
        // white tint keeps its colours as drawn.
        button.Image!.Sprite = MenuButtonArt.Chip(size, colour);
        button.Image.Color = Color.White;
        var text = button.GetComponentInChildren<UIText>(includeInactive: true)!;
        text.FontSize = 22f;
        text.Color = textColour;
        // Centred on the chip's face, above its lip.
        text.RectTransform.AnchoredPosition = new Vector2(0, -2.5f);
        return button;
    }

    /// <summary>
    /// Forwards to the shared card builder so that these panels match those of MainMenuPanels. It
    /// returns the inner card to fill and, through layout, the object to show or hide.
    /// </summary>
    private static RectTransform Card(Canvas canvas, string name, Vector2 size, string title, out GameObject layout)
        => MainMenuPanels.Card(canvas, name, size, title, out layout);

    /// <summary>
    /// Builds the code entry panel. The typed code is not passed along by either trigger: the
    /// handler has to read it from ui.inputField, which is set here.
    /// </summary>
    private static GameObject JoinRoomPanel(Canvas canvas, MainMenuManagerUI ui)
    {
        var card = Card(canvas, "Join Room", new Vector2(560, 300), "Join a Private Room", out var layout);
        var fieldImage = UIFactory.Image(card, "Code Field", Color.White, new Vector2(0, -10), new Vector2(320, 60));
        var field = fieldImage.GameObject.AddComponent<InputField>();
        var fieldText = UIFactory.Text(fieldImage, "Text", string.Empty, 32f);
        fieldText.RectTransform.Stretch(10f);
        fieldText.Color = Ink;
        var placeholder = UIFactory.Text(fieldImage, "Placeholder", "ROOM CODE", 28f);
        placeholder.RectTransform.Stretch(10f);
        placeholder.Color = Ink.WithAlpha(0.35f);
        field.TextComponent = fieldText;
        field.Placeholder = placeholder;
        // Tied to the length constant of the room name generator, so the field accepts exactly as
        // many characters as a generated code has, even if that length changes.
        field.CharacterLimit = Online.RandomRoomName.LENGTH;
        // Submitting from the keyboard runs the same handler as the Join button; the text argument
        // is dropped.
        field.OnSubmitText.AddListener(_ => ui.OnJoinRoomEnterBtn());
        ui.inputField = field;
        var join = Pill(card, "Join Button", "Join", new Vector2(-100, 90), new Vector2(170, 56), Color.FromBytes(131, 56, 236), Color.White);
        join.OnClick.AddListener(ui.OnJoinRoomEnterBtn);
        var cancel = Pill(card, "Cancel Button", "Cancel", new Vector2(100, 90), new Vector2(170, 56), Color.FromBytes(220, 214, 236), Ink);
        cancel.OnClick.AddListener(ui.OnJoinRoomCancelBtnClick);
        return layout;
    }

    /// <summary>
    /// Builds the music slider, the two account link buttons, and the log out and close buttons.
    /// The slider and link buttons are stored in ui so it can reflect the current state in them.
    /// </summary>
    private static GameObject SettingsPanel(Canvas canvas, MainMenuManagerUI ui)
    {
        var card = Card(canvas, "Setting Board", new Vector2(680, 420), "Settings", out var layout);
        var soft = Color.FromBytes(236, 230, 250);
        var label = UIFactory.Text(card, "Music Label", "Music", 24f, new Vector2(-220, -100), new Vector2(120, 36));
        label.Color = Ink;
        var track = UIFactory.Image(card, "Music Slider", Color.FromBytes(220, 210, 240), new Vector2(70, -100), new Vector2(380, 18));
        var slider = track.GameObject.AddComponent<Slider>();
        var fill = UIFactory.Image(track, "Fill", MenuArt.Leaf);
        fill.RectTransform.Stretch();
        slider.FillRect = fill.RectTransform;
        var handle = UIFactory.Image(track, "Handle", MenuArt.Gold, Vector2.Zero, new Vector2(30, 30));
        slider.HandleRect = handle.RectTransform;
        // The range is set before the value, and the listener is added only after both. Setting
        // the slider to 1 here therefore does not reach the volume handler and cannot overwrite a
        // stored setting.
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = 1f;
        slider.OnValueChanged.AddListener(ui.OnBGMSLiderValueChange);
        ui.bgmSlider = slider;

        var account = UIFactory.Text(card, "Account Label", "Account", 24f, new Vector2(-220, -20), new Vector2(120, 36));
        account.Color = Ink;
        var google = Pill(card, "Google Link Button", "Link Google", new Vector2(-25, -20), new Vector2(180, 50), Color.White, Ink);
        google.OnClick.AddListener(ui.OnGoogleLinkClickBtn);
        ui.GoogleLinkBtn = google;
        var facebook = Pill(card, "Facebook Link Button", "Link Facebook", new Vector2(185, -20), new Vector2(210, 50), Color.FromBytes(66, 103, 178), Color.White);
        facebook.OnClick.AddListener(ui.OnFacebookLinkClickBtn);
        ui.FBLinkBtn = facebook;
        var note = UIFactory.Text(card, "Account Note", "Link an account to keep your progress on any device.", 16f, new Vector2(70, 24), new Vector2(560, 24));
        note.Color = Ink.WithAlpha(0.6f);

        var logout = Pill(card, "Logout Button", "Log Out", new Vector2(-110, 130), new Vector2(180, 56), soft, Ink);
        logout.OnClick.AddListener(ui.OnLogoutClick);
        var close = Pill(card, "Close Button", "Close", new Vector2(110, 130), new Vector2(180, 56), Color.FromBytes(131, 56, 236), Color.White);
        close.OnClick.AddListener(ui.OnSettingCloseBtnClick);
        return layout;
    }

    /// <summary>
    /// A reusable message box: the message is empty here and is written through ui.noticeText
    /// before the panel is shown.
    /// </summary>
    private static GameObject NoticePanel(Canvas canvas, MainMenuManagerUI ui)
    {
        var card = Card(canvas, "Notice", new Vector2(520, 280), "Nettlerun", out var layout);
        var text = UIFactory.Text(card, "Message", string.Empty, 26f, new Vector2(0, -6), new Vector2(460, 100));
        text.Color = Ink;
        text.Wrap = true;
        ui.noticeText = text;
        var ok = Pill(card, "OK Button", "OK", new Vector2(0, 84), new Vector2(170, 56), Color.FromBytes(131, 56, 236), Color.White);
        ok.OnClick.AddListener(ui.OnNoticeCloseBtnClick);
        ui.noticeCloseBtn = ok;
        // Occupies the same place as OK, so only one of the two should be visible at a time. OK is
        // the default and Retry starts hidden.
        var retry = Pill(card, "Retry Button", "Retry", new Vector2(0, 84), new Vector2(170, 56), MenuArt.ChestColour, Ink);
        retry.OnClick.AddListener(ui.OnRetryBtnClick);
        ui.retryBtn = retry;
        retry.GameObject.SetActive(false);
        return layout;
    }

    /// <summary>
    /// Asks before quitting. The "Stay" button is stored in ui, which lets the UI give it the
    /// focus; quitting needs no stored reference because its handler is bound here.
    /// </summary>
    private static GameObject ExitPanel(Canvas canvas, MainMenuManagerUI ui)
    {
        var card = Card(canvas, "Exit Game", new Vector2(520, 260), "Leave Nettlerun?", out var layout);
        var quit = Pill(card, "Exit Confirm Button", "Quit", new Vector2(-100, 60), new Vector2(170, 56), MenuArt.BombColour, Color.White);
        quit.OnClick.AddListener(ui.OnExitGameConfirmBtnClick);
        var stay = Pill(card, "Exit Cancel Button", "Stay", new Vector2(100, 60), new Vector2(170, 56), Color.FromBytes(131, 56, 236), Color.White);
        stay.OnClick.AddListener(ui.OnExitGameCancelBtnClick);
        ui.exitCancelBtn = stay;
        return layout;
    }

    /// <summary>
    /// Built to the same measures as the exit panel, but with its own handlers. The "Stay" button
    /// is kept as confirmationNoBtn.
    /// </summary>
    private static GameObject LogoutPanel(Canvas canvas, MainMenuManagerUI ui)
    {
        var card = Card(canvas, "Logout", new Vector2(520, 260), "Log out of Nettlerun?", out var layout);
        var yes = Pill(card, "Logout Yes Button", "Log Out", new Vector2(-100, 60), new Vector2(170, 56), MenuArt.BombColour, Color.White);
        yes.OnClick.AddListener(ui.OnYesLogoutClick);
        var no = Pill(card, "Logout No Button", "Stay", new Vector2(100, 60), new Vector2(170, 56), Color.FromBytes(131, 56, 236), Color.White);
        no.OnClick.AddListener(ui.OnNoLogoutClick);
        ui.confirmationNoBtn = no;
        return layout;
    }

    private static void Toast(Canvas canvas)
    {
        var holder = UIFactory.Rect(canvas, "Toast", new Vector2(0, 300), new Vector2(420, 48));
        // The component goes on the holder, which stays active, while only the box inside is
        // hidden. It can thus keep time and bring the box back.
        var toast = holder.GameObject.AddComponent<MenuToast>();
        var box = UIFactory.Image(holder, "Toast Box", MenuArt.Ink.WithAlpha(0.9f), Vector2.Zero, new Vector2(420, 48));
        box.Sprite = MenuArt.Pill();
        box.RaycastTarget = false;
        var text = UIFactory.Text(box, "Text", string.Empty, 20f);
        text.RectTransform.Stretch();
        text.Color = Color.White;
        toast.box = box.GameObject;
        toast.text = text;
        box.GameObject.SetActive(false);
    }

    /// <summary>
    /// Length in seconds of both the opening and the closing movement.
    /// </summary>
    private const float CurtainSeconds = 0.45f;

    /// <summary>The curtain that drops before the lobby loads and lifts when the menu is reached from a match.</summary>
    private static Startup.AnimMainMenuTransition Curtain(Canvas canvas, MainMenuManagerUI ui)
    {
        // The transition object and its overlay canvas are separate from the menu canvas, which is
        // handed over as mainMenuCanvas. Switching the menu canvas off or on therefore does not
        // take the curtain with it.
        var holder = new GameObject("Curtain Transition");
        var transition = holder.AddComponent<Startup.AnimMainMenuTransition>();
        var overlay = UIFactory.Canvas("Menu Curtain Canvas", sortingOrder: 100);
        transition.openingTransition = CurtainPart(overlay, "Opening Curtain", transition, opening: true);
        transition.closingTransition = CurtainPart(overlay, "Closing Curtain", transition, opening: false);
        transition.mainMenuCanvas = canvas.GameObject;
        // Reads ui.currencies when called and not when wired, and does nothing if the field is
        // null.
        transition.ShowOnMainMenu = () => ui.currencies?.ShowOnMainMenu();
        return transition;
    }

    /// <summary>
    /// Makes one full-screen cover with its own single-clip animator. Opening and closing get
    /// separate covers that differ only in curve, end event and trigger.
    /// </summary>
    private static GameObject CurtainPart(Canvas overlay, string name, Startup.AnimMainMenuTransition transition, bool opening)
    {
        var cover = UIFactory.Image(overlay, name, Color.FromBytes(142, 22, 46));
        cover.RectTransform.Stretch();
        // Scaling works about the pivot, so y = 0 pins one horizontal edge and the cover folds
        // towards it. With a centred pivot it would shrink to a line across the middle.
        cover.RectTransform.Pivot = new Vector2(0.5f, 0f);
        // Sits on the same object as the Animator, because the clip's end event is delivered by
        // method name to the components there; it passes the event on to the transition.
        var relay = cover.GameObject.AddComponent<Startup.AnimTransationEvent>();
        relay._animTransition = transition;
        // Opening scales from 1, fully covered, to 0; closing runs from 0 to 1. Both are linear,
        // so after 0.225 of the 0.45 seconds the cover stands at half height.
        var curve = opening ? AnimationCurve.Linear(0, 1, CurtainSeconds, 0) : AnimationCurve.Linear(0, 0, CurtainSeconds, 1);
        // The event is matched by name at run time. Using nameof makes a renamed method follow
        // along or fail to compile, where a plain string would silently stop matching.
        string end = opening ? nameof(Startup.AnimTransationEvent.CallOpeningEvent) : nameof(Startup.AnimTransationEvent.CallClosingEvent);
        var clip = new AnimationClip(name).WithCurve(AnimatedProperty.ScaleY, curve).WithEndEvent(end);
        // Both triggers are declared on both controllers, though only the matching one starts a
        // movement. Idle has no clip and comes first, so the cover rests until it is triggered.
        var controller = new AnimatorController(name).AddTrigger(Startup.AnimationTransition.OpenTrigger).AddTrigger(Startup.AnimationTransition.CloseTrigger);
        controller.AddState("Idle");
        controller.AddState("Play", clip);
        controller.AddAnyStateTransition("Play").When(opening ? Startup.AnimationTransition.OpenTrigger : Startup.AnimationTransition.CloseTrigger);
        var animator = cover.GameObject.AddComponent<Animator>();
        // Runs on unscaled time, so the curtain still finishes, and its end event still fires,
        // when the game's time scale is zero.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = controller;
        // Hidden until the transition activates it; otherwise the opaque cover would hide the menu
        // from the start.
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }

    /// <summary>Half the world's height on screen: a character one unit tall stands 60 pixels high.</summary>
    public const float CameraSize = 6f;

    /// <summary>
    /// World height of the surface the runners stand on. The view ends at -6, so 0.28 units of
    /// ground, about 17 pixels at 60 per unit, show beneath their feet.
    /// </summary>
    public const float GroundTop = -5.72f;

    /// <summary>
    /// Creates the main camera and one backdrop sprite. The camera carries the main camera tag so
    /// that lookups by tag can find it.
    /// </summary>
    private static void BackgroundWorld()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = MenuArt.Night;
        var background = new GameObject("Background");
        var sprite = background.AddComponent<SpriteRenderer>();
        sprite.Sprite = MenuArt.Background();
        // Covers a 16:9 view exactly: 12 units high and 12 * 16 / 9, about 21.33, wide. On a wider
        // screen the camera's background colour shows at the sides.
        sprite.Size = new Vector2(CameraSize * 2f * 16f / 9f, CameraSize * 2f);
        // A low order keeps the backdrop behind the runners' sprites.
        sprite.SortingOrder = -100;
    }

    /// <summary>
    /// Sets the stage for the characters that run across the bottom of the menu: a floor, a spawn
    /// point beyond either edge, a trigger zone further out, and the templates to spawn from.
    /// </summary>
    private static void RunningCharacters()
    {
        // Has to come first, since the ground below is put on one of these layers.
        Nettlerun.Platformer.KitLayers.Define();
        // Half the width of a 16:9 view, about 10.67 units. The spawn points and borders are
        // measured from it, so they stay off screen at that ratio.
        float halfWidth = CameraSize * 16f / 9f;
        var ground = new GameObject("Runner Ground") { Layer = Nettlerun.Platformer.KitLayers.Platforms, Tag = "Platform" };
        // The box is 1 unit high and centred on its position, so moving it down by 0.5 puts its
        // upper face exactly at GroundTop.
        ground.Transform.Position = new Vector3(0, GroundTop - 0.5f, 0);
        // The extra 8 units give 4 on either side, so the floor reaches about 14.67. That is
        // beyond the outer face of the borders at about 13.77, and a runner still has ground when
        // it meets one.
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(halfWidth * 2f + 8f, 1f);

        var manager = new GameObject("Running Characters").AddComponent<MainMenuRunningCharacterManager>();
        var container = new GameObject("Runners");
        manager._characterContainer = container.Transform;
        // The spawn points lie at about 11.47 from the centre, 0.8 outside the view, so a runner
        // does not pop up in sight.
        manager._leftSpawnPoint = Point("Left Spawn", -halfWidth - 0.8f);
        manager._rightSpawnPoint = Point("Right Spawn", halfWidth + 0.8f);
        // Centred at about 13.27 and 1 unit wide, a zone begins near 12.77. That is 1.3 units
        // beyond the spawn point, so the two do not coincide.
        Border("Left Border", -halfWidth - 2.6f);
        Border("Right Border", halfWidth + 2.6f);
        var templates = EngineRuntime.Current.Templates;
        foreach (var entry in CharacterTemplates.Roster)
        {
            // A roster character without a registered template is skipped, so the list can be
            // shorter than the roster, or even empty.
            var template = templates.Get(CharacterTemplates.Folder + entry.charName);
            if (template is not null) manager._characterTemplateList.Add(template);
        }
        // A static hook, assigned anew on each build. The lambda is static and captures nothing,
        // so it does not keep objects of an unloaded menu alive.
        MainMenuCharacterRun.Dress = static (runner, charName, costumeId) =>
        {
            // Finds the roster entry by name and passes on the result of SetCostume. An unknown
            // name gives false and leaves the runner as it is.
            foreach (var entry in CharacterTemplates.Roster)
                if (entry.charName == charName) return CharacterTemplates.SetCostume(runner, entry, costumeId);
            return false;
        };
    }

    /// <summary>
    /// Makes an empty marker 0.05 above the ground, so that a runner starts just clear of the floor
    /// and not inside it.
    /// </summary>
    private static Transform Point(string name, float x)
    {
        var point = new GameObject(name);
        point.Transform.Position = new Vector3(x, GroundTop + 0.05f, 0);
        return point.Transform;
    }

    /// <summary>
    /// Makes an invisible zone at one end of the track. It spans 4 units in height around GroundTop
    /// + 1, from 1 below the surface to 3 above it, so a small hop does not carry a runner over.
    /// </summary>
    private static void Border(string name, float x)
    {
        var zone = new GameObject(name);
        zone.Transform.Position = new Vector3(x, GroundTop + 1f, 0);
        var box = zone.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 4f);
        // As a trigger it reports contact without blocking, so runners pass into it and
        // MainMenuBorderTrigger can react.
        box.IsTrigger = true;
        zone.AddComponent<MainMenuBorderTrigger>();
    }

    /// <summary>The review prompt: "Yes" opens the rating dialog, "Later" asks again after three more matches.</summary>
    private static GameObject FeedbackPanel(Canvas canvas, MainMenuManagerUI ui, out Button later)
    {
        var card = Card(canvas, "Feedback", new Vector2(600, 300), "Enjoying Nettlerun?", out var layout);
        // Added to the UI's object and not to the panel, so it stays active while the panel is
        // hidden. The three answers are bound to it, and it gets the UI reference to act on the
        // menu.
        var review = ui.GameObject.AddComponent<AndroidReviewManager>();
        review._mainMenuManagerUI = ui;
        var text = UIFactory.Text(card, "Message", "Tell us with a rating: it helps a lot!", 24f, new Vector2(0, -20), new Vector2(540, 60));
        text.Color = Ink;
        text.Wrap = true;
        var yes = Pill(card, "Feedback Yes Button", "Rate it", new Vector2(-180, 80), new Vector2(160, 56), Color.FromBytes(131, 56, 236), Color.White);
        yes.OnClick.AddListener(review.OnYesBtnClick);
        // Returned through the out parameter as well as wired, because Build keeps it as the
        // panel's cancel button.
        later = Pill(card, "Feedback Later Button", "Later", new Vector2(0, 80), new Vector2(160, 56), Color.FromBytes(236, 230, 250), Ink);
        later.OnClick.AddListener(review.OnLaterBtnClick);
        var no = Pill(card, "Feedback No Button", "No thanks", new Vector2(180, 80), new Vector2(160, 56), Color.FromBytes(236, 230, 250), Ink);
        no.OnClick.AddListener(review.OnNoBtnClick);
        return layout;
    }
}
