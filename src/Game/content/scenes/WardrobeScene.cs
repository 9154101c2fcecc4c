/*
 * Lays out the costume screen in code: a panel of character buttons, a panel of costume boxes and
 * a preview, all on one canvas. Build creates the WardrobeManager on an inactive object, fills its
 * fields with sprites, buttons, a template and the preview parts as it lays out the panels, and
 * activates it as the last step. Clicks go to the manager's handlers, so nothing here remembers a
 * selection. Box is handed over inside the costume template and shapes one cell whenever that
 * template is built.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Shop;

namespace Nettlerun.Game.Content;

/// <summary>"Wardrobe": a character button per character, twelve boxes of its owned costumes, the character in the touched costume and the equip button.</summary>
public static class WardrobeScene
{
    public const string Name = "Wardrobe";

    private static readonly Color Ink = MenuArt.Ink;
    private static readonly Color Violet = Color.FromBytes(131, 56, 236);

    public static void Build(Scene scene)
    {
        var content = ShopCatalogue.Content;
        ShopCatalogue.DressInstalledCostumes();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UIFactory.Canvas("Wardrobe Canvas");
        var background = UIFactory.Image(canvas, "Background", Color.White);
        background.Sprite = MenuArt.Background();
        background.RectTransform.Stretch();
        // The picture is stretched over the canvas, so it is taken out of pointer hits and leaves
        // them to the controls.
        background.RaycastTarget = false;

        // Built inactive, so it wakes with every field set.
        var holder = new GameObject("Wardrobe");
        holder.SetActive(false);
        var wardrobe = holder.AddComponent<WardrobeManager>();
        // The header and the cancel component share one handler, so both ways out of the screen
        // behave alike.
        ShopScene.Header(canvas, "WARDROBE", wardrobe.OnBackBtnClick);
        canvas.GameObject.AddComponent<ScreenCancel>().onCancel = wardrobe.OnBackBtnClick;
        wardrobe.characterBoxOnImg = ShopArt.Card(MenuArt.Gold, true);
        wardrobe.characterBoxOffImg = ShopArt.Card(Color.FromBytes(255, 255, 255, 230));
        wardrobe.costumeBoxOnImg = ShopArt.Card(Violet, true);
        wardrobe.costumeBoxOffImg = ShopArt.Card(Color.FromBytes(190, 180, 220));

        var characters = UIFactory.Image(canvas, "Characters", Color.White, new Vector2(-500, 40), new Vector2(200, 560));
        characters.Sprite = MenuArt.Panel();
        var column = UIFactory.Rect(characters, "Character Buttons", Vector2.Zero, new Vector2(180, 530));
        var grid = column.GameObject.AddComponent<GridLayoutGroup>();
        // Two columns take 2 x 78 + 8 = 164 of the 180 available. Seven rows take 7 x 70 + 6 x 6 =
        // 526 of 530, so a fifteenth character would run past the column.
        grid.CellSize = new Vector2(78, 70);
        grid.Spacing = new Vector2(8, 6);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        foreach (var entry in content.Cosmetics.characters)
        {
            var button = UIFactory.Button(column, entry.charName, null, Vector2.Zero, new Vector2(78, 70));
            button.Image!.Sprite = wardrobe.characterBoxOffImg;
            var face = ShopScene.Picture(button, "Face", new Vector2(0, -2), new Vector2(56, 56));
            // The face is the standing picture of the character's default costume; when Look
            // returns null the button stays, without a sprite being set here.
            if (ShopCatalogue.Look(TrialCosmeticsManager.DefaultCostumeId(entry.charName)) is { } look) face.Sprite = CharacterAnimations.StandingSprite(look);
            // Declared inside the loop, so each listener captures its own button object and passes
            // that one to the manager.
            var target = button.GameObject;
            button.OnClick.AddListener(() => wardrobe.OnCharBtnClick(target));
            // Only the first pass assigns this, so the first character in catalogue order becomes
            // the initial selection.
            wardrobe.firstSelectedCharBtn ??= button;
        }

        var boxes = UIFactory.Image(canvas, "Costumes", Color.White, new Vector2(-60, 40), new Vector2(640, 560));
        boxes.Sprite = MenuArt.Panel();
        ShopScene.Label(boxes, "Title", 26f, new Vector2(0, -244), new Vector2(400, 36), Ink).Text = "Your costumes";
        var spawn = UIFactory.Rect(boxes, "Costume Box Spawn Panel", new Vector2(0, 20), new Vector2(600, 480));
        var cells = spawn.GameObject.AddComponent<GridLayoutGroup>();
        // Four columns take 4 x 132 + 3 x 14 = 570 of 600, and three rows take 3 x 146 + 2 x 12 =
        // 462 of 480, which gives room for twelve boxes.
        cells.CellSize = new Vector2(132, 146);
        cells.Spacing = new Vector2(14, 12);
        cells.Constraint = GridConstraint.FixedColumnCount;
        cells.ConstraintCount = 4;
        cells.ChildAlignment = TextAnchor.UpperCenter;
        wardrobe.costumeBoxSpawnPanel = spawn.Transform;
        // The lambda reads costumeBoxOffImg when it runs, not when it is created, so the field
        // must still hold a sprite whenever the template is built.
        wardrobe.costumeBoxTemplate = new Template("Wardrobe/Costume Box", go => Box(go, wardrobe.costumeBoxOffImg!));

        var preview = UIFactory.Image(canvas, "Preview", Color.White, new Vector2(450, 40), new Vector2(340, 560));
        preview.Sprite = MenuArt.Panel();
        var stage = ShopScene.Picture(preview, "Stage", new Vector2(0, -60), new Vector2(300, 250));
        stage.Sprite = ShopArt.Stage();
        var podium = ShopScene.Picture(preview, "Podium", new Vector2(0, 40), new Vector2(160, 90));
        // When no sprite is found for the selected podium, the default pillar's sprite is used
        // instead.
        podium.Sprite = PillarStorage.Instance.GetSprite(DataManager.GetSelectedPodium()) ?? PillarStorage.Instance.GetSprite(PillarStorage.Instance.GetDefaultPillarId());
        var figure = ShopScene.Picture(preview, "Character Display", new Vector2(0, -50), new Vector2(150, 160));
        wardrobe.charDisplayAnim = UIImageSpriteTarget.Attach(figure);
        wardrobe.costumeNameTxt = ShopScene.Label(preview, "Costume Name", 26f, new Vector2(0, 120), new Vector2(320, 36), Ink);
        var equip = ShopScene.Pill(preview, "Equip Button", "Equip", new Vector2(0, 200), new Vector2(200, 60), MenuArt.Leaf, Ink);
        equip.OnClick.AddListener(wardrobe.OnEquipBtnClick);
        wardrobe.equipBtn = equip.GameObject;

        holder.SetActive(true);
    }

    /// <summary>
    /// The root carries the frame and the child carries the costume picture, its button and the
    /// CostumeBox, so the frame can show without a costume. The size repeats the grid's cell size
    /// in Build; change both together.
    /// </summary>
    private static void Box(GameObject go, Sprite off)
    {
        var rect = RectTransform.Of(go);
        rect.SizeDelta = new Vector2(132, 146);
        var frame = go.AddComponent<UIImage>();
        frame.Sprite = off;
        var picture = UIFactory.Image(rect, "Costume", Color.White, new Vector2(0, -4), new Vector2(100, 110));
        picture.PreserveAspect = true;
        picture.GameObject.AddComponent<Button>();
        // CostumeBox sits on the child but receives the root's frame image, so it can reach the
        // frame around its picture.
        picture.GameObject.AddComponent<CostumeBox>()._btnImage = frame;
        // The child starts inactive, so a new box is an empty frame until something activates the
        // picture.
        picture.GameObject.SetActive(false);
    }
}
