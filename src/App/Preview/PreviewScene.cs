/*
 * Registers the preview under its name and builds its objects when the scene catalogue calls
 * Build. Register must run before the scene is loaded, since it also defines the sorting layers
 * that Build names and adds the overlay. The pictures come from BlobArt, and BouncingBlob and
 * Spinner move the objects afterwards.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.App.Preview;

/// <summary>The first scene until the title scene exists: the game's name over a few hopping characters.</summary>
public static class PreviewScene
{
    public const string Name = "Preview";
    public const string BackgroundLayer = "Background";
    public const string CharactersLayer = "Characters";
    public const string ForegroundLayer = "Foreground";

    /// <summary>
    /// Shared by the ground's position and the blobs' landing height, so that they land on the
    /// grass.
    /// </summary>
    private const float FloorY = -3.2f;

    public static void Register(EngineRuntime runtime)
    {
        SortingLayers.Define(BackgroundLayer, -100);
        SortingLayers.Define(CharactersLayer, 10);
        SortingLayers.Define(ForegroundLayer, 20);
        runtime.Scenes.Catalogue.Register(Name, Build);
        // The check keeps a second Register on the same runtime from adding another overlay, which
        // would draw the hint twice.
        if (runtime.GetSystem<PreviewOverlay>() is null) runtime.AddSystem(new PreviewOverlay());
    }

    private static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().OrthographicSize = 5f;

        var backdrop = new GameObject("Backdrop").AddComponent<SpriteRenderer>();
        backdrop.Sprite = BlobArt.Backdrop();
        // Ten units is the full view height, twice the camera's OrthographicSize, and the width
        // follows the reference aspect ratio. Change the camera size and this together.
        backdrop.Size = new Vector2(10f * FrameDrawing.ReferenceWidth / FrameDrawing.ReferenceHeight, 10f);
        backdrop.SortingLayerName = BackgroundLayer;

        AddSun(new Vector2(6.3f, 3.3f));
        AddStar(new Vector2(-6.6f, 3.4f));

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, FloorY, 0);
        var groundSprite = ground.AddComponent<SpriteRenderer>();
        groundSprite.Sprite = BlobArt.Ground();
        groundSprite.SortingLayerName = ForegroundLayer;

        // The shadow is the same text moved 0.08 right and down, with the lower sorting order so
        // that it stays behind the title.
        AddTitle("Title Shadow", new Vector2(0.08f, 2.32f), Color.FromBytes(20, 16, 40), 0);
        AddTitle("Title", new Vector2(0, 2.4f), Color.FromBytes(255, 214, 92), 1);
        var subtitle = new GameObject("Subtitle").AddComponent<TextRenderer>();
        subtitle.Transform.Position = new Vector3(0, 1.1f, 0);
        subtitle.Text = "a party platformer";
        subtitle.FontSize = 0.45f;
        subtitle.Color = Color.White.WithAlpha(0.85f);

        var colours = new[]
        {
            ("Red", Color.FromBytes(232, 72, 84)),
            ("Blue", Color.FromBytes(70, 140, 240)),
            ("Green", Color.FromBytes(84, 200, 110)),
            ("Yellow", Color.FromBytes(250, 196, 60)),
        };
        // Each blob gets its own start, speed and hop so that they move out of step. Blob 0 starts
        // at x -6, y -2.7, with velocity (2, 0) and hop speed 9; blob 3 at x 6, y -0.9, with
        // velocity (-4.1, 6) and hop speed 12.6. A fifth colour would start at x 10, outside the
        // default HalfWidth of 8.
        for (int i = 0; i < colours.Length; i++)
        {
            var (name, colour) = colours[i];
            var blob = new GameObject($"{name} Blob");
            blob.Transform.Position = new Vector3(-6f + i * 4f, FloorY + 0.5f + i * 0.6f, 0);
            var sprite = blob.AddComponent<SpriteRenderer>();
            sprite.Sprite = BlobArt.Blob(colour, $"{name} Blob");
            sprite.SortingLayerName = CharactersLayer;
            sprite.SortingOrder = i;
            var motion = blob.AddComponent<BouncingBlob>();
            motion.FloorY = FloorY;
            motion.Velocity = new Vector2((i % 2 == 0 ? 1 : -1) * (2f + i * 0.7f), 2f * i);
            motion.HopSpeed = 9f + i * 1.2f;
        }
    }

    private static void AddSun(Vector2 position)
    {
        var sun = new GameObject("Sun");
        sun.Transform.Position = new Vector3(position, 0);
        var disc = sun.AddComponent<ShapeRenderer>();
        disc.Shape = ShapeKind.Circle;
        disc.Size = new Vector2(1.3f);
        disc.Color = Color.FromBytes(255, 220, 120);
        disc.SortingLayerName = BackgroundLayer;
        disc.SortingOrder = 2;
        var halo = new GameObject("Sun Halo");
        // With worldPositionStays false the halo keeps its local zero offset and lands on the sun;
        // keeping its world position would leave it where it was created.
        halo.Transform.SetParent(sun.Transform, worldPositionStays: false);
        var ring = halo.AddComponent<ShapeRenderer>();
        ring.Shape = ShapeKind.Circle;
        ring.Size = new Vector2(1.8f);
        ring.OutlineThickness = 0.08f;
        ring.Color = Color.FromBytes(255, 220, 120, 170);
        ring.SortingLayerName = BackgroundLayer;
        ring.SortingOrder = 1;
    }

    private static void AddStar(Vector2 position)
    {
        var star = new GameObject("Star");
        star.Transform.Position = new Vector3(position, 0);
        var points = new Vector2[10];
        for (int i = 0; i < points.Length; i++)
        {
            // Starts straight up and steps 36 degrees, with even points on the outer radius and
            // odd ones on the inner. Point 0 is (0, 0.6); point 1, at 126 degrees, is about
            // (-0.15, 0.21).
            float angle = MathF.PI / 2 + i * MathF.PI / 5;
            float radius = i % 2 == 0 ? 0.6f : 0.26f;
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        var shape = star.AddComponent<ShapeRenderer>();
        shape.Shape = ShapeKind.Polygon;
        shape.Points = points;
        shape.Color = Color.FromBytes(255, 240, 170);
        shape.SortingLayerName = BackgroundLayer;
        shape.SortingOrder = 2;
        // The points lie around the object's own origin, so the star turns about its centre, once
        // in 9 seconds.
        star.AddComponent<Spinner>().DegreesPerSecond = 40f;
    }

    private static void AddTitle(string objectName, Vector2 position, Color color, int order)
    {
        var title = new GameObject(objectName).AddComponent<TextRenderer>();
        title.Transform.Position = new Vector3(position, 0);
        title.Text = "Nettlerun";
        title.FontSize = 1.6f;
        title.Color = color;
        title.SortingOrder = order;
    }
}
