/*
 * Checks how map JSON becomes a LevelMap, and that bad data is refused with a LevelFormatException
 * naming the file. Fixture writes a valid map as text, and its parameters splice in further
 * spawns, props, map properties or layers, so a single bad object can be put into a map that
 * otherwise parses. Some rules are enforced by LevelLoader.Parse and others only when
 * ArenaSceneBuilder builds the parsed map. PropArena uses the same fixture, so changing its layout
 * shifts positions that other tests count on.
 */
using System.Numerics;
using Nettlerun.Game.Content.Levels;

namespace Nettlerun.Game.Tests.Arena;

/// <summary>
/// The fixture lists spawn B before A and the bottom right flee spot before the top left, so a
/// loader that kept file order would fail the ordering test. Extra spawns and layers are spliced
/// straight after an existing entry and must start with a comma; props fill an empty list and must
/// not.
/// </summary>
public class LevelLoaderTests
{
    /// <summary>A 10 x 6 tile map of 50 px tiles (10 x 6 units at 50 px a unit) with one of each layer.</summary>
    internal static string Fixture(string extraSpawns = "", string props = "", string mapProperties = "", string extraLayers = "") => $$"""
        {
          "type": "map", "orientation": "orthogonal", "width": 10, "height": 6, "tilewidth": 50, "tileheight": 50,
          "properties": [
            { "name": "name", "type": "string", "value": "Fixture" },
            { "name": "theme", "type": "string", "value": "city" }{{mapProperties}}
          ],
          "layers": [
            { "type": "objectgroup", "name": "solids", "objects": [
              { "id": 1, "name": "Ground", "class": "ground", "x": 0, "y": 250, "width": 500, "height": 50 },
              { "id": 2, "name": "Ledge", "type": "oneway", "x": 100, "y": 150, "width": 100, "height": 10 }
            ] },
            { "type": "objectgroup", "name": "spawns", "objects": [
              { "id": 3, "name": "B", "type": "spawn", "x": 400, "y": 225, "point": true,
                "properties": [ { "name": "players", "type": "int", "value": 2 }, { "name": "order", "type": "int", "value": 2 }, { "name": "facing", "type": "string", "value": "left" } ] },
              { "id": 4, "name": "A", "type": "spawn", "x": 100, "y": 225, "point": true,
                "properties": [ { "name": "players", "type": "int", "value": 2 }, { "name": "order", "type": "int", "value": 1 } ] }{{extraSpawns}}
            ] },
            { "type": "objectgroup", "name": "props", "objects": [ {{props}} ] },
            { "type": "objectgroup", "name": "navigation", "objects": [
              { "id": 5, "name": "Up", "type": "jump", "x": 100, "y": 225, "polyline": [ { "x": 0, "y": 0 }, { "x": 50, "y": -100 } ] }
            ] },
            { "type": "objectgroup", "name": "flee", "objects": [
              { "id": 6, "name": "BottomRightCorner", "type": "flee", "x": 450, "y": 225, "point": true },
              { "id": 7, "name": "TopLeftCorner", "type": "flee", "x": 50, "y": 125, "point": true }
            ] }{{extraLayers}}
          ]
        }
        """;

    [Fact]
    public void PixelsBecomeWorldUnitsAroundTheMapCentreWithYUp()
    {
        var map = LevelLoader.Parse(Fixture(), "fixture.tmj");

        Assert.Equal("Fixture", map.Name);
        Assert.Equal(new Vector2(10, 6), map.Size);
        var ground = map.Solids[0];
        // World x is (px - 250) / 50 and world y is (150 - px) / 50, taken at the box's centre:
        // the ground's (250, 275) becomes (0, -2.5).
        Assert.Equal(new Vector2(0, -2.5f), ground.Center);
        Assert.Equal(new Vector2(10, 1), ground.Size);
        Assert.Equal("oneway", map.Solids[1].Kind);
        // The ledge's centre is pixel (150, 155): (150 - 250) / 50 = -2 and (150 - 155) / 50 =
        // -0.1.
        Assert.Equal(new Vector2(-2, -0.1f), map.Solids[1].Center);
        var link = Assert.Single(map.NavigationLinks);
        Assert.Equal(new Vector2(-3, -1.5f), link.Line[0]);
        // Polyline points are offsets from the object's own position: (100, 225) plus (50, -100)
        // is pixel (150, 125), which maps to (-2, 0.5).
        Assert.Equal(new Vector2(-2, 0.5f), link.Line[1]);
    }

    [Fact]
    public void SpawnSetsAreInSpawnOrderAndFleeSpotsInCornerOrder()
    {
        var map = LevelLoader.Parse(Fixture(), "fixture.tmj");

        // Sets are keyed by player count, and within a set the order property decides: A has 1, B
        // has 2.
        var set = map.SpawnSets[2];
        Assert.Equal(new[] { "A", "B" }, set.Select(s => s.Name));
        Assert.Equal("left", set[1].GetString("facing"));
        Assert.Equal(new[] { "TopLeftCorner", "BottomRightCorner" }, map.FleeSpots.Select(f => f.Name));
    }

