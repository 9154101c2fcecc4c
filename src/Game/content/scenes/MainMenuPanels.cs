using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Menu;

namespace Nettlerun.Game.Content;

/// <summary>The main menu's larger panels: the sliding profile with its avatar and frame grids, and the rename panel with its notices.</summary>
public static class MainMenuPanels
{
    private static readonly Color Ink = MenuArt.Ink;
    private static readonly Color Violet = Color.FromBytes(131, 56, 236);
    private static readonly Color Soft = Color.FromBytes(236, 230, 250);

    public const string AvatarTilePath = "Menu/Avatar Tile";
    public const string FrameTilePath = "Menu/Frame Tile";

    public static ProfilePanel Profile(Canvas canvas, MainMenuManagerUI ui, out Button renameButton)
    {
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
        profile._avatarSection.SetActive(false);
        profile._frameSection.SetActive(false);
        profile.avatarFrameProduct = ProfileAvatarFrame.FromCatalogues();
        profile.avatarDisplayTemplate = new Template(AvatarTilePath, go => Tile<AvatarDisplay>(go, framed: false));
        profile.frameDisplayTemplate = new Template(FrameTilePath, go => Tile<FrameDisplay>(go, framed: true));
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
        var frame = UIFactory.Image(section, "Profile Frame", Color.White, new Vector2(-240, -90), new Vector2(196, 196));
        frame.RaycastTarget = false;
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
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        profile._expBar = fill;
        var exp = UIFactory.Text(section, "Profile Exp", string.Empty, 18f, new Vector2(150, -12), new Vector2(260, 24));
        exp.Color = Ink.WithAlpha(0.7f);
        profile._playerExp = exp;

        profile._matchPlayedCountText = Stat(section, "Matches Played", "Matches", -240, MenuArt.StealColour);
        profile._matchWonCountText = Stat(section, "Matches Won", "Wins", 0, MenuArt.ChestColour);
        profile._ownedSkinCountText = Stat(section, "Owned Costumes", "Costumes", 240, MenuArt.BombColour);

        renameButton = rename;
        return section.GameObject;
    }

