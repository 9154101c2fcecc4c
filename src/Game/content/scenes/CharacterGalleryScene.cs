/*
 * Lays out a static grid of animated figures in one pass and keeps no state afterwards. Columns
 * follow the order of the character roster and rows follow the Rows table. Build draws the row
 * labels and floors first, then picks a costume and a clip for each cell and hands them to Figure,
 * which makes the sprite and, for one state, the stars. Floors and figures work out their height
 * from the same top and RowHeight, so the two must change together.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>
/// "Character Gallery": a development scene with every character side by side, one column each, in its costumes
/// and in the poses of a match (run, jump, stomp, hit, paralysed with stars, knocked out), for checking that each
/// reads at a glance at arena scale.
/// </summary>
public static class CharacterGalleryScene
{
    public const string Name = "Character Gallery";

    /// <summary>
    /// Costume is an index into the character's costume list and State is the key looked up in its
    /// clip set. Row order matters too, because Build turns the figures of row 3, the run, by
    /// index.
    /// </summary>
    private static readonly (string Label, string State, int Costume)[] Rows =
    {
        ("idle", "Idle", 0), ("costume", "Idle", 1), ("costume", "Idle", 2), ("run", "Run", 0),
        ("jump", "Jump", 0), ("stomp", "Stomp", 0), ("hit", "Hit", 0), ("paralysed", "Paralysed", 0), ("KO", "KO", 0),
    };

    private const float ColumnWidth = 2.3f;
    private const float RowHeight = 1.45f;

    public static void Build(Scene scene)
    {
        var roster = CharacterTemplates.Roster;
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 7.3f;
        camera.BackgroundColor = Color.FromBytes(58, 72, 104);
        float width = roster.Count * ColumnWidth;
        // Centre of the first column, moved 0.9 right to make room for the row labels. With four
        // characters the width is 9.2 and left is -4.6 + 1.15 + 0.9 = -2.55.
        float left = -width / 2 + ColumnWidth / 2 + 0.9f;
        float top = 5.2f;
        cameraObject.Transform.Position = new Vector3(-0.2f, 0, 0);

        for (int r = 0; r < Rows.Length; r++)
        {
            // Rows go downwards, from 5.2 for the first to 5.2 - 8 * 1.45 = -6.4 for the ninth.
            float y = top - r * RowHeight;
            Label(Rows[r].Label, new Vector2(left - 1.9f, y + 0.45f), 0.32f, Color.FromBytes(220, 225, 240));
            var floor = new GameObject("Floor " + r);
            floor.Transform.Position = new Vector3(0.4f, y - 0.04f, 0);
            var shape = floor.AddComponent<ShapeRenderer>();
            shape.Shape = ShapeKind.Rectangle;
            shape.Size = new Vector2(width + 2.6f, 0.08f);
            shape.Color = Color.FromBytes(90, 104, 140);
        }

        for (int c = 0; c < roster.Count; c++)
        {
            var entry = roster[c];
            float x = left + c * ColumnWidth;
            Label(entry.charName, new Vector2(x, top + 1.7f), 0.34f, Color.White);
            for (int r = 0; r < Rows.Length; r++)
            {
                var (_, state, costumeIndex) = Rows[r];
                // Null when the character has no costume at this index; the cell then falls back
                // to the entry's own colours, no accessory and the character's name as the id.
                var costume = entry.costumes.Count > costumeIndex ? entry.costumes[costumeIndex] : null;
                var set = CharacterAnimations.ForCostume(entry.shape, CharacterTemplates.Hex(costume?.body ?? entry.body),
                    CharacterTemplates.Hex(costume?.accent ?? entry.accent), costume?.accessory ?? "none", costume?.costumeId ?? entry.charName);
                Figure(entry.charName + " " + state, set[state]!, new Vector2(x, top - r * RowHeight), state == "Paralysed", r == 3);
            }
        }
    }

    private static void Figure(string name, AnimationClip clip, Vector2 feet, bool stars, bool facingLeft)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(feet, 0);
        if (facingLeft) go.Transform.LocalScale = new Vector3(-1, 1, 1);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = clip.Frames[0];
        sprite.SortingOrder = 10;
        go.AddComponent<GalleryFigure>().Clip = clip;
        if (!stars) return;
        var frames = CharacterAnimations.StarFrames();
        var starObject = new GameObject(name + " Stars");
        // As a child, the star ring follows the figure's position and scale, and its sorting order
        // of 12 draws it over the body's 10.
        starObject.Transform.SetParent(go.Transform, false);
        starObject.Transform.LocalPosition = new Vector3(0, 1.15f, 0);
        var starSprite = starObject.AddComponent<SpriteRenderer>();
        starSprite.Sprite = frames[0];
        starSprite.SortingOrder = 12;
        starObject.AddComponent<GalleryFigure>().Clip = AnimationClip.FromSprites("Stars", 6, true, frames);
    }

    private static void Label(string text, Vector2 position, float size, Color color)
    {
        var go = new GameObject("Label " + text);
        go.Transform.Position = new Vector3(position, 0);
        var label = go.AddComponent<TextRenderer>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.SortingOrder = 20;
    }
}
