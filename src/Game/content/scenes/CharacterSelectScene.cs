/*
 * Builds the whole lobby screen in code and wires it up: Build makes the screen and lobby
 * components first, then each helper creates one area, stores its widgets in the screen's fields
 * and attaches the lobby's or screen's handlers to the clicks. Creation order is part of the
 * contract, since network views take their ids from it and must match on every client. Movement is
 * registered as named tweens or animator triggers, which are only defined here and played by other
 * components. The lobby, mode panel, connection panel and curtain sit on separate canvases, with
 * sorting orders that put the curtain on top.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Online;
using Nettlerun.Game.Startup;
using Nettlerun.Net;

namespace Nettlerun.Game.Content;

/// <summary>
/// The lobby "Character Select": the room code and leave button, the private-room, spectate and play-with-bots
/// toggles, one box per member or bot, the character buttons, the ready and start buttons, the spectator
/// information, the waiting sign with the bots' countdown, and the curtain.
/// </summary>
public static class CharacterSelectScene
{
    /// <summary>
    /// Taken from the manager's constant, so the name this scene carries and the one the manager
    /// uses cannot drift apart.
    /// </summary>
    public const string Name = NettlerunManager.CHARACTER_SELECT_SCENE;

    private static readonly Color Gold = Color.FromBytes(255, 204, 40);
    private static readonly Color Ink = Color.FromBytes(36, 24, 64);
    private static readonly Color Violet = Color.FromBytes(131, 56, 236);

    public static void Build(Scene scene)
    {
        var canvas = UIFactory.Canvas("Character Select Canvas");
        var background = UIFactory.Image(canvas, "Background", Color.White);
        background.Sprite = LobbyArt.Background();
        background.RectTransform.Stretch();

        // The screen and the lobby come first: the character buttons find them when they are made, and their
        // network views take the same ids on every client.
        var screenObj = new GameObject("Char Select Manager UI");
        screenObj.AddComponent<NetworkView>();
        var screen = screenObj.AddComponent<CharSelectManagerUI>();
        var lobbyObj = new GameObject("Online Lobby Manager");
        lobbyObj.AddComponent<NetworkView>();
        var lobby = lobbyObj.AddComponent<OnlineLobbyManager>();
        // The lobby gets its screen before any button exists, so a handler attached further down
        // finds the link in place.
        lobby._charSelectManagerUI = screen;

        // Positions are offsets from the middle of the parent with y growing downwards: the title
        // at -318 is at the top and the buttons at 250 are at the bottom.
        UIFactory.Text(background, "Title", "CHARACTER SELECT", 34f, new Vector2(0, -318), new Vector2(520, 48)).Color = Gold;
        TopBar(background, screen, lobby);
        Boxes(background, screen, lobby);
        Characters(background);
        Buttons(background, screen, lobby);
        Status(background, screen);
        screen.selectCharWarn = Warning(background);
        ConnectionLost(canvas, screen);
        ModeSelect(canvas, screen);
        screen.curtainTransition = Curtain(canvas);
        // Last, so the views made above keep their ids.
        var emotes = new GameObject("Emoticon Manager");
        emotes.AddComponent<NetworkView>();
        lobby._emoticonManager = emotes.AddComponent<Match.EmoticonManager>();
        EmoteWidgets.List(background, new Vector2(-560, 250), new Vector2(200, -150));
        // Called at the end because it is given the lobby and the screen, whose widgets and
        // emoticon manager have all been assigned by now.
        TutorialLegs.BuildCharacterSelectLeg(lobby, screen);
    }

    private static void TopBar(Component parent, CharSelectManagerUI screen, OnlineLobbyManager lobby)
    {
        var leave = Button(parent, "Leave Button", "LEAVE", new Vector2(-560, -318), new Vector2(120, 46), Color.FromBytes(230, 57, 70));
        leave.OnClick.AddListener(lobby.OnBackBtnClick);

        var code = UIFactory.Image(parent, "Room Code Panel", Ink.WithAlpha(0.85f), new Vector2(-370, -318), new Vector2(230, 46));
        UIFactory.Text(code, "Label", "ROOM", 16f, new Vector2(-78, 0), new Vector2(60, 30)).Color = Color.White.WithAlpha(0.7f);
        screen.roomCode = UIFactory.Text(code, "Room Code", string.Empty, 28f, new Vector2(30, 0), new Vector2(150, 40));
        screen.roomCode.Color = Gold;

        // The face is kept so that both icons can be stacked on it. They have the same size and
        // place, so just one of them should be active at a time.
        screen.privateRoomBtn = ToggleWithLabel(parent, "Private Room Toggle", new Vector2(300, -318), out screen.privateRoomText, out var privateFace);
        screen.privateRoomIcon = Icon(privateFace, "Private Icon", "P", Color.FromBytes(230, 57, 70));
        screen.publicRoomIcon = Icon(privateFace, "Public Icon", "O", Color.FromBytes(56, 200, 96));
        screen.privateRoomBtn.OnValueChanged.AddListener(lobby.OnRoomVisibilityBtnToggle);
        // Sets the starting, not private, state. It has to come after the label and both icons are
        // stored in the screen.
        screen.PrivateRoomToggle(false);

        screen.playWithAIBtn = ToggleWithLabel(parent, "Play With AI Toggle", new Vector2(480, -318), out var aiText, out screen.playWithAIFace);
        aiText.Text = "Bots";

        // The face is discarded because this toggle needs nothing more than its check mark and
        // label, while the two other toggles use theirs.
        screen.spectatorBtn = ToggleWithLabel(parent, "Spectate Toggle", new Vector2(120, -318), out screen.spectatorText, out _);
        screen.spectatorText.Text = "Spectate";
        screen.spectatorBtn.OnValueChanged.AddListener(lobby.OnPlayerTypeBtnToggle);
    }

    /// <summary>
    /// Makes the empty row and tells the screen how to fill it; no box is built here. Four boxes of
    /// 270 with three gaps of 22 take 1146 of the 1180 width, so a fifth would not fit without
    /// changing these sizes.
    /// </summary>
    private static void Boxes(Component parent, CharSelectManagerUI screen, OnlineLobbyManager lobby)
    {
        var panel = UIFactory.Rect(parent, "Player List Panel", new Vector2(0, -30), new Vector2(1180, 370));
        var layout = panel.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 22f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        screen.playerListPanel = panel;
        // The method itself is stored, not its result, so each call builds a fresh box under the
        // parent it is given.
        screen.entriesTemplate = PlayerBoxTemplate;
    }

    /// <summary>One player box: name plate, framed avatar, the character on its podium, costume name and the marks.</summary>
    public static PlayerBox PlayerBoxTemplate(Component parent)
    {
        // No position is given, because the layout group of the row places the card. The children
        // below use offsets from the card's middle.
        var card = UIFactory.Image(parent, "Player Box", Color.White, null, new Vector2(270, 350));
        card.Sprite = LobbyArt.Card();
        var box = card.GameObject.AddComponent<PlayerBox>();

        box.playerScoreboard = UIFactory.Image(card, "Scoreboard", Violet, new Vector2(0, -142), new Vector2(250, 52));
        box.playerNameTxt = UIFactory.Text(box.playerScoreboard, "Player Name", string.Empty, 24f, new Vector2(30, -2), new Vector2(170, 40));
        box.playerNameTxt.Color = Color.White;
        // Long names shrink to fit the 170 wide field, but not below size 14.
        box.playerNameTxt.BestFit = true;
        box.playerNameTxt.MinFontSize = 14f;
        box.playerNameTxt.MaxFontSize = 24f;

        var avatarBack = UIFactory.Image(card, "Avatar Back", Ink, new Vector2(-84, -142), new Vector2(70, 70));
        // The catalogue defaults until a member's own cosmetics arrive; bots keep them.
        box.playerAvatar = UIFactory.Image(avatarBack, "Avatar", Color.White, Vector2.Zero, new Vector2(62, 62));
        box.playerAvatar.Sprite = AvatarStorage.Instance.defaultAvatar.itemSprite;
        box.playerFrame = UIFactory.Image(avatarBack, "Frame", Color.White, Vector2.Zero, new Vector2(76, 76));
        box.playerFrame.Sprite = FrameStorage.Instance.defaultFrame.itemSprite;
        // An image without a sprite is drawn as a plain coloured rectangle. The frame is larger
        // than the avatar and made after it, so a white one would hide the avatar; clear colour
        // prevents that.
        if (box.playerFrame.Sprite is null) box.playerFrame.Color = Color.Clear;

        box.playerPodium = UIFactory.Image(card, "Podium", Color.White, new Vector2(0, 112), new Vector2(190, 70));
        box.playerPodium.Sprite = PillarStorage.Instance.defaultPillar.sprite;
        // Without a sprite the podium stays visible as a plain block, in a muted colour instead of
        // white.
        if (box.playerPodium.Sprite is null) box.playerPodium.Color = Color.FromBytes(120, 100, 160);
        box.characterDisplay = UIFactory.Image(card, "Character Display", Color.White, new Vector2(0, 14), new Vector2(150, 150));
        box.characterDisplay.PreserveAspect = true;
        box.characterDisplay.GameObject.AddComponent<Animator>();
        box.costumeNameTxt = UIFactory.Text(card, "Costume Name", string.Empty, 18f, new Vector2(0, 150), new Vector2(240, 26));
        box.costumeNameTxt.Color = Ink;

        var ready = UIFactory.Image(card, "Ready Icon", Color.White, new Vector2(100, -82), new Vector2(44, 44));
        ready.Sprite = LobbyArt.Check();
        box.readyIcon = ready.GameObject;
        var master = UIFactory.Image(card, "Master Icon", Color.White, new Vector2(-100, -190), new Vector2(48, 36));
        master.Sprite = LobbyArt.Crown();
        box.masterIcon = master.GameObject;

        var kick = UIFactory.Image(card, "Kick Button", Color.White, new Vector2(118, -188), new Vector2(36, 36));
        kick.Sprite = LobbyArt.Cross();
        box.kickButton = kick.GameObject.AddComponent<Button>();
        // The listener is bound to this very box, so each kick button reports for its own box
        // without needing an index.
        box.kickButton.OnClick.AddListener(box.OnKickButtonClick);
        box._emotObjPlayer = EmoteWidgets.Bubble(card, new Vector2(90, -30));
        return box;
    }

    /// <summary>
    /// Makes one button per default costume, in the order the storage returns them. Each slot has
    /// its own network view, so that order has to be the same on every client. Seven slots of 96
    /// with six gaps of 10 take 732 of the row's 760 width.
    /// </summary>
    private static void Characters(Component parent)
    {
        var row = UIFactory.Rect(parent, "Character Buttons", new Vector2(-60, 250), new Vector2(760, 100));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        foreach (var entry in CostumeStorage.Instance.GetDefaultCostumes())
        {
            var slot = UIFactory.Image(row, entry.charName, Color.White, null, new Vector2(96, 96));
            slot.Sprite = LobbyArt.Slot();
            slot.GameObject.AddComponent<NetworkView>();
            var button = slot.GameObject.AddComponent<Button>();
            var character = slot.GameObject.AddComponent<SelectableCharacter>();
            // The name, icon and layer are set after the component is added, so code that runs
            // while it is being added cannot use them yet.
            character.characterName = entry.charName;
            var icon = UIFactory.Image(slot, "Icon", Color.White, new Vector2(0, -4), new Vector2(80, 80));
            icon.Sprite = entry.costume.wardrobeCostumeImg;
            icon.PreserveAspect = true;
            character.iconCharacter = icon.GameObject;
            // Made after the icon so that it covers it, and left hidden until the character's
            // component shows it through pressedLayer.
            var pressed = UIFactory.Image(slot, "Pressed Layer", Ink.WithAlpha(0.6f), Vector2.Zero, new Vector2(92, 90));
            UIFactory.Text(pressed, "Taken", "TAKEN", 18f, Vector2.Zero, new Vector2(90, 30)).Color = Gold;
            pressed.GameObject.SetActive(false);
            character.pressedLayer = pressed.GameObject;
            button.OnClick.AddListener(character.SelectCharacter);
        }
    }

    /// <summary>
    /// Ready, unready and start share one spot, so the screen must show only one of them at a time;
    /// at first that is ready. The cancel button begins at x 605, exactly where the start button
    /// ends (520 + 85), so those two can be shown together.
    /// </summary>
    private static void Buttons(Component parent, CharSelectManagerUI screen, OnlineLobbyManager lobby)
    {
        var ready = Button(parent, "Ready Button", "READY", new Vector2(520, 250), new Vector2(170, 64), Color.FromBytes(56, 200, 96));
        ready.OnClick.AddListener(lobby.OnReadyBtnClick);
        screen.readyBtn = Sliding(ready, startShown: true);
        var unready = Button(parent, "Unready Button", "UNREADY", new Vector2(520, 250), new Vector2(170, 64), Color.FromBytes(230, 57, 70));
        // Uses the same handler as the ready button, so the lobby has to work out from its own
        // state whether the press sets or clears ready.
        unready.OnClick.AddListener(lobby.OnReadyBtnClick);
        screen.unreadyBtn = Sliding(unready, startShown: false);
        var start = Button(parent, "Start Button", "START", new Vector2(520, 250), new Vector2(170, 64), Gold);
        start.OnClick.AddListener(lobby.OnStartGameBtnClick);
        screen.startGameBtn = Sliding(start, startShown: false);
        var cancel = Button(parent, "Cancel Button", "X", new Vector2(625, 222), new Vector2(40, 40), Color.FromBytes(230, 57, 70));
        cancel.OnClick.AddListener(lobby.OnStartGameCancelBtnClick);
        screen.cancelBtn = Sliding(cancel, startShown: false);
        var readyMark = UIFactory.Image(parent, "Local Ready Icon", Color.White, new Vector2(420, 222), new Vector2(40, 40));
        readyMark.Sprite = LobbyArt.Check();
        readyMark.GameObject.SetActive(false);
        screen.readyIcon = readyMark.GameObject;
    }

    /// <summary>
    /// Added to the button's resting x: a button at 520 slides out to 780.
    /// </summary>
    private const float SlideDistance = 260f;
    private const float SlideSeconds = 0.25f;

    /// <summary>"slide left" brings the button in from the right edge; "slide right" takes it out there and hides it.</summary>
    private static GameObject Sliding(Button button, bool startShown)
    {
        // Registers both slides on the button, sets whether it starts visible and returns its
        // object for the screen to keep. The resting position is read once, here, so the button
        // must already be in its final place.
        var rt = button.RectTransform;
        var home = rt.AnchoredPosition;
        var tweens = button.GameObject.AddComponent<TweenSet>();
        // The callback first puts the button at the far end, so the slide runs its full way even
        // if an earlier one was cut short.
        tweens.Add(CharSelectManagerUI.SlideInTween, () => Tweening.Sequence()
            .AppendCallback(() => rt.AnchoredPosition = home + new Vector2(SlideDistance, 0))
            .Append(rt.AnchorMoveTo(home, SlideSeconds).SetEase(Ease.OutBack)));
        // The last argument runs when the slide ends and hides the button only if it is not
        // interactable. Whoever plays this tween must therefore turn Interactable off first, or
        // the button stays active out at the side.
        tweens.Add(CharSelectManagerUI.SlideAwayTween, () => Tweening.Sequence()
            .AppendCallback(() => rt.AnchoredPosition = home)
            .Append(rt.AnchorMoveTo(home + new Vector2(SlideDistance, 0), SlideSeconds).SetEase(Ease.InBack)), () =>
            {
                // A slide in that started since then keeps the button.
                if (!button.Interactable) button.GameObject.SetActive(false);
            });
        button.GameObject.SetActive(startShown);
        return button.GameObject;
    }

    /// <summary>The "select a character" warning: pops up over the buttons and fades after a moment.</summary>
    private static TweenSet Warning(Component parent)
    {
        var band = UIFactory.Image(parent, "Select Character Warning", Color.FromBytes(230, 57, 70), new Vector2(-60, 178), new Vector2(520, 44));
        // The band lies close above the character buttons and must not catch clicks while it is
        // shown.
        band.RaycastTarget = false;
        UIFactory.Text(band, "Text", "Select a character no one else has!", 22f, Vector2.Zero, new Vector2(500, 36)).Color = Color.White;
        // The group fades the band and its text together.
        var group = band.GameObject.AddComponent<CanvasGroup>();
        var tweens = band.GameObject.AddComponent<TweenSet>();
        var rt = band.RectTransform;
        // The callback resets alpha and scale each time, since the previous run ended at alpha 0
        // and a repeat would otherwise stay invisible. One run lasts 0.2 + 1.6 + 0.3 = 2.1
        // seconds, after which the band is deactivated.
        tweens.Add("show", () => Tweening.Sequence()
            .AppendCallback(() => { group.Alpha = 1f; rt.LocalScale = new Vector2(0.6f, 0.6f); })
            .Append(rt.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack))
            .AppendInterval(1.6f)
            .Append(group.FadeTo(0f, 0.3f)), () => band.GameObject.SetActive(false));
        band.GameObject.SetActive(false);
        return tweens;
    }

    /// <summary>The connection-lost panel: shown over the lobby when the connection drops; its button goes back to the menu.</summary>
    private static void ConnectionLost(Canvas canvas, CharSelectManagerUI screen)
    {
        // Order 90 puts this over the mode panel at 80 and under the curtain at 100.
        var overlay = UIFactory.Canvas("Connection Lost Canvas", sortingOrder: 90);
        var layout = UIFactory.Image(overlay, "Connection Lost Layout", Ink.WithAlpha(0.7f));
        layout.RectTransform.Stretch();
        // The stretched layer catches clicks, so the lobby behind it cannot be used while the
        // panel is up.
        layout.RaycastTarget = true;
        var panel = UIFactory.Image(layout, "Connection Lost Panel", Color.White, Vector2.Zero, new Vector2(520, 280));
        panel.Sprite = LobbyArt.Card();
        UIFactory.Text(panel, "Title", "CONNECTION LOST", 38f, new Vector2(0, -80), new Vector2(480, 50)).Color = Ink;
        UIFactory.Text(panel, "Text", "The connection to the game server dropped.", 22f, new Vector2(0, -20), new Vector2(480, 40)).Color = Ink;
        var back = Button(panel, "Main Menu Button", "MAIN MENU", new Vector2(0, 70), new Vector2(220, 60), Violet);
        back.OnClick.AddListener(screen.OnReconnectBtnClick);
        // When hiding ends, the whole layout is switched off and not just the panel; otherwise the
        // dark layer would stay and go on blocking clicks.
        var tweens = ScaleTweens(panel, () => layout.GameObject.SetActive(false));
        layout.GameObject.SetActive(false);
        screen.connectionLostLayout = layout.GameObject;
        screen.connectionLostPanel = tweens;
        screen.reconnectBtn = back;
    }

    private static void Status(Component parent, CharSelectManagerUI screen)
    {
        var waiting = UIFactory.Image(parent, "Waiting Player Icon", Ink.WithAlpha(0.85f), new Vector2(0, -262), new Vector2(420, 40));
        UIFactory.Text(waiting, "Text", "Waiting for players...", 22f, Vector2.Zero, new Vector2(380, 34)).Color = Color.White;
        screen.waitingPlayerIcon = waiting.GameObject;
        // The bots' countdown keeps counting when the waiting sign goes away with a second member.
        var countdownText = UIFactory.Text(parent, "Bot Countdown", string.Empty, 30f, new Vector2(250, -262), new Vector2(60, 40));
        countdownText.Color = Gold;
        var countdown = countdownText.GameObject.AddComponent<AIEnterRoomCountdown>();
        countdown.Text = countdownText;
        // This creates a network view, so its place in the build order, after the character
        // buttons and before the emoticon manager, affects the ids.
        AutoStartCounter(parent);

        var info = UIFactory.Image(parent, "Spectator Info Icon", Ink.WithAlpha(0.85f), new Vector2(-420, 178), new Vector2(36, 36));
        UIFactory.Text(info, "Eye", "o", 22f, Vector2.Zero, new Vector2(30, 30)).Color = Gold;
        screen.spectatorInfoIcon = info.GameObject;
        screen.spectatorInfoText = UIFactory.Text(parent, "Spectator Info", string.Empty, 20f, new Vector2(-200, 178), new Vector2(400, 30));
        screen.spectatorInfoText.Color = Color.White;
        screen.spectatorInfoText.Alignment = TextAnchor.MiddleLeft;
        var masterSpectates = UIFactory.Image(parent, "Room Master Spectator Icon", Color.White, new Vector2(20, 178), new Vector2(32, 24));
        masterSpectates.Sprite = LobbyArt.Crown();
        screen.roomMasterSpectatorIcon = masterSpectates.GameObject;
        // Comes after the spectator icon, the text and the crown are stored in the screen, so the
        // call can reach all three.
        screen.SpectatorInfoSetActive(false);

        var preview = UIFactory.Image(parent, "Character Display", Color.White, new Vector2(0, 0), new Vector2(200, 200));
        preview.GameObject.SetActive(false);
        screen.charDisplay = preview;
    }

    /// <summary>The mode-select panel with its two cards; the mode itself is drawn at the start, so nothing opens it here.</summary>
    private static void ModeSelect(Canvas canvas, CharSelectManagerUI screen)
    {
        var overlay = UIFactory.Canvas("Mode Select Canvas", sortingOrder: 80);
        var layout = UIFactory.Image(overlay, "Mode Select Layout", Ink.WithAlpha(0.6f));
        layout.RectTransform.Stretch();
        var panel = UIFactory.Image(layout, "Mode Select Panel", Color.White, Vector2.Zero, new Vector2(700, 360));
        panel.Sprite = LobbyArt.Card();
        // The tweens scale the panel, but the end of hiding switches off the layout that holds it,
        // taking the dimmed background along.
        screen.modeSelectPanel = ScaleTweens(panel, () => layout.GameObject.SetActive(false));
        // The two cards are 280 wide and centred at -170 and 170, which leaves a gap of 60 between
        // them and 40 to each edge of the panel.
        screen.nameForOneCard = Card(panel, "Name For One Card", "NAME FOR ONE", new Vector2(-170, 0), screen.PlayNameShrinkAnim);
        screen.kaboomCard = Card(panel, "Kaboom Card", "KABOOM", new Vector2(170, 0), screen.PlayKaboomShrinkAnim);
        layout.GameObject.SetActive(false);
        screen.modeSelectLayout = layout.GameObject;
    }

    /// <summary>
    /// Makes a card that calls onPress when clicked and returns its tweens, so the screen can
    /// animate it by name. Both tweens start from the card's current scale, so one can follow the
    /// other without a jump; neither goes back to exactly 1.
    /// </summary>
    private static TweenSet Card(Component parent, string name, string label, Vector2 position, Action onPress)
    {
        var card = Button(parent, name, label, position, new Vector2(280, 240), Violet);
        card.OnClick.AddListener(onPress);
        var tweens = card.GameObject.AddComponent<TweenSet>();
        var rt = card.RectTransform;
        tweens.Add("shrink", () => rt.ScaleTo(0.9f, 0.12f));
        tweens.Add("enlarged", () => rt.ScaleTo(1.05f, 0.12f));
        return tweens;
    }

    /// <summary>
    /// Gives a panel its pop-up tweens, shared by the connection and mode panels. "show" grows it
    /// from 0.3 and then starts "punch", a short settle from 1.06, for about 0.25 + 0.15 = 0.4
    /// seconds in all. "exit scale" and "hide" move alike, but only "hide" calls onHidden, so a
    /// panel closed with "exit scale" keeps its layout active.
    /// </summary>
    private static TweenSet ScaleTweens(UIImage panel, Action onHidden)
    {
        var tweens = panel.GameObject.AddComponent<TweenSet>();
        var rt = panel.RectTransform;
        tweens.Add("show", () => { rt.LocalScale = new Vector2(0.3f, 0.3f); return rt.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack); }, () => tweens.Restart("punch"));
        tweens.Add("punch", () => { rt.LocalScale = new Vector2(1.06f, 1.06f); return rt.ScaleTo(1f, 0.15f); });
        tweens.Add("exit scale", () => rt.ScaleTo(0.3f, 0.2f));
        tweens.Add("hide", () => rt.ScaleTo(0.3f, 0.2f), onHidden);
        return tweens;
    }

    /// <summary>The quick match's start count, big over the buttons; the last five seconds pulse.</summary>
    private static void AutoStartCounter(Component parent)
    {
        // Between the last box and the ready button, clear of both.
        var holder = UIFactory.Rect(parent, "Auto Start Countdown", new Vector2(520, 182), new Vector2(120, 64));
        // The view sits on the same object as the countdown component added below, while the text
        // and its tweens are on the child.
        holder.GameObject.AddComponent<NetworkView>();
        var counter = UIFactory.Text(holder, "Counter", string.Empty, 54f, Vector2.Zero, new Vector2(120, 64));
        var group = counter.GameObject.AddComponent<CanvasGroup>();
        var tweens = counter.GameObject.AddComponent<TweenSet>();
        var rt = counter.RectTransform;
        // This tween changes only the scale and the next one only the alpha, so both can run on
        // the same number at once. Each sets its own starting value, which lets it be replayed for
        // every new count.
        tweens.Add("zoom_out", () => { rt.LocalScale = new Vector2(1.6f, 1.6f); return rt.ScaleTo(1f, 0.4f).SetEase(Ease.OutQuad); });
        tweens.Add("fade_in", () => { group.Alpha = 0.3f; return group.FadeTo(1f, 0.4f); });
        var auto = holder.GameObject.AddComponent<CharSelectAutoStartCountdown>();
        auto._counterTMP = counter;
        auto._anim = tweens;
    }

    /// <summary>Two curtain halves that meet to close and part to open; the clips' ends call the lobby transition.</summary>
    private static AnimCharSelectTransition Curtain(Canvas canvas)
    {
        var holder = new GameObject("Curtain Transition");
        var transition = holder.AddComponent<AnimCharSelectTransition>();
        var overlay = UIFactory.Canvas("Curtain Canvas", sortingOrder: 100);
        // Both covers get the same transition, so their end events arrive at one place.
        transition.openingTransition = CurtainPart(overlay, "Opening Curtain", transition, opening: true);
        transition.closingTransition = CurtainPart(overlay, "Closing Curtain", transition, opening: false);
        return transition;
    }

    private const float CurtainSeconds = 0.5f;

    /// <summary>
    /// Builds one full-screen cover that rests until its trigger fires, plays a single scaling clip
    /// and then reports its end through the relay. The opening and closing covers differ in curve,
    /// trigger and end event.
    /// </summary>
    private static GameObject CurtainPart(Canvas overlay, string name, AnimCharSelectTransition transition, bool opening)
    {
        var cover = UIFactory.Image(overlay, name, Color.FromBytes(142, 22, 46));
        cover.RectTransform.Stretch();
        // With the pivot on an edge instead of the middle, scaling in Y rolls the cover towards
        // that edge.
        cover.RectTransform.Pivot = new Vector2(0.5f, 0f);
        // Keeps clicks from reaching the screen below while the cover is active.
        cover.RaycastTarget = true;
        // The clip's end event names a method of this relay, so the relay is put on the same
        // object as the animator.
        var relay = cover.GameObject.AddComponent<AnimTransationEvent>();
        relay._animTransition = transition;
        // Opening scales from 1 to 0 and closing from 0 to 1; after 0.25 of the 0.5 seconds both
        // are at half height.
        var curve = opening ? AnimationCurve.Linear(0, 1, CurtainSeconds, 0) : AnimationCurve.Linear(0, 0, CurtainSeconds, 1);
        string end = opening ? nameof(AnimTransationEvent.CallOpeningEvent) : nameof(AnimTransationEvent.CallClosingEvent);
        var clip = new AnimationClip(name).WithCurve(AnimatedProperty.ScaleY, curve).WithEndEvent(end);
        // Both triggers are declared on each controller, but only the cover's own one leads to
        // "Play"; the other is known and moves nothing.
        var controller = new AnimatorController(name).AddTrigger(AnimationTransition.OpenTrigger).AddTrigger(AnimationTransition.CloseTrigger);
        controller.AddState("Idle");
        controller.AddState("Play", clip);
        controller.AddAnyStateTransition("Play").When(opening ? AnimationTransition.OpenTrigger : AnimationTransition.CloseTrigger);
        var animator = cover.GameObject.AddComponent<Animator>();
        // Unscaled time lets the curtain finish, and its end event fire, even when game time is
        // slowed or stopped.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = controller;
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }

    /// <summary>
    /// Wraps the factory's button with a colour and white text. The font size follows the height:
    /// 60 or more gives 28, as for the 64 high ready button, and less gives 20, as for the 46 high
    /// leave button. The factory's button must carry an image, while a missing text is tolerated.
    /// </summary>
    private static Button Button(Component parent, string name, string label, Vector2 position, Vector2 size, Color colour)
    {
        var button = UIFactory.Button(parent, name, label, position, size);
        button.GetComponent<UIImage>()!.Color = colour;
        if (button.GetComponentInChildren<UIText>() is { } text)
        {
            text.Color = Color.White;
            text.FontSize = size.Y >= 60 ? 28f : 20f;
        }
        return button;
    }

    /// <summary>
    /// The label starts empty for the caller to fill. The face is handed out as well, so that icons
    /// can be laid over it.
    /// </summary>
    private static Toggle ToggleWithLabel(Component parent, string name, Vector2 position, out UIText label, out UIImage face)
    {
        var back = UIFactory.Image(parent, name, Ink.WithAlpha(0.85f), position, new Vector2(160, 46));
        var toggle = back.GameObject.AddComponent<Toggle>();
        face = UIFactory.Image(back, "Face", Violet, new Vector2(-56, 0), new Vector2(34, 34));
        var check = UIFactory.Image(face, "Check", Color.White, Vector2.Zero, new Vector2(16, 16));
        // The toggle drives this check mark to show whether it is on.
        toggle.Graphic = check;
        label = UIFactory.Text(back, "Label", string.Empty, 20f, new Vector2(18, 0), new Vector2(110, 34));
        label.Color = Color.White;
        return toggle;
    }

    /// <summary>
    /// Has the same 34 by 34 size as a toggle's face and is made later, so it covers both the face
    /// and the check mark.
    /// </summary>
    private static GameObject Icon(Component parent, string name, string glyph, Color colour)
    {
        var icon = UIFactory.Image(parent, name, colour, Vector2.Zero, new Vector2(34, 34));
        UIFactory.Text(icon, "Glyph", glyph, 20f, Vector2.Zero, new Vector2(30, 30)).Color = Color.White;
        return icon.GameObject;
    }
}
