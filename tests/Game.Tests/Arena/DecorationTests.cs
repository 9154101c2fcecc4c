/*
 * Tests the arena's decorations: birds, landing shockwaves, drifting clouds, the marker over the
 * local player and the bounce of a spawned item. SkyArena loads the map objects in Sky, and the
 * tests then find the resulting components in the scene or attach further ones by hand. Time
 * passes through the arena's step methods, so waits are checked by stepping to just before and
 * just after the moment, or until a condition holds within a frame limit.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match.Props;
using Nettlerun.Platformer;
using static Nettlerun.Game.Tests.Arena.PropArena;

namespace Nettlerun.Game.Tests.Arena;

public class DecorationTests
{
    /// <summary>
    /// Begins with a comma because it continues a JSON list after an earlier entry. The bird lines
    /// lie beyond the spawn points, at -200 to -140 and 640 to 700 against spawns at -40 and 540,
    /// so a bird crosses the arena before it meets the far line.
    /// </summary>
    private const string Sky = """
        ,
        { "type": "objectgroup", "name": "decorations", "objects": [
          { "id": 30, "name": "Left", "type": "birdSpawn", "x": -40, "y": 60, "point": true, "properties": [ { "name": "side", "type": "string", "value": "left" } ] },
          { "id": 31, "name": "Right", "type": "birdSpawn", "x": 540, "y": 80, "point": true, "properties": [ { "name": "side", "type": "string", "value": "right" } ] },
          { "id": 32, "name": "Line", "type": "birdLine", "x": -200, "y": 0, "width": 60, "height": 300 },
          { "id": 33, "name": "Line", "type": "birdLine", "x": 640, "y": 0, "width": 60, "height": 300 },
          { "id": 34, "name": "Pool", "type": "shockwavePool", "x": 0, "y": 0, "point": true, "properties": [ { "name": "count", "type": "int", "value": 2 } ] },
          { "id": 35, "name": "Clouds", "type": "scrollLane", "x": 0, "y": 10, "width": 500, "height": 60, "properties": [ { "name": "count", "type": "int", "value": 2 }, { "name": "speed", "type": "float", "value": 4 } ] }
        ] }
        """;

    private static PropArena SkyArena()
    {
        var arena = new PropArena(string.Empty, Sky);
        return arena;
    }

    [Fact]
    public void ABirdThatLeavesThroughTheLineComesBackAfterThreeSecondsAtAnEdgeFlyingInwards()
    {
        var arena = SkyArena();
        var bird = Objects.FindObjectOfType<BirdMovement>()!;
        Assert.True(bird.speed < 0);
        Assert.True(arena.Host.StepUntil(() => !bird.GameObject.ActiveSelf, 600));

        // StepUntil stopped on the frame the bird vanished, so 2.9 and then 0.2 seconds fall on
        // either side of the three-second return.
        arena.StepSeconds(2.9f);
        Assert.False(bird.GameObject.ActiveSelf);
        arena.StepSeconds(0.2f);
        Assert.True(bird.GameObject.ActiveSelf);
        // The bird may return at either edge, so the checks tie its direction and flip to the side
        // it appears on. From the left its speed is positive and the sprite is flipped.
        bool fromLeft = bird.Transform.Position.X < 0;
        Assert.Equal(fromLeft, bird.speed > 0);
        Assert.Equal(fromLeft, bird.GetComponent<SpriteRenderer>()!.FlipX);
    }

    [Fact]
    public void AShockwavePlaysFromAFreeSlotEndsByItselfAndNoneIsShownWhenAllAreBusy()
    {
        var arena = SkyArena();
        var manager = ShockwaveAnimManager.Instance;
        var at = new GameObject("Landing").Transform;
        at.Position = new Vector3(1, -2, 0);

        manager.PlayShockwaveAnim(at);
        manager.PlayShockwaveAnim(at);
        // The pool holds two slots, so this third call finds both busy and must pass without
        // showing anything or failing.
        manager.PlayShockwaveAnim(at);
        Assert.All(manager.shockwaveAnim, s => Assert.True(s.GameObject.ActiveSelf));
        Assert.Equal(new Vector3(1, -2, 0), manager.shockwaveAnim[0].Transform.Position);

        arena.StepSeconds(1f);
        Assert.All(manager.shockwaveAnim, s => Assert.False(s.GameObject.ActiveSelf));
    }

    [Fact]
    public void CloudsDriftAndWrapToTheirStart()
    {
        var arena = SkyArena();
        var scroll = Objects.FindObjectsOfType<BackgroundScroll>()[0];
        var cloud = scroll.numOfAnimationObject[0].Transform;
        float x = cloud.Position.X;
        arena.StepSeconds(0.5f);
        // A lane speed of 4 over half a second gives a drift of 2.
        Assert.Equal(x + 2f, cloud.Position.X, 1);
        // Clouds drift towards positive x, so a position below the first one means the cloud has
        // wrapped. The 0.1 in the next check allows for movement in the frame of the wrap.
        Assert.True(arena.Host.StepUntil(() => cloud.Position.X < x, 600));
        Assert.True(cloud.Position.X <= scroll.startPoint!.Position.X + 0.1f);
    }

    [Fact]
    public void TheMarkerShowsOverTheLocalPlayerOnlyNeverOverABot()
    {
        var arena = SkyArena();
        var player = arena.Hero(new Vector2(-2, GroundTop));
        var bot = arena.Hero(new Vector2(2, GroundTop), Character.CharacterTypes.AI);
        var markers = new[] { Marker(player), Marker(bot) };
        arena.Step(2);

        Assert.True(markers[0].ActiveSelf);
        Assert.False(markers[1].ActiveSelf);
    }

    /// <summary>
    /// Hangs a pointer with a child model on the character and returns the model, since that is the
    /// object the pointer component shows or hides.
    /// </summary>
    private static GameObject Marker(Character character)
    {
        var pointer = new GameObject("Pointer");
        pointer.Transform.SetParent(character.Transform, false);
        var model = new GameObject("Pointer Model");
        model.Transform.SetParent(pointer.Transform, false);
        pointer.AddComponent<CharacterPointer>()._model = model;
        return model;
    }

    [Fact]
    public void ASpawnedItemPopsUpAndStopsOnItsFirstLanding()
    {
        var arena = SkyArena();
        var item = new GameObject("Trophy") { Layer = KitLayers.Player };
        item.Transform.Position = new Vector3(0, 0, 0);
        item.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        var controller = item.AddComponent<PlatformerController>();
        // The controller needs platforms in its mask to land, and the test waits for that landing.
        controller.PlatformMask = LayerMask.FromLayer(KitLayers.Platforms);
        item.AddComponent<Bounce>();

        arena.Step(2);
        Assert.True(controller.Speed.Y > 5f);
        // The sideways speed is checked as a range, so the test does not rely on one exact value.
        Assert.InRange(controller.Speed.X, -2f, 2f);
        Assert.True(arena.Host.StepUntil(() => controller.State.IsGrounded, 240));
        // Gives the bounce two frames after the landing to bring the speed to zero.
        arena.Step(2);
        Assert.Equal(Vector2.Zero, controller.Speed);
    }
}