    /// <summary>
    /// Each row is valid up to the rule it breaks, so the rows reach further and further into the
    /// checks: JSON syntax, map type, orientation, then size, where a width of 0 is refused.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not a JSON map")]
    [InlineData("""{ "type": "tileset" }""", "not a map")]
    [InlineData("""{ "type": "map", "orientation": "isometric" }""", "only orthogonal")]
    [InlineData("""{ "type": "map", "orientation": "orthogonal", "width": 0, "height": 6, "tilewidth": 50, "tileheight": 50 }""", "\"width\" must be")]
    public void AMalformedFileIsRefusedWithItsName(string json, string problem)
    {
        var error = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(json, "broken.tmj"));
        Assert.StartsWith("broken.tmj: ", error.Message);
        Assert.Contains(problem, error.Message);
    }

    /// <summary>
    /// Each row breaks one rule through one splice point and leaves the other two empty. The first
    /// adds a third spawn to the set for two players, so the count is wrong although the object is
    /// well formed. The boost row declares a float but holds text, which Parse can catch from the
    /// declared type alone.
    /// </summary>
    [Theory]
    [InlineData(",\n{ \"id\": 9, \"name\": \"C\", \"type\": \"spawn\", \"x\": 1, \"y\": 1, \"point\": true, \"properties\": [ { \"name\": \"players\", \"type\": \"int\", \"value\": 2 }, { \"name\": \"order\", \"type\": \"int\", \"value\": 3 } ] }", "", "", "spawn set for 2 player(s) must hold exactly 2")]
    [InlineData(",\n{ \"id\": 9, \"name\": \"C\", \"type\": \"spawn\", \"x\": 1, \"y\": 1, \"point\": true, \"properties\": [ { \"name\": \"players\", \"type\": \"int\", \"value\": 5 }, { \"name\": \"order\", \"type\": \"int\", \"value\": 1 } ] }", "", "", "\"players\" must be 1 to 4")]
    [InlineData(",\n{ \"id\": 9, \"name\": \"C\", \"type\": \"spawn\", \"x\": 1, \"y\": 1, \"point\": true, \"properties\": [ { \"name\": \"players\", \"type\": \"string\", \"value\": \"two\" } ] }", "", "", "\"players\" must be a whole number")]
    [InlineData("", "{ \"id\": 9, \"name\": \"Gate\", \"type\": \"teleporter\", \"x\": 0, \"y\": 0, \"width\": 40, \"height\": 80, \"properties\": [ { \"name\": \"destination\", \"type\": \"string\", \"value\": \"Nowhere\" } ] }", "", "names \"Nowhere\", which is no prop")]
    [InlineData("", "{ \"id\": 9, \"name\": \"Rock\", \"type\": \"boulder\", \"x\": 0, \"y\": 0, \"width\": 40, \"height\": 40 }", "", "unknown class")]
    [InlineData("", "{ \"id\": 9, \"name\": \"Pad\", \"type\": \"bouncePad\", \"x\": 0, \"y\": 0, \"width\": 40, \"height\": 10, \"rotation\": 30 }", "", "rotation is not supported")]
    [InlineData("", "{ \"id\": 9, \"name\": \"Pad\", \"type\": \"bouncePad\", \"x\": 0, \"y\": 0, \"width\": 40, \"height\": 10, \"properties\": [ { \"name\": \"boost\", \"type\": \"float\", \"value\": \"high\" } ] }", "", "property \"boost\" is not a valid float")]
    [InlineData("", "", ",\n{ \"type\": \"tilelayer\", \"name\": \"tiles\" }", "only object layers are read")]
    [InlineData("", "", ",\n{ \"type\": \"objectgroup\", \"name\": \"enemies\", \"objects\": [] }", "unknown layer \"enemies\"")]
    public void BadDataNamesTheObjectAndTheRule(string extraSpawns, string props, string extraLayers, string problem)
    {
        var error = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(Fixture(extraSpawns, props, extraLayers: extraLayers), "fixture.tmj"));
        Assert.StartsWith("fixture.tmj: ", error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void AMapWithoutANameOrThemeIsRefused()
    {
        // Renaming the key keeps the JSON valid and the map's name present, so the missing theme
        // is what gets refused.
        string json = Fixture().Replace("\"name\": \"theme\"", "\"name\": \"colour\"");
        var error = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(json, "fixture.tmj"));
        Assert.Contains("text property \"theme\"", error.Message);
    }

    [Fact]
    public void APropValueOfTheWrongKindStopsTheBuildWithTheFileAndObject()
    {
        // Declared as a string, "high" agrees with its own type and passes Parse; the builder is
        // where boost has to be a number.
        string pad = "{ \"id\": 9, \"name\": \"Pad\", \"type\": \"bouncePad\", \"x\": 0, \"y\": 0, \"width\": 40, \"height\": 10, \"properties\": [ { \"name\": \"boost\", \"type\": \"string\", \"value\": \"high\" } ] }";
        var map = LevelLoader.Parse(Fixture(props: pad), "fixture.tmj");
        // Made for its effect alone: the builder creates scene objects and needs a runtime to hold
        // them.
        _ = new Nettlerun.Engine.HeadlessHost();

        var error = Assert.Throws<LevelFormatException>(() => Nettlerun.Game.Content.ArenaSceneBuilder.Build(map));
        // The whole message is compared: file, kind, name and object id, then the property and its
        // rule.
        Assert.Equal("fixture.tmj: bouncePad \"Pad\" (object 9): \"boost\" must be a number.", error.Message);
    }
}