    private static UIText Stat(Component parent, string name, string label, float x, Color colour)
    {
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
        grid.CellSize = new Vector2(116, 130);
        grid.Spacing = new Vector2(20, 18);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 5;
        container = content.Transform;
        return section.GameObject;
    }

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
        mark.GameObject.SetActive(false);
        var tile = go.AddComponent<T>();
        tile._itemIMG = picture;
        tile._equippedText = mark.GameObject;
        tile._btn = button;
        if (tile is FrameDisplay frameTile) frameTile._preview = preview;
        button.OnClick.AddListener(tile.OnDisplayClicked);
    }

    public static ChangeNameManager Rename(Canvas canvas)
    {
        var holder = new GameObject("Change Name Manager");
        var manager = holder.AddComponent<ChangeNameManager>();
        var card = Card(canvas, "Change Name", new Vector2(600, 370), "Change Your Name", out var layout);
        manager._layout = layout;
        manager._card = card;
        var line = UIFactory.Text(card, "Line", "Every player in your matches sees this name.", 20f, new Vector2(0, -80), new Vector2(540, 28));
        line.Color = Ink.WithAlpha(0.7f);
        var fieldImage = UIFactory.Image(card, "Name Field", Color.White, new Vector2(0, -10), new Vector2(420, 64));
        fieldImage.Color = Soft;
        var field = fieldImage.GameObject.AddComponent<InputField>();
        var text = UIFactory.Text(fieldImage, "Text", string.Empty, 30f);
        text.RectTransform.Stretch(14f);
        text.Color = Ink;
        var placeholder = UIFactory.Text(fieldImage, "Placeholder", "NEW NAME", 28f);
        placeholder.RectTransform.Stretch(14f);
        placeholder.Color = Ink.WithAlpha(0.35f);
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = 16;
        manager._nameIF = field;

        var save = MainMenuScene.Pill(card, "Save Name Button", string.Empty, new Vector2(-110, 96), new Vector2(200, 60), Violet, Color.White);
        var freeText = UIFactory.Text(save, "Free", "Save (Free)", 22f);
        freeText.RectTransform.Stretch();
        freeText.Color = Color.White;
        var price = UIFactory.Rect(save, "Price", Vector2.Zero, new Vector2(200, 60));
        var priceText = UIFactory.Text(price, "Text", "Save  " + manager.TicketPrice, 22f, new Vector2(-14, 0), new Vector2(150, 40));
        priceText.Color = Color.White;
        var ticket = UIFactory.Image(price, "Ticket", Color.White, new Vector2(64, 0), new Vector2(30, 30));
        ticket.Sprite = CosmeticArt.StarTicket();
        ticket.PreserveAspect = true;
        var saveButton = save.GameObject.AddComponent<ChangeNameSaveButton>();
        saveButton._btn = save;
        saveButton._freeTxt = freeText.GameObject;
        saveButton._starTicketTxt = price.GameObject;
        manager._saveBtn = save;
        manager._saveButton = saveButton;
        var close = MainMenuScene.Pill(card, "Close Name Button", "Cancel", new Vector2(110, 96), new Vector2(200, 60), Soft, Ink);
        manager._closeBtn = close;

        manager._bannedWordPanel = Notice(canvas, "Banned Word", "That name is not allowed.\nPlease pick another one.");
        manager._ticketInsufficientPanel = Notice(canvas, "Ticket Insufficient", "Not enough star tickets.\nA new name costs " + manager.TicketPrice + " tickets.");
        manager._nameTakenPanel = Notice(canvas, "Name Taken", "Another player already uses that name.");
        manager._successPanel = Notice(canvas, "Name Changed", "Your name has been changed!");
        manager._failedPanel = Notice(canvas, "Name Failed", ChangeNameManager.FailedText);
        manager._confirmationPanel = Confirmation(canvas, out manager._confirmationText);
        layout.SetActive(false);
        return manager;
    }

    private static ChangeNameNotifPanel Notice(Canvas canvas, string name, string message)
    {
        var card = Card(canvas, name, new Vector2(520, 270), "Nettlerun", out var layout);
        var panel = layout.AddComponent<ChangeNameNotifPanel>();
        panel._card = card;
        var text = UIFactory.Text(card, "Message", message, 26f, new Vector2(0, -4), new Vector2(470, 100));
        text.Color = Ink;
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
        message = UIFactory.Text(card, "Message", string.Empty, 26f, new Vector2(0, -4), new Vector2(500, 100));
        message.Color = Ink;
        message.Wrap = true;
        panel._messageText = message;
        panel._confirmBtn = MainMenuScene.Pill(card, "Confirm Button", "Yes", new Vector2(-100, 90), new Vector2(170, 56), Violet, Color.White);
        panel._closeBtn = MainMenuScene.Pill(card, "Cancel Button", "No", new Vector2(100, 90), new Vector2(170, 56), Soft, Ink);
        layout.SetActive(false);
        return panel;
    }

    /// <summary>A dimmed full-screen layout holding a card with a title; the layout is what opens and closes.</summary>
    internal static RectTransform Card(Canvas canvas, string name, Vector2 size, string title, out GameObject layout)
    {
        var dim = UIFactory.Image(canvas, name + " Layout", Color.FromBytes(10, 8, 24, 150));
        dim.RectTransform.Stretch();
        var card = UIFactory.Image(dim, name + " Panel", Color.White, Vector2.Zero, size);
        card.Sprite = MenuArt.Panel();
        var heading = UIFactory.Text(card, "Title", title, 34f, new Vector2(0, -size.Y / 2 + 44), new Vector2(size.X - 40, 46));
        heading.Color = Ink;
        layout = dim.GameObject;
        return card.RectTransform;
    }
}
