/*
 * Builds a small local arena in code. Build first selects the local connection and desktop
 * controls and defines the kit's layers, then creates the camera, the managers, the level geometry
 * and up to four characters. Block makes each solid piece and returns it, which lets Build turn
 * one of them into the bounce pad. The level manager is created early because the character loop
 * at the end adds to its Players list.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Content;

/// <summary>
/// "Match Test": a development arena for trying the characters on one keyboard: the first four characters of
/// the roster on the kit's four layouts (WASD, arrows, IJKL, CVBG) or gamepads 1 to 4, with ledges, one-way
/// ledges and a bounce pad. Not reachable from the menus.
/// </summary>
public static class MatchTestScene
{
    public const string Name = "Match Test";

    private static readonly Color Solid = Color.FromBytes(92, 70, 60);
    private static readonly Color Grass = Color.FromBytes(110, 190, 90);
    private static readonly Color Ledge = Color.FromBytes(200, 170, 120);

    public static void Build(Scene scene)
    {
        GameManagerRemake.SelectedConnection = GameMode.Connection.Local;
        DesktopControls.UseLocalPlayers();
        KitLayers.Define();
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 4.2f, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5.6f;
        camera.BackgroundColor = Color.FromBytes(120, 180, 235);
        var shaker = CameraShaker.Of(cameraObject.Runtime);
        // The preset is added only if the shaker has none named "Fall", so one that is already
        // there is kept.
        if (!shaker.TryGetPreset("Fall", out _)) shaker.AddPreset(new CameraShakePreset("Fall", 0.15f, 25f, 0.25f, 3f));
        new GameObject("Game Manager").AddComponent<GameManager>();
        new GameObject("Shockwaves").AddComponent<ShockwaveSpawner>();
        var level = new GameObject("Level Manager").AddComponent<MultiplayerLevelManager>();
        level.ReloadSceneOnGameOver = false;

        // Centred at -0.5 and 1 high, the ground has its surface at y = 0, the height at which the
        // characters are placed. It spans x = -11 to 11 and meets the inner faces of both walls.
        Block("Ground", new Vector2(0, -0.5f), new Vector2(22, 1), KitLayers.Platforms, Solid, Grass);
        Block("Wall Left", new Vector2(-11.5f, 5), new Vector2(1, 12), KitLayers.Platforms, Solid, null);
        Block("Wall Right", new Vector2(11.5f, 5), new Vector2(1, 12), KitLayers.Platforms, Solid, null);
        Block("Ledge Left", new Vector2(-6.5f, 3f), new Vector2(4, 0.5f), KitLayers.Platforms, Solid, Grass);
        Block("Ledge Right", new Vector2(6.5f, 3f), new Vector2(4, 0.5f), KitLayers.Platforms, Solid, Grass);
        Block("One Way Middle", new Vector2(0, 5.2f), new Vector2(5, 0.2f), KitLayers.OneWayPlatforms, Ledge, null);
        var pad = Block("Bounce Pad", new Vector2(0, 0.15f), new Vector2(1.4f, 0.3f), KitLayers.Hazards, Color.FromBytes(90, 210, 130), null);
        // Replaces the "Platform" tag that Block gives to each piece.
        pad.Tag = "Jumper";
        // The sensor reaches above the pad, so a fall is caught before the feet touch the ground.
        var sensor = pad.GetComponent<BoxCollider2D>()!;
        sensor.IsTrigger = true;
        // Only the collider changes; the drawn pad stays 0.3 high. With the offset, the sensor is
        // centred at y = 0.15 + 0.35 = 0.5 and covers y = 0 to 1.
        sensor.Size = new Vector2(1.4f, 1f);
        sensor.Offset = new Vector2(0, 0.35f);
        var jumper = pad.AddComponent<StompJumper>();
        jumper.JumpPlatformBoost = 5f;
        jumper.bounceSfx = MatchSounds.Bounce;

        var roster = CharacterTemplates.Roster;
        for (int i = 0; i < Math.Min(4, roster.Count); i++)
        {
            // Start positions are 5 units apart: x = -7.5, -2.5, 2.5 and 7.5.
            var go = Objects.Instantiate(CharacterTemplates.Folder + roster[i].charName, new Vector3(-7.5f + i * 5, 0, 0));
            var character = go?.GetComponent<CharacterRemake>();
            // A character that fails to load leaves its place empty; later ones keep the position
            // and PlayerID of their roster index.
            if (character is null) continue;
            character.PlayerID = "Player" + (i + 1);
            // The third and fourth start right of the centre, so they face left towards the
            // others.
            if (i >= 2) character.InitialFacingDirection = Character.FacingDirections.Left;
            level.Players.Add(character);
        }
    }

    private static GameObject Block(string name, Vector2 center, Vector2 size, int layer, Color color, Color? top)
    {
        var go = new GameObject(name) { Layer = layer, Tag = "Platform" };
        go.Transform.Position = new Vector3(center, 0);
        go.AddComponent<BoxCollider2D>().Size = size;
        var shape = go.AddComponent<ShapeRenderer>();
        shape.Shape = ShapeKind.Rectangle;
        shape.Size = size;
        shape.Color = color;
        if (top is not { } grass) return go;
        var strip = new GameObject(name + " Top");
        strip.Transform.SetParent(go.Transform, false);
        // Puts the strip's upper edge level with the block's: for a height of 1, its centre is at
        // 0.42 and half its 0.16 thickness reaches 0.5. The strip gets no collider, so it is only
        // decoration.
        strip.Transform.LocalPosition = new Vector3(0, size.Y / 2 - 0.08f, 0);
        var stripShape = strip.AddComponent<ShapeRenderer>();
        stripShape.Shape = ShapeKind.Rectangle;
        stripShape.Size = new Vector2(size.X, 0.16f);
        stripShape.Color = grass;
        stripShape.SortingOrder = 1;
        return go;
    }
}
