/*
 * Assembles the code entry screen entirely in code and hands the finished widgets to the
 * components that run it. Build creates the card, puts the redemption manager on it and fills the
 * manager's fields with the input, button, status line and reward panel. Redeeming is left to that
 * manager, while leaving the screen goes through BackToMenu, from either the back button or the
 * cancel input.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.LiveOps;

namespace Nettlerun.Game.Content;

/// <summary>"Codes": the promotional-code panel over the menu's backdrop, with the rewards it grants.</summary>
public static class CodesScene
{
    public const string Name = "Codes";
    private static readonly Color Ink = MenuArt.Ink;

    public static void Build(Scene scene)
    {
        var canvas = UIFactory.Canvas("Codes Canvas");
        var background = UIFactory.Image(canvas, "Background", Color.White);
        background.Sprite = MenuArt.Background();
        background.RectTransform.Stretch();

        // Children are placed by offsets from the card's centre, with y growing downwards: the
        // title sits at -190 and the rewards at 150. The 104-high reward row spans 98 to 202,
        // clear of the status line (54 to 90) and inside the card's lower edge at 250. Check these
        // spans when moving or resizing a row.
        var card = UIFactory.Image(background, "Code Panel", MenuArt.Cream, new Vector2(0, -10), new Vector2(760, 500));
        card.Sprite = MenuArt.Panel();
        var manager = card.GameObject.AddComponent<RedemptionCodeManager>();
        manager._layout = card.GameObject;

        UIFactory.Text(card, "Title", "REDEEM A CODE", 46f, new Vector2(0, -190), new Vector2(700, 60)).Color = Ink;
        var line = UIFactory.Text(card, "Line", "Type the code exactly as you got it.", 22f, new Vector2(0, -138), new Vector2(680, 34));
        line.Color = Ink.WithAlpha(0.75f);

        var fieldImage = UIFactory.Image(card, "Code Field", Color.White, new Vector2(0, -70), new Vector2(520, 64));
        var field = fieldImage.GameObject.AddComponent<InputField>();
        var fieldText = UIFactory.Text(fieldImage, "Text", string.Empty, 30f);
        fieldText.RectTransform.Stretch(22f);
        fieldText.Alignment = TextAnchor.MiddleCenter;
        fieldText.Color = Ink;
        var placeholder = UIFactory.Text(fieldImage, "Placeholder", "ENTER CODE", 30f);
        placeholder.RectTransform.Stretch(22f);
        placeholder.Alignment = TextAnchor.MiddleCenter;
        placeholder.Color = Ink.WithAlpha(0.35f);
        field.TextComponent = fieldText;
        field.Placeholder = placeholder;
        field.CharacterLimit = 40;
        manager._codeIF = field;

        var redeem = Pill(card, "Redeem Button", "REDEEM", new Vector2(0, 10), MenuArt.Leaf);
        manager._redeemBtn = redeem;
        // Submitting from the field calls the same handler the manager offers for its button, so
        // both routes follow the same rules.
        field.OnSubmitText.AddListener(_ => manager.OnRedeemButtonClick());
        var status = UIFactory.Text(card, "Status", " ", 26f, new Vector2(0, 72), new Vector2(700, 36));
        status.Color = MenuArt.BombColour;
        manager._statusMessage = status;

        manager._rewardPanel = RewardStrip(card);

        // Parented to the background rather than the card, so it does not disappear if the card is
        // deactivated.
        var back = Pill(background, "Back Button", "BACK", new Vector2(-490, 290), MenuArt.BombColour);
        back.OnClick.AddListener(BackToMenu);
        manager._closeBtn = back;
        UIFactory.Text(background, "Hint", "Enter redeems, Escape or B goes back", 22f, new Vector2(0, 318), new Vector2(900, 34)).Color = Color.White.WithAlpha(0.85f);
        canvas.GameObject.AddComponent<BackOnCancel>().Field = field;
        // Selects and then activates the field so the player can type at once; without a current
        // event system the selection is skipped.
        EventSystem.Current?.SetSelectedGameObject(field.GameObject);
        field.ActivateInputField();
    }

    /// <summary>
    /// The row of granted rewards under the field. The panel lives on a holder that stays active, so its
    /// routine can fill the row while the row itself is hidden until a redemption has filled it.
    /// </summary>
    private static RedemptionRewardNotifPanel RewardStrip(Component card)
    {
        var holder = UIFactory.Rect(card, "Reward Notification", new Vector2(0, 150), new Vector2(620, 104));
        var panel = holder.GameObject.AddComponent<RedemptionRewardNotifPanel>();
        var strip = UIFactory.Image(holder, "Rewards Shown", MenuArt.Gold.WithAlpha(0.25f));
        strip.RectTransform.Stretch();
        // Both fields point at the strip, never at the holder that carries the panel: deactivating
        // the holder would stop the panel's own routine.
        panel._redeemNotification = strip.GameObject;
        panel._contentPanel = strip.RectTransform;
        var container = UIFactory.Rect(strip, "Rewards", Vector2.Zero, new Vector2(600, 96));
        // Entries are 180 wide with 14 between them, so three need 3 * 180 + 2 * 14 = 568 of the
        // 600 available, while four would need 762.
        var grid = container.GameObject.AddComponent<HorizontalLayoutGroup>();
        grid.Spacing = 14f;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        panel._rewardContainer = container;
        panel._coinSprite = CosmeticArt.Coin();
        panel._ticketSprite = CosmeticArt.StarTicket();
        panel._rewardTemplates = new Template("Codes/Reward Entry", BuildEntry);
        // The products the shop shows, kept for the run: no second parse of the packaged catalogue.
        var catalogue = ShopCatalogue.Content;
        // The panel's list is its own, but the product objects in it are the catalogue's, so
        // changing one here would change it for the shop as well.
        panel.characterProductList.AddRange(catalogue.CharacterProducts);
        panel.pillarProduct = catalogue.PillarProduct;
        panel.scoreboardProduct = catalogue.ScoreboardProduct;
        panel.emoticonProduct = catalogue.EmoticonProduct;
        panel.frameProduct = catalogue.FrameProduct;
        // Hidden only after everything is wired; the holder stays active.
        strip.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builder handed to the reward template. It lays out one blank entry and stores its picture
    /// and text on the RedeemRewardEntry, which is where a granted reward's details can be filled
    /// in.
    /// </summary>
    private static void BuildEntry(GameObject obj)
    {
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(180, 96);
        var back = obj.AddComponent<UIImage>();
        back.Color = Color.White.WithAlpha(0.9f);
        back.Sprite = MenuArt.Panel();
        var entry = obj.AddComponent<RedeemRewardEntry>();
        var image = UIFactory.Image(rect, "Picture", Color.White, new Vector2(0, -16), new Vector2(48, 48));
        var text = UIFactory.Text(rect, "Text", string.Empty, 18f, new Vector2(0, 30), new Vector2(172, 30));
        text.Color = Ink;
        entry._rewardImage = image;
        entry._descText = text;
    }

    /// <summary>
    /// Gives the screen's buttons one size and label style. The button must come with an Image,
    /// since its colour is set without a null check, whereas a missing label is tolerated.
    /// </summary>
    private static Button Pill(Component parent, string name, string label, Vector2 position, Color colour)
    {
        var button = UIFactory.Button(parent, name, label, position, new Vector2(240, 58));
        button.Image!.Color = colour;
        if (button.GetComponentInChildren<UIText>() is { } text)
        {
            text.Color = Color.White;
            text.FontSize = 26f;
        }
        return button;
    }

    private static void BackToMenu()
    {
        var scenes = EngineRuntime.Current.Scenes;
        // Does nothing when the menu is not registered, as can happen when this scene is run from
        // a smaller catalogue.
        if (scenes.Catalogue.Contains(MainMenuScene.Name)) scenes.LoadScene(MainMenuScene.Name);
    }

    /// <summary>Escape or B leaves the screen once the code field no longer holds the keyboard.</summary>
    private sealed class BackOnCancel : Behaviour
    {
        public InputField? Field;

        protected override void Update()
        {
            // While the field has focus, Escape and B are left alone, so cancelling out of typing
            // does not also leave the screen. With no field set the pattern fails and leaving is
            // allowed.
            if (Field is { IsFocused: true }) return;
            var input = Runtime.Input;
            if (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(0, GamepadButton.East)) BackToMenu();
        }
    }
}
