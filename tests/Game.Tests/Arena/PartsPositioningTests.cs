/*
 * Checks how a character's attached parts move to the places a costume defines. A costume's places
 * are registered under its id, then ReadjustCharacterPart picks them by costume and game mode: the
 * paralysis stars move in each mode tested, along with one of the name, chest or bomb parts.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match.Props;

namespace Nettlerun.Game.Tests.Arena;

public class PartsPositioningTests
{
    private static readonly CharacterPartsPosition Pirate = new()
    {
        costumeId = "pirate",
        paralyzePartPos = new Vector3(0.1f, 1.2f, 5f),
        namePartPos = new Vector3(2f, 3f, 0),
        bombPos = new Vector3(0, 1.5f, 0),
        chestPos = new Vector3(0.3f, 1.1f, 0),
    };

    [Theory]
    [InlineData(GameMode.Modes.Steal, "name")]
    [InlineData(GameMode.Modes.Chest, "chest")]
    [InlineData(GameMode.Modes.Bomb, "bomb")]
    [InlineData(GameMode.Modes.Survival, "bomb")]
    public void TheCostumesPlacesMoveTheStarsAlwaysAndTheModesOnePart(GameMode.Modes mode, string moved)
    {
        _ = new HeadlessHost();
        var character = new GameObject("Character");
        // Away from the origin so that world and local positions differ: a name part left alone
        // reads (10, 0, 0), while a moved one takes the costume's value as its world position.
        character.Transform.Position = new Vector3(10, 0, 0);
        var parts = character.AddComponent<PartsPositioning>();
        parts.paralyzePart = Child(character, "Stars");
        parts.namePart = Child(character, "Name");
        parts.bombPart = Child(character, "Bomb");
        parts.chestPart = Child(character, "Chest");
        parts.AddPartsPosition(Pirate);
        parts.AddPartsPosition(Pirate);
        Assert.Single(parts.listCostumeId);

        // No places are registered under this id, so the stars stay where they are.
        parts.ReadjustCharacterPart("knight", mode);
        Assert.Equal(Vector3.Zero, parts.paralyzePart.LocalPosition);
        parts.ReadjustCharacterPart("pirate", mode);

        // The costume's z of 5 is dropped: the stars take only x and y from it.
        Assert.Equal(new Vector3(0.1f, 1.2f, 0), parts.paralyzePart.LocalPosition);
        Assert.Equal(moved == "name" ? Pirate.namePartPos : new Vector3(10, 0, 0), parts.namePart.Position);
        Assert.Equal(moved == "chest" ? Pirate.chestPos : Vector3.Zero, parts.chestPart.LocalPosition);
        Assert.Equal(moved == "bomb" ? Pirate.bombPos : Vector3.Zero, parts.bombPart.LocalPosition);
    }

    [Fact]
    public void InitDataCopiesAnotherCostumesPlacesUnderItsOwnId()
    {
        var copy = new CharacterPartsPosition();
        // Only the places come from the source; the id is the one passed in.
        copy.InitData("pirate gold", Pirate);
        Assert.Equal(("pirate gold", Pirate.paralyzePartPos, Pirate.namePartPos, Pirate.bombPos, Pirate.chestPos), (copy.costumeId, copy.paralyzePartPos, copy.namePartPos, copy.bombPos, copy.chestPos));
    }

    private static Transform Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        // False keeps the local position, so the child starts on its parent; keeping the world
        // position would leave it at local x = -10.
        child.Transform.SetParent(parent.Transform, false);
        return child.Transform;
    }
}
