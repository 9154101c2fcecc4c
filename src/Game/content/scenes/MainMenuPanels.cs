/*
 * Builds the main menu's panels in code and hands their parts to the components that run them,
 * mostly by setting fields on MainMenuManagerUI, ProfilePanel or ChangeNameManager. Most panels
 * start from Card, which makes a dimmed full-screen layout with a titled card on it; the method
 * then fills the card, connects the buttons and switches the layout off, so each panel begins
 * closed. Positions are measured from the centre of the parent, with negative y towards the top.
 * Rename has to run before InputName, which takes the manager it returns. Opening, closing and
 * filling in player data are left to those components.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Menu;

namespace Nettlerun.Game.Content;

/// <summary>
/// The main menu's larger panels: the sliding profile with its avatar and frame grids, the rename panel with its
/// notices, the input-name panel, how to play, the survey invitation, the welcome and the energy panel.
/// </summary>
public static class MainMenuPanels
{
    private static readonly Color Ink = MenuArt.Ink;
    private static readonly Color Violet = Color.FromBytes(131, 56, 236);
    private static readonly Color Soft = Color.FromBytes(236, 230, 250);

    public const string AvatarTilePath = "Menu/Avatar Tile";
    public const string FrameTilePath = "Menu/Frame Tile";

    /// <summary>
    /// Returns the panel component and, through renameButton, a button with no click action yet, so
    /// the caller can connect it to the rename panel.
    /// </summary>
    public static ProfilePanel Profile(Canvas canvas, MainMenuManagerUI ui, out Button renameButton)
    {
        // The component sits on the menu UI's own object rather than on the layout, so it stays
        // active while the layout is switched off. It must exist before the card, whose starting x
        // is read from its _closePosX.
        var profile = ui.GameObject.AddComponent<ProfilePanel>();
        var dim = UIFactory.Image(canvas, "Profile Layout", Color.FromBytes(10, 8, 24, 150));
        dim.RectTransform.Stretch();
        var card = UIFactory.Image(dim, "Profile Panel", Color.White, new Vector2(profile._closePosX, 10), new Vector2(780, 580));
        card.Sprite = MenuArt.Panel();
        profile._layout = dim.GameObject;
        profile._panel = card.RectTransform;
        profile._textActiveColor = Color.White;
        profile._textInactiveColor = Ink;
        profile._btnActiveColor = Violet;
        profile._btnInactiveColor = Soft;
        profile._nameColor = Ink;

        // The tabs are 190 wide and 210 apart, which leaves gaps of 20. They get no listener here;
        // ProfilePanel receives them through its fields.
        profile._profileSectionButton = Tab(card, "Profile Tab", "Profile", -230);
        profile._avatarSectionButton = Tab(card, "Avatar Tab", "Avatars", -20);
        profile._frameSectionButton = Tab(card, "Frame Tab", "Frames", 190);
        var close = MainMenuScene.Pill(card, "Profile Close Button", "X", new Vector2(340, -240), new Vector2(56, 56), MenuArt.BombColour, Color.White);
        close.OnClick.AddListener(profile.CloseProfilePanel);

        profile._profileSection = ProfileSection(card, profile, ui, out renameButton);
        profile._avatarSection = Grid(card, "Avatar Section", "Pick the picture other players see.", out var avatars);
        profile._frameSection = Grid(card, "Frame Section", "Pick the frame around your picture.", out var frames);
        profile._avatarContainer = avatars;
        profile._frameContainer = frames;
        // All three sections share the same place and size, 740 by 480 at 0, 30, so only one may
        // be active at a time. The profile section is the one left on.
        profile._avatarSection.SetActive(false);
        profile._frameSection.SetActive(false);
        profile.avatarFrameProduct = ProfileAvatarFrame.FromCatalogues();
        // The template pairs a path with a function that turns a bare object into a tile. The
        // framed flag has to agree with the tile type: a FrameDisplay built with false would have
        // no preview picture.
        profile.avatarDisplayTemplate = new Template(AvatarTilePath, go => Tile<AvatarDisplay>(go, framed: false));
        profile.frameDisplayTemplate = new Template(FrameTilePath, go => Tile<FrameDisplay>(go, framed: true));
        // Switched off only after everything under it is built and wired, so the panel starts
        // closed.
        dim.GameObject.SetActive(false);
        return profile;
    }

    private static Button Tab(Component card, string name, string label, float x)
    {
        var tab = MainMenuScene.Pill(card, name, label, new Vector2(x, -240), new Vector2(190, 52), Soft, Ink);
        return tab;
    }

    private static GameObject ProfileSection(UIImage card, ProfilePanel profile, MainMenuManagerUI ui, out Button renameButton)
    {
        var section = UIFactory.Rect(card, "Profile Section", new Vector2(0, 30), new Vector2(740, 480));
        var photo = UIFactory.Image(section, "Profile Avatar", Color.White, new Vector2(-240, -90), new Vector2(170, 170));
        photo.PreserveAspect = true;
        // Frame and photo share a centre, and the frame is made second to lie on top. At 196
        // against 170 it stands out by 13 on each side, and it ignores the pointer.
        var frame = UIFactory.Image(section, "Profile Frame", Color.White, new Vector2(-240, -90), new Vector2(196, 196));
        frame.RaycastTarget = false;
        // Both fields point to the same image, so a picture set through either one shows in the
        // same place. Keep them equal if the photo is ever rebuilt.
        profile.profileAvatar = photo;
        profile._profileAvatar = photo;
        profile.profileFrame = frame;

        var name = UIFactory.Text(section, "Profile Name", string.Empty, 36f, new Vector2(40, -150), new Vector2(330, 46));
        name.Alignment = TextAnchor.MiddleLeft;
        profile._profileNameText = name;
        var rename = MainMenuScene.Pill(section, "Rename Button", "Rename", new Vector2(280, -150), new Vector2(150, 48), Violet, Color.White);
        var id = UIFactory.Text(section, "Profile ID", string.Empty, 22f, new Vector2(40, -100), new Vector2(330, 30));
        id.Alignment = TextAnchor.MiddleLeft;
        id.Color = Ink.WithAlpha(0.7f);
        profile._profileIDText = id;
        var copy = MainMenuScene.Pill(section, "Copy ID Button", "Copy ID", new Vector2(280, -100), new Vector2(150, 42), Soft, Ink);
        copy.OnClick.AddListener(ui.OnCopyUserIdBtnClick);

        var badge = UIFactory.Image(section, "Profile Level Badge", MenuArt.Gold, new Vector2(-40, -40), new Vector2(110, 40));
        var levelLabel = UIFactory.Text(badge, "Label", "LV", 16f, new Vector2(-30, 0), new Vector2(40, 30));
        levelLabel.Color = Ink;
        var level = UIFactory.Text(badge, "Profile Level", string.Empty, 24f, new Vector2(14, 0), new Vector2(70, 34));
        level.Color = Ink;
        profile._playerLevel = level;
        var track = UIFactory.Image(section, "Profile Exp Track", Soft, new Vector2(150, -40), new Vector2(260, 20));
        var fill = UIFactory.Image(track, "Profile Exp Bar", MenuArt.Leaf);
        fill.RectTransform.Stretch(3f);
        // Progress is shown by how much of the image is filled from side to side, not by its
        // width, so the stretched rectangle keeps its 3-unit margin inside the track at any value.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        profile._expBar = fill;
        var exp = UIFactory.Text(section, "Profile Exp", string.Empty, 18f, new Vector2(150, -12), new Vector2(260, 24));
        exp.Color = Ink.WithAlpha(0.7f);
        profile._playerExp = exp;

        // The boxes are 210 wide and 240 apart, which leaves gaps of 30.
        profile._matchPlayedCountText = Stat(section, "Matches Played", "Matches", -240, MenuArt.StealColour);
        profile._matchWonCountText = Stat(section, "Matches Won", "Wins", 0, MenuArt.ChestColour);
        profile._ownedSkinCountText = Stat(section, "Owned Costumes", "Costumes", 240, MenuArt.BombColour);

        // Passed out without a listener, because the rename panel is built separately and is not
        // known here.
        renameButton = rename;
        return section.GameObject;
    }

    private static UIText Stat(Component parent, string name, string label, float x, Color colour)
    {
        // The name parameter goes on the value text and, with " Box" added, on its box, while
        // label is what the player reads. Only the value text is returned, since the caption never
        // changes.
        var box = UIFactory.Image(parent, name + " Box", colour.WithAlpha(0.18f), new Vector2(x, 120), new Vector2(210, 120));
        var value = UIFactory.Text(box, name, "0", 44f, new Vector2(0, -14), new Vector2(200, 56));
        value.Color = Ink;
        var caption = UIFactory.Text(box, "Caption", label, 20f, new Vector2(0, 32), new Vector2(200, 26));
        caption.Color = Ink.WithAlpha(0.7f);
        return value;
    }

    private static GameObject Grid(UIImage card, string name, string hint, out Transform container)
    {
        var section = UIFactory.Rect(card, name, new Vector2(0, 30), new Vector2(740, 480));
        var line = UIFactory.Text(section, "Hint", hint, 22f, new Vector2(0, -180), new Vector2(700, 30));
        line.Color = Ink.WithAlpha(0.75f);
        var content = UIFactory.Rect(section, name + " Grid", new Vector2(0, 40), new Vector2(680, 380));
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        // The cell size matches the size Tile gives its object, so change both together. Five
        // cells of 116 and four gaps of 20 take 660 of the 680 available; a sixth column would
        // need 796.
        grid.CellSize = new Vector2(116, 130);
        grid.Spacing = new Vector2(20, 18);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 5;
        // The caller gets two objects: the container, which tiles are added to, and the whole
        // section, which is what a tab shows or hides.
        container = content.Transform;
        return section.GameObject;
    }

    /// <summary>
    /// Turns an empty object into a clickable tile of type T. The background takes the click for
    /// the button, so the pictures and the mark above it ignore the pointer.
    /// </summary>
    private static void Tile<T>(GameObject go, bool framed) where T : ProfileTile, new()
    {
        var rt = RectTransform.Of(go);
        rt.SizeDelta = new Vector2(116, 130);
        var back = go.AddComponent<UIImage>();
        back.Color = Soft;
        var button = go.AddComponent<Button>();
        UIImage? preview = null;
        if (framed)
        {
            // The preview is made before the picture, so the frame is drawn over it. At 84 inside
            // 100 it leaves 8 units on each side for the frame's border.
            preview = UIFactory.Image(rt, "Preview", Color.White, new Vector2(0, -8), new Vector2(84, 84));
            preview.PreserveAspect = true;
            preview.RaycastTarget = false;
        }
        var picture = UIFactory.Image(rt, "Picture", Color.White, new Vector2(0, -8), framed ? new Vector2(100, 100) : new Vector2(96, 96));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var mark = UIFactory.Image(rt, "In Use", MenuArt.Gold, new Vector2(0, 50), new Vector2(96, 26));
        mark.RaycastTarget = false;
        var markText = UIFactory.Text(mark, "Text", "IN USE", 16f);
        RectTransform.Of(markText.GameObject).Stretch();
        markText.Color = Ink;
        // The mark starts hidden and is given to the tile as _equippedText, so a new tile does not
        // claim to be in use.
        mark.GameObject.SetActive(false);
        var tile = go.AddComponent<T>();
        tile._itemIMG = picture;
        tile._equippedText = mark.GameObject;
        tile._btn = button;
        // Only FrameDisplay has a preview field; for an avatar tile preview is still null and is
        // not passed on.
        if (tile is FrameDisplay frameTile) frameTile._preview = preview;
        button.OnClick.AddListener(tile.OnDisplayClicked);
    }

    public static ChangeNameManager Rename(Canvas canvas)
    {
        // The manager lives on its own object, so it stays active while the layout with the card
        // is off.
        var holder = new GameObject("Change Name Manager");
        var manager = holder.AddComponent<ChangeNameManager>();
        var card = Card(canvas, "Change Name", new Vector2(600, 370), "Change Your Name", out var layout);
        manager._layout = layout;
        manager._card = card;
        var line = UIFactory.Text(card, "Line", "Every player in your matches sees this name.", 20f, new Vector2(0, -80), new Vector2(540, 28));
        line.Color = Ink.WithAlpha(0.7f);
        manager._nameIF = NameField(card, "Name Field");
        // The price is read while building and written into the button, and again into the notice
        // about missing tickets below. A later change of TicketPrice would not alter either text.
        var saveButton = SaveButton(card, manager.TicketPrice);
        // Neither the save nor the cancel button gets a listener here; the manager receives both
        // through its fields.
        manager._saveBtn = saveButton._btn;
        manager._saveButton = saveButton;
        var close = MainMenuScene.Pill(card, "Close Name Button", "Cancel", new Vector2(110, 96), new Vector2(200, 60), Soft, Ink);
        manager._closeBtn = close;

        // Each notice has a full-screen layout of its own and is made after the rename card, so it
        // appears over the card instead of replacing it.
        manager._bannedWordPanel = Notice(canvas, "Banned Word", "That name is not allowed.\nPlease pick another one.");
        manager._ticketInsufficientPanel = Notice(canvas, "Ticket Insufficient", "Not enough star tickets.\nA new name costs " + manager.TicketPrice + " tickets.");
        manager._nameTakenPanel = Notice(canvas, "Name Taken", "Another player already uses that name.");
        manager._successPanel = Notice(canvas, "Name Changed", "Your name has been changed!");
        manager._failedPanel = Notice(canvas, "Name Failed", ChangeNameManager.FailedText);
        // The out argument writes the message text straight into the manager's field. The panel
        // holds the same text object, so whatever the manager writes is what the panel shows.
        manager._confirmationPanel = Confirmation(canvas, out manager._confirmationText);
        layout.SetActive(false);
        return manager;
    }

    /// <summary>
    /// Shared by the rename and input-name cards, so a change here, such as to the limit of 16
    /// characters, applies to both.
    /// </summary>
    private static InputField NameField(RectTransform card, string name)
    {
        var fieldImage = UIFactory.Image(card, name, Color.White, new Vector2(0, -10), new Vector2(420, 64));
        fieldImage.Color = Soft;
        var field = fieldImage.GameObject.AddComponent<InputField>();
        var text = UIFactory.Text(fieldImage, "Text", string.Empty, 30f);
        text.RectTransform.Stretch(14f);
        text.Color = Ink;
        var placeholder = UIFactory.Text(fieldImage, "Placeholder", "NEW NAME", 28f);
        // The placeholder has the same 14-unit margin as the text, so both occupy the same area of
        // the field.
        placeholder.RectTransform.Stretch(14f);
        placeholder.Color = Ink.WithAlpha(0.35f);
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = 16;
        return field;
    }

    // "Save (Free)" while the first change is unused, else "Save" and the ticket price.
    private static ChangeNameSaveButton SaveButton(RectTransform card, int ticketPrice)
    {
        // The button's own label is empty because the two objects below take its place. Both cover
        // the same area and both are left active here, so ChangeNameSaveButton has to show one and
        // hide the other.
        var save = MainMenuScene.Pill(card, "Save Name Button", string.Empty, new Vector2(-110, 96), new Vector2(200, 60), Violet, Color.White);
        var freeText = UIFactory.Text(save, "Free", "Save (Free)", 22f);
        freeText.RectTransform.Stretch();
        freeText.Color = Color.White;
        var price = UIFactory.Rect(save, "Price", Vector2.Zero, new Vector2(200, 60));
        var priceText = UIFactory.Text(price, "Text", "Save  " + ticketPrice, 22f, new Vector2(-14, 0), new Vector2(150, 40));
        priceText.Color = Color.White;
        var ticket = UIFactory.Image(price, "Ticket", Color.White, new Vector2(64, 0), new Vector2(30, 30));
        ticket.Sprite = CosmeticArt.StarTicket();
        ticket.PreserveAspect = true;
        var saveButton = save.GameObject.AddComponent<ChangeNameSaveButton>();
        saveButton._btn = save;
        saveButton._freeTxt = freeText.GameObject;
        // Despite its name this is the whole price row, so the text and the ticket picture are
        // switched together.
        saveButton._starTicketTxt = price.GameObject;
        return saveButton;
    }

    /// <summary>
    /// Builds a message with a single OK button. Unlike the rename manager, the component sits on
    /// the layout itself, which is switched off at the end, so the panel is inactive until the
    /// layout is activated.
    /// </summary>
    private static ChangeNameNotifPanel Notice(Canvas canvas, string name, string message)
    {
        var card = Card(canvas, name, new Vector2(520, 270), "Nettlerun", out var layout);
        var panel = layout.AddComponent<ChangeNameNotifPanel>();
        panel._card = card;
        var text = UIFactory.Text(card, "Message", message, 26f, new Vector2(0, -4), new Vector2(470, 100));
        text.Color = Ink;
        // Wrapping keeps longer messages, such as the one about tickets, inside the width of 470.
        text.Wrap = true;
        panel._messageText = text;
        panel._closeBtn = MainMenuScene.Pill(card, "OK Button", "OK", new Vector2(0, 82), new Vector2(170, 56), Violet, Color.White);
        layout.SetActive(false);
        return panel;
    }

    private static ChangeNameConfirmationPanel Confirmation(Canvas canvas, out UIText message)
    {
        var card = Card(canvas, "Name Confirmation", new Vector2(560, 290), "Are you sure?", out var layout);
        var panel = layout.AddComponent<ChangeNameConfirmationPanel>();
        panel._card = card;
        // The text starts empty because the question is only known when the panel is used, so it
        // is passed out for the manager to fill in.
        message = UIFactory.Text(card, "Message", string.Empty, 26f, new Vector2(0, -4), new Vector2(500, 100));
        message.Color = Ink;
        message.Wrap = true;
        panel._messageText = message;
        panel._confirmBtn = MainMenuScene.Pill(card, "Confirm Button", "Yes", new Vector2(-100, 90), new Vector2(170, 56), Violet, Color.White);
        panel._closeBtn = MainMenuScene.Pill(card, "Cancel Button", "No", new Vector2(100, 90), new Vector2(170, 56), Soft, Ink);
        layout.SetActive(false);
        return panel;
    }

    /// <summary>The menu's own way to a name: the same field and price as the rename, and its checks behind Save.</summary>
    public static void InputName(Canvas canvas, MainMenuManagerUI ui, ChangeNameManager rename)
    {
        // Uses the rename manager for the price and stores it on the menu UI, so the manager must
        // be complete before this runs.
        var card = Card(canvas, "Input Name", new Vector2(600, 370), "What's Your Name?", out var layout);
        ui.inputNameLayout = layout;
        ui.inputNamePanel = card;
        ui.changeNameManager = rename;
        var line = UIFactory.Text(card, "Line", "Pick the name other players see in your matches.", 20f, new Vector2(0, -80), new Vector2(540, 28));
        line.Color = Ink.WithAlpha(0.7f);
        var field = NameField(card, "Name Field");
        // Submitting the field and pressing Save both end in SetPlayerName. The submitted text is
        // ignored, since the method takes no argument and the UI holds the field itself.
        field.OnSubmitText.AddListener(_ => ui.SetPlayerName());
        ui.nameField = field;
        var save = SaveButton(card, rename.TicketPrice);
        save._btn!.OnClick.AddListener(ui.SetPlayerName);
        ui.inputNameSaveButton = save;
        var later = MainMenuScene.Pill(card, "Input Name Later Button", "Later", new Vector2(110, 96), new Vector2(200, 60), Soft, Ink);
        // A lambda is needed because the method takes a flag; passing true is how this button
        // dismisses the panel.
        later.OnClick.AddListener(() => ui.PlayInputNameLayoutAnim(true));
        layout.SetActive(false);
    }

    /// <summary>How to play: the three modes, the controls and where a match starts.</summary>
    public static void HowToPlay(Canvas canvas, MainMenuManagerUI ui)
    {
        var card = Card(canvas, "How To Play", new Vector2(820, 540), "How to Play", out var layout);
        ui.tutorialLayout = layout;
        ui.tutorialPanel = card;
        // Boxes 228 wide stand 250 apart, which leaves gaps of 22. Their outer edges lie at 364 on
        // either side, and that gives the controls bar below its width of 728.
        HowToPlayMode(card, -250, "NAME STEAL", "Stomp rivals to steal their letters and spell your name first.", MenuArt.StealColour, LetterArt.Tile);
        // The first frame of the bomb animation serves as a still picture, so BombFrames must
        // return at least one.
        HowToPlayMode(card, 0, "KABOOM", "Hand the bomb on with a stomp before it blows up in your hands.", MenuArt.BombColour, BombArt.BombFrames()[0]);
        HowToPlayMode(card, 250, "TREASURE", "Grab the chest and hold it longest while everyone chases you.", MenuArt.ChestColour, ChestArt.Chest);
        var keys = UIFactory.Image(card, "Controls", Soft, new Vector2(0, 122), new Vector2(728, 64));
        var keysText = UIFactory.Text(keys, "Text", "Move: A D or arrows   Jump: Space or W   Stomp: S or Q\nMenus: arrows or stick, Enter or A to press, Esc or B to go back", 18f);
        keysText.RectTransform.Stretch(8f);
        keysText.Color = Ink;
        keysText.Wrap = true;
        var close = MainMenuScene.Pill(card, "How To Play Close Button", "Got it!", new Vector2(0, 200), new Vector2(200, 56), Violet, Color.White);
        close.OnClick.AddListener(ui.OnTutorialExitBtnClick);
        ui.tutorialCloseBtn = close;
        layout.SetActive(false);
    }

    private static void HowToPlayMode(RectTransform card, float x, string title, string line, Color colour, Sprite art)
    {
        // The title also names the box object, and the colour is used twice: at alpha 0.16 behind
        // the text and at full strength for the heading.
        var box = UIFactory.Image(card, title + " Box", colour.WithAlpha(0.16f), new Vector2(x, -40), new Vector2(228, 236));
        var picture = UIFactory.Image(box, "Art", Color.White, new Vector2(0, -54), new Vector2(96, 96));
        picture.Sprite = art;
        picture.PreserveAspect = true;
        var heading = UIFactory.Text(box, "Title", title, 24f, new Vector2(0, 22), new Vector2(220, 30));
        heading.Color = colour;
        var text = UIFactory.Text(box, "Line", line, 17f, new Vector2(0, 74), new Vector2(212, 68));
        text.Color = Ink;
        text.Wrap = true;
    }

    /// <summary>The survey invitation after every third match.</summary>
    public static void NewFeedback(Canvas canvas, MainMenuManagerUI ui, string surveyUrl)
    {
        var card = Card(canvas, "New Feedback", new Vector2(600, 340), "Got a Minute?", out var layout);
        ui.newFeedbackLayout = layout;
        ui.newFeedbackPanel = card;
        // The address is only stored here. Opening it is left to the confirm handler, so building
        // the panel has no outside effect.
        ui.newFeedbackUrl = surveyUrl;
        var text = UIFactory.Text(card, "Message", "Tell us what you think of Nettlerun in a short survey: it shapes the next update.", 24f, new Vector2(0, -20), new Vector2(540, 90));
        text.Color = Ink;
        text.Wrap = true;
        var yes = MainMenuScene.Pill(card, "New Feedback Confirm Button", "Take Survey", new Vector2(-110, 100), new Vector2(200, 56), Violet, Color.White);
        yes.OnClick.AddListener(ui.OnNewFeedbackConfirmBtnClick);
        ui.confrimNewFeedbackBtn = yes;
        var no = MainMenuScene.Pill(card, "New Feedback Cancel Button", "Not Now", new Vector2(110, 100), new Vector2(200, 56), Soft, Ink);
        no.OnClick.AddListener(ui.OnNewFeedbackCancelBtnClick);
        ui.cancelNewFeedbackBtn = no;
        layout.SetActive(false);
    }

    /// <summary>A greeting with the first steps.</summary>
    public static void Welcome(Canvas canvas, MainMenuManagerUI ui)
    {
        var card = Card(canvas, "Welcome", new Vector2(620, 380), "Welcome to Nettlerun!", out var layout);
        ui.welcomeLayout = layout;
        ui.welcomePanel = card;
        // No sprite is set, so this is just a coloured line, 240 by 8, under the title.
        var logo = UIFactory.Image(card, "Leaf", MenuArt.Leaf, new Vector2(0, -90), new Vector2(240, 8));
        logo.RaycastTarget = false;
        var text = UIFactory.Text(card, "Message", "Pick a mode card for a quick match, or create a private room and share its code with friends.", 24f, new Vector2(0, -4), new Vector2(560, 100));
        text.Color = Ink;
        text.Wrap = true;
        var ok = MainMenuScene.Pill(card, "Welcome Close Button", "Let's Go!", new Vector2(0, 120), new Vector2(200, 56), MenuArt.Leaf, Color.White);
        ok.OnClick.AddListener(ui.OnWelcomeCancelBtnClick);
        ui.cancelWelcomeBtn = ok;
        layout.SetActive(false);
    }

    /// <summary>The energy counter's panel: how the pool refills, today's ad restores, and the way to one.</summary>
    public static void CoinPoolAds(Canvas canvas, MainMenuManagerUI ui)
    {
        var card = Card(canvas, "Coin Pool Ads", new Vector2(560, 420), "Energy", out var layout);
        ui._coinPoolAdsLayout = layout;
        ui._coinPoolAdsPanel = card;
        var icon = UIFactory.Image(card, "Energy Icon", Color.White, new Vector2(0, -106), new Vector2(64, 64));
        icon.Sprite = MenuArt.Energy();
        icon.PreserveAspect = true;
        // The amount and the interval are plain text, as is the +20 on the watch button. None of
        // them is read from the energy settings, so a change there has to be repeated here by
        // hand.
        var text = UIFactory.Text(card, "Message", "Match coins come out of your energy.\nIt refills by 20 every three hours.", 22f, new Vector2(0, -30), new Vector2(500, 70));
        text.Color = Ink;
        text.Wrap = true;
        var chanceRow = UIFactory.Image(card, "Ads Chance Row", Soft, new Vector2(0, 40), new Vector2(360, 40));
        var caption = UIFactory.Text(chanceRow, "Caption", "Ad restores today", 18f, new Vector2(-50, 0), new Vector2(220, 32));
        caption.Color = Ink.WithAlpha(0.75f);
        // "0/5" only fills the space until the UI writes the current count through
        // _coinPoolAdsChance.
        var chance = UIFactory.Text(chanceRow, "Ads Chance", "0/5", 22f, new Vector2(120, 0), new Vector2(90, 32));
        chance.Color = Violet;
        ui._coinPoolAdsChance = chance;
        var watch = MainMenuScene.Pill(card, "Show Ads Button", "Watch Ad +20", new Vector2(-110, 128), new Vector2(200, 56), MenuArt.Leaf, Color.White);
        watch.OnClick.AddListener(ui.OnCoinPoolAdsWatchBtnClick);
        ui._showAdsBtn = watch;
        var close = MainMenuScene.Pill(card, "Close Ads Button", "Close", new Vector2(110, 128), new Vector2(200, 56), Soft, Ink);
        close.OnClick.AddListener(ui.PlayAdsPanelBackwardsAnim);
        ui._closeAdsBtn = close;
        layout.SetActive(false);
    }

    /// <summary>A dimmed full-screen layout holding a card with a title; the layout is what opens and closes.</summary>
    internal static RectTransform Card(Canvas canvas, string name, Vector2 size, string title, out GameObject layout)
    {
        // The card is a child of the dimming, so switching the layout on or off takes both along.
        // It is returned active; the caller switches it off once the content is in place.
        var dim = UIFactory.Image(canvas, name + " Layout", Color.FromBytes(10, 8, 24, 150));
        dim.RectTransform.Stretch();
        var card = UIFactory.Image(dim, name + " Panel", Color.White, Vector2.Zero, size);
        card.Sprite = MenuArt.Panel();
        // The title's centre is kept 44 below the card's top edge whatever the height: 370 gives
        // -185 + 44 = -141, and 540 gives -226. Its width leaves 20 free on each side.
        var heading = UIFactory.Text(card, "Title", title, 34f, new Vector2(0, -size.Y / 2 + 44), new Vector2(size.X - 40, 46));
        heading.Color = Ink;
        layout = dim.GameObject;
        return card.RectTransform;
    }
}
