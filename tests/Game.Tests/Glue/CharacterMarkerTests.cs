/*
 * Checks two things a character carries from its template: the pointer arrow above it, and the
 * parts whose place depends on the costume. Both tests spawn characters in an arena without props.
 * The pointer test steps frames before reading the arrow, while the costume test compares the
 * parts list with the first catalogue entry and calls the readjustment directly.
 */
using System.Numerics;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match.Props;
using Nettlerun.Game.Tests.Match;
using Nettlerun.Platformer;
using static Nettlerun.Game.Tests.Arena.PropArena;

namespace Nettlerun.Game.Tests.Glue;

public class CharacterMarkerTests
{
    [Fact]
    public void ThePointerShowsOverALocalPlayerNotABotAndFollowsIt()
    {
        using var arena = new GlueArena("");
        var player = arena.Spawn(new Vector2(-2, GroundTop));
        var bot = arena.Spawn(new Vector2(2, GroundTop), Character.CharacterTypes.AI, "Player2");
        arena.Step(2);

        var arrow = player.Transform.Find("CharacterPointer")!.Find("Arrow")!;
        Assert.True(arrow.GameObject.ActiveSelf);
        Assert.False(bot.Transform.Find("CharacterPointer")!.Find("Arrow")!.GameObject.ActiveSelf);

        // The player is moved directly, and one step is enough for the arrow to follow. X must
        // match to three decimals, while Y need only be more than one body height above the feet.
        player.Transform.Position = new Vector3(3, 1, 0);
        arena.Step();
        Assert.Equal(player.Transform.Position.X, arrow.Position.X, 3);
        Assert.True(arrow.Position.Y > player.Transform.Position.Y + CharacterTemplatesBodyHeight);
    }

    [Fact]
    public void EveryCostumePlacesTheTemplatesOwnParts()
    {
        using var arena = new GlueArena("");
        var character = arena.Spawn(Vector2.Zero);
        var parts = character.GetComponent<PartsPositioning>()!;
        var entry = MatchArena.Cosmetics.characters[0];

        Assert.Equal(entry.costumes.Select(c => c.costumeId), parts.listCostumeId.Select(p => p.costumeId));
        Assert.Same(character.Transform.Find("Status")!.Find("Stars"), parts.paralyzePart);
        Assert.Same(character.Transform.Find("ChestPart"), parts.chestPart);

        // Zeroing the position first shows that the readjustment moves the part, not that it
        // already stood there.
        parts.chestPart!.LocalPosition = Vector3.Zero;
        parts.ReadjustCharacterPart(entry.costumes[^1].costumeId, GameMode.Modes.Chest);
        Assert.Equal(parts.listCostumeId[^1].chestPos, parts.chestPart.LocalPosition);
    }

    private const float CharacterTemplatesBodyHeight = 1f;
}
