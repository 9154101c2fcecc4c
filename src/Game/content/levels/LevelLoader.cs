/*
 * Turns the JSON text of an arena map into a LevelMap, checking it on the way. LoadPackaged
 * fetches the text from an embedded resource and hands it to Parse, which creates a Reader for
 * that one file. The Reader first settles the map's pixel size and scale, then converts objects
 * layer by layer into world units, then checks each layer's rules, and last checks the names by
 * which objects refer to each other. The scale must come first, because the conversion of
 * positions and sizes divides by it.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Nettlerun.Game.Content.Levels;

/// <summary>
/// Reads arena layouts in the editor's JSON map format (.tmj): an orthogonal map whose object layers hold the
/// arena. Pixel coordinates (y down, origin top-left) become world units (y up, origin at the map's centre).
/// Anything the game cannot use is refused with a <see cref="LevelFormatException"/> naming the file and object.
/// </summary>
public static class LevelLoader
{
    /// <summary>
    /// Must match the start of the embedded resource names: both the listing and the loading of
    /// packaged levels build on it.
    /// </summary>
    private const string ResourcePrefix = "Nettlerun.Game.Content.Levels.";
    private const string Extension = ".tmj";

    /// <summary>
    /// This and the lists below are the classes the Reader accepts, compared case-sensitively, and
    /// they are also printed in its error messages.
    /// </summary>
    public static readonly IReadOnlyList<string> SolidKinds = new[] { "ground", "wall", "oneway" };

    public static readonly IReadOnlyList<string> PropKinds = new[]
    {
        "cannon", "fallingPlatform", "bouncePad", "teleporter", "trap", "trapTrigger", "arrowShooter", "timePickup",
    };

    public static readonly IReadOnlyList<string> LinkKinds = new[]
    {
        "corner", "jump", "fall", "jumpdown", "climb", "cannon", "trampoline", "walkdown", "teleport",
    };

    /// <summary>
    /// The order carries meaning: flee spots are sorted by their index here, and
    /// ArenaLayout.FleeSpots documents the same corner order.
    /// </summary>
    public static readonly IReadOnlyList<string> FleeSpotNames = new[] { "TopLeftCorner", "TopRightCorner", "BottomLeftCorner", "BottomRightCorner" };

    public static readonly IReadOnlyList<string> MarkerKinds = new[] { "instantiate", "letterTile", "chest", "challengeStrip" };

    public static readonly IReadOnlyList<string> StripOrientations = new[] { "Right", "Left", "Top", "Bottom" };

    /// <summary>
    /// The layers a map may contain. A name added here is accepted and its objects are parsed, but
    /// they reach the game only if Read also puts that layer into the LevelMap.
    /// </summary>
    private static readonly string[] LayerNames = { "solids", "props", "spawns", "respawns", "flee", "navigation", "markers", "decorations", "hud" };

    /// <summary>The packaged level files, by name without extension.</summary>
    public static IReadOnlyList<string> PackagedLevels()
    {
        // Cuts the prefix and the extension off each match, so
        // "Nettlerun.Game.Content.Levels.city.tmj" is listed as "city", the form LoadPackaged
        // takes.
        var names = new List<string>();
        foreach (var resource in typeof(LevelLoader).Assembly.GetManifestResourceNames())
            if (resource.StartsWith(ResourcePrefix, StringComparison.Ordinal) && resource.EndsWith(Extension, StringComparison.Ordinal))
                names.Add(resource[ResourcePrefix.Length..^Extension.Length]);
        // Ordinal sorting keeps the list the same under any culture and whatever order the
        // assembly reports.
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>A packaged level by file name without extension ("city"); packaged with the game, so found from any folder.</summary>
    public static LevelMap LoadPackaged(string name)
    {
        // Resource names are case-sensitive, so "City" does not find "city".
        var assembly = typeof(LevelLoader).Assembly;
        using var stream = assembly.GetManifestResourceStream(ResourcePrefix + name + Extension)
            ?? throw new LevelFormatException($"No packaged level \"{name}{Extension}\".");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), name + Extension);
    }

    /// <summary>
    /// The file argument is never opened: it only labels error messages and fills LevelMap.File, so
    /// text from any source can be parsed.
    /// </summary>
    public static LevelMap Parse(string json, string file)
    {
        JObject root;
        try
        {
            // Text that is valid JSON but not an object, such as a list, also throws
            // JsonReaderException and is reported as not a JSON map.
            root = JObject.Parse(json);
        }
        catch (JsonReaderException ex)
        {
            throw new LevelFormatException($"{file}: not a JSON map ({ex.Message}).", ex);
        }
        // Errors made by Fail already begin with the file name and pass the filter untouched. A
        // LevelFormatException raised without that prefix is wrapped here, so the name appears
        // once either way.
        try
        {
            return new Reader(file).Read(root);
        }
        catch (LevelFormatException ex) when (!ex.Message.StartsWith(file + ":", StringComparison.Ordinal))
        {
            throw new LevelFormatException($"{file}: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Keeps the file name and scale of one map in fields, which is why each Parse call creates its
    /// own instance.
    /// </summary>
    private sealed class Reader
    {
        private readonly string file;
        /// <summary>
        /// Map size in pixels and pixels per world unit. Read sets them before it converts any
        /// object, since World and Object depend on them.
        /// </summary>
        private float width, height, ppu;

        public Reader(string file) => this.file = file;

        public LevelMap Read(JObject root)
        {
            if ((string?)root["type"] != "map") throw Fail("the file is not a map (\"type\" must be \"map\").");
            if ((string?)root["orientation"] != "orthogonal") throw Fail("only orthogonal maps are read.");
            int columns = PositiveInt(root, "width"), rows = PositiveInt(root, "height");
            int tileWidth = PositiveInt(root, "tilewidth"), tileHeight = PositiveInt(root, "tileheight");
            width = columns * tileWidth;
            height = rows * tileHeight;
            var mapProperties = Properties(root, "the map");
            // Without the property one tile width is one unit, on both axes. A map of 40 by 20
            // tiles of 32 pixels is then 1280 by 640 pixels and 40 by 20 units. The IConvertible
            // test also lets a number written as text through.
            ppu = mapProperties.TryGetValue("pixelsPerUnit", out var p) && p is IConvertible c ? c.ToSingle(CultureInfo.InvariantCulture) : tileWidth;
            // Written as a negation so that NaN is refused too; "ppu <= 0" would let it pass.
            if (!(ppu > 0)) throw Fail("\"pixelsPerUnit\" must be above 0.");
            string name = RequiredText(mapProperties, "name");
            string theme = RequiredText(mapProperties, "theme");
            string mode = mapProperties.TryGetValue("mode", out var m) ? Convert.ToString(m, CultureInfo.InvariantCulture) ?? string.Empty : string.Empty;

            // Each known layer starts with an empty list, so a layer missing from the map counts
            // as empty and the lookup below doubles as the check for unknown names. Two layers of
            // the same name are merged into one list.
            var layers = new Dictionary<string, List<LevelObject>>(StringComparer.Ordinal);
            foreach (var layerName in LayerNames) layers[layerName] = new List<LevelObject>();
            if (root["layers"] is not JArray layerArray) throw Fail("the map has no \"layers\" list.");
            foreach (var token in layerArray)
            {
                if (token is not JObject layer) throw Fail("a layer is not an object.");
                string layerName = (string?)layer["name"] ?? string.Empty;
                if ((string?)layer["type"] != "objectgroup") throw Fail($"layer \"{layerName}\" is not an object layer; only object layers are read.");
                if (!layers.TryGetValue(layerName, out var list)) throw Fail($"unknown layer \"{layerName}\" (known: {string.Join(", ", LayerNames)}).");
                if (layer["objects"] is not JArray objects) throw Fail($"layer \"{layerName}\" has no \"objects\" list.");
                foreach (var o in objects) list.Add(Object(o, layerName));
            }

            // Initialisers run in the order written, so the first faulty layer is the one
            // reported. Decorations are taken as they are: their class must be non-empty, but it
            // is not compared with a list.
            var map = new LevelMap
            {
                File = file,
                Name = name,
                Theme = theme,
                Mode = mode,
                Size = new Vector2(width / ppu, height / ppu),
                PixelsPerUnit = ppu,
                Solids = Kinds(layers["solids"], SolidKinds, "solids"),
                Props = Kinds(layers["props"], PropKinds, "props"),
                SpawnSets = SpawnSets(layers["spawns"]),
                RespawnPoints = Kinds(layers["respawns"], new[] { "respawn" }, "respawns"),
                FleeSpots = FleeSpots(layers["flee"]),
                NavigationLinks = Links(layers["navigation"]),
                Markers = Markers(layers["markers"]),
                Decorations = layers["decorations"],
                HudAnchors = Anchors(layers["hud"]),
            };
            // Runs last because an object may refer to one that comes later in its layer, so the
            // whole map has to exist first.
            CheckReferences(map);
            return map;
        }

        /// <summary>
        /// Converts one map object, either a polyline or a box. A missing id or name is tolerated,
        /// while a missing class or position is refused.
        /// </summary>
        private LevelObject Object(JToken token, string layer)
        {
            if (token is not JObject o) throw Fail($"an object of layer \"{layer}\" is not an object.");
            int id = (int?)o["id"] ?? 0;
            string name = (string?)o["name"] ?? string.Empty;
            // The editor writes "class" since 1.9 and "type" before.
            string kind = (string?)o["class"] is { Length: > 0 } k ? k : (string?)o["type"] ?? string.Empty;
            string where = $"object {id} \"{name}\" of layer \"{layer}\"";
            if (kind.Length == 0) throw Fail(where + " has no class.");
            if ((float?)o["rotation"] is float r && r != 0) throw Fail(where + " is rotated; rotation is not supported.");
            float x = Number(o, "x", where), y = Number(o, "y", where);
            var properties = Properties(o, where);
            // Polyline points are offsets from the object's own position: with the object at (100,
            // 200), a point (64, -32) lies at pixel (164, 168). The first point becomes the
            // object's position and its size is zero.
            if (o["polyline"] is JArray polyline)
            {
                var points = new List<Vector2>(polyline.Count);
                foreach (var pt in polyline)
                {
                    if (pt is not JObject po) throw Fail(where + " has a line point that is not an object.");
                    points.Add(World(x + Number(po, "x", where), y + Number(po, "y", where)));
                }
                return new LevelObject(id, name, kind, points.Count > 0 ? points[0] : World(x, y), Vector2.Zero, points, properties);
            }
            // An object without width or height is a point of size zero; Kinds decides which
            // layers refuse that.
            float w = (float?)o["width"] ?? 0, h = (float?)o["height"] ?? 0;
            if (w < 0 || h < 0) throw Fail(where + " has a negative size.");
            // The file gives the top-left corner, the game gets the centre. On a 1280 by 640 map
            // at 32 pixels per unit, a box at (64, 96) sized 128 by 32 has its centre at pixel
            // (128, 112), which becomes (-16, 6.5) with size (4, 1).
            return new LevelObject(id, name, kind, World(x + w / 2, y + h / 2), new Vector2(w / ppu, h / ppu), null, properties);
        }

        /// <summary>
        /// Subtracting in opposite order flips the y axis: on that same map, pixel (0, 0) becomes
        /// (-20, 10) and pixel (1280, 640) becomes (20, -10).
        /// </summary>
        private Vector2 World(float px, float py) => new((px - width / 2) / ppu, (height / 2 - py) / ppu);

        /// <summary>
        /// Checks the classes and returns the same list, not a copy.
        /// </summary>
        private IReadOnlyList<LevelObject> Kinds(List<LevelObject> objects, IReadOnlyList<string> kinds, string layer)
        {
            foreach (var o in objects)
            {
                if (!Contains(kinds, o.Kind)) throw Fail($"{o} in layer \"{layer}\": unknown class (known: {string.Join(", ", kinds)}).");
                // Solids and props need an area, so points and polylines are refused there;
                // respawn points pass without one.
                if (layer is "solids" or "props" && (o.Size.X <= 0 || o.Size.Y <= 0)) throw Fail($"{o} in layer \"{layer}\" needs a box with a size.");
            }
            return objects;
        }

        /// <summary>
        /// Groups the spawns by their "players" value, then requires each group to be complete. A
        /// player count without any spawns is simply absent from the result.
        /// </summary>
        private IReadOnlyDictionary<int, IReadOnlyList<LevelObject>> SpawnSets(List<LevelObject> spawns)
        {
            var byCount = new Dictionary<int, List<LevelObject>>();
            foreach (var s in spawns)
            {
                if (s.Kind != "spawn") throw Fail($"{s} in layer \"spawns\": unknown class (known: spawn).");
                int players = s.GetInt("players", 0);
                if (players is < 1 or > LevelMap.MaxPlayers) throw Fail($"{s}: \"players\" must be 1 to {LevelMap.MaxPlayers}.");
                if (s.GetString("facing", "right") is not ("left" or "right")) throw Fail($"{s}: \"facing\" must be \"left\" or \"right\".");
                if (!byCount.TryGetValue(players, out var set)) byCount[players] = set = new List<LevelObject>();
                set.Add(s);
            }
            // A second dictionary is needed because one holding List values does not convert to a
            // read-only dictionary holding IReadOnlyList values.
            var result = new Dictionary<int, IReadOnlyList<LevelObject>>();
            foreach (var (players, set) in byCount)
            {
                // After sorting, position i must hold order i + 1, which catches gaps and
                // duplicates alike: orders 1, 1, 3 fail at the second point. The count test
                // catches sets that are too short or too long, such as orders 1, 2 for three
                // players.
                set.Sort((a, b) => a.GetInt("order", 0).CompareTo(b.GetInt("order", 0)));
                for (int i = 0; i < set.Count; i++)
                    if (set[i].GetInt("order", 0) != i + 1 || set.Count != players)
                        throw Fail($"the spawn set for {players} player(s) must hold exactly {players} point(s) with \"order\" 1 to {players}.");
                result[players] = set;
            }
            return result;
        }

        private IReadOnlyList<LevelObject> FleeSpots(List<LevelObject> spots)
        {
            // Names must be known corners and may not repeat, so at most one spot per corner gets
            // through.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var s in spots)
            {
                if (s.Kind != "flee") throw Fail($"{s} in layer \"flee\": unknown class (known: flee).");
                if (!Contains(FleeSpotNames, s.Name)) throw Fail($"{s}: a flee spot is named after its corner ({string.Join(", ", FleeSpotNames)}).");
                if (!seen.Add(s.Name)) throw Fail($"{s}: a second flee spot for the same corner.");
            }
            // The bots' lookup is by corner index, so the list is kept in that order.
            spots.Sort((a, b) => IndexOf(FleeSpotNames, a.Name).CompareTo(IndexOf(FleeSpotNames, b.Name)));
            return spots;
        }

        private IReadOnlyList<LevelObject> Links(List<LevelObject> links)
        {
            foreach (var l in links)
            {
                if (!Contains(LinkKinds, l.Kind)) throw Fail($"{l} in layer \"navigation\": unknown link type (known: {string.Join(", ", LinkKinds)}).");
                // Link ends come from a polyline, so one with a bend, meaning three points, is
                // refused.
                if (l.Line.Count != 2) throw Fail($"{l}: a navigation link is a line of exactly two points.");
            }
            return links;
        }

        private IReadOnlyList<LevelObject> Markers(List<LevelObject> markers)
        {
            foreach (var m in markers)
            {
                if (!Contains(MarkerKinds, m.Kind)) throw Fail($"{m} in layer \"markers\": unknown class (known: {string.Join(", ", MarkerKinds)}).");
                // Only challenge strips need an orientation; other markers are not asked for one.
                if (m.Kind == "challengeStrip" && !Contains(StripOrientations, m.GetString("orientation")))
                    throw Fail($"{m}: \"orientation\" must be one of {string.Join(", ", StripOrientations)}.");
            }
            return markers;
        }

        private IReadOnlyDictionary<string, LevelObject> Anchors(List<LevelObject> anchors)
        {
            var result = new Dictionary<string, LevelObject>(StringComparer.Ordinal);
            foreach (var a in anchors)
            {
                if (a.Kind != "anchor") throw Fail($"{a} in layer \"hud\": unknown class (known: anchor).");
                // TryAdd returns false for a name already taken, so one condition covers both
                // empty and repeated names. Names differing only in case count as different
                // anchors.
                if (a.Name.Length == 0 || !result.TryAdd(a.Name, a)) throw Fail($"{a}: a HUD anchor needs a name of its own.");
            }
            return result;
        }

        /// <summary>
        /// Checks references by name between objects, which the checks of single layers cannot see.
        /// </summary>
        private void CheckReferences(LevelMap map)
        {
            foreach (var p in map.Props)
            {
                // Other kinds get an empty reference that is never looked up, because the
                // conditions below test the kind first.
                string reference = p.Kind switch
                {
                    "teleporter" => p.GetString("destination"),
                    "trapTrigger" => p.GetString("target"),
                    _ => string.Empty,
                };
                if (p.Kind is "teleporter" or "trapTrigger" && map.FindProp(reference) is null)
                    throw Fail($"{p}: names \"{reference}\", which is no prop of this map.");
                // The lookup cannot be null here, since the check above has already thrown for a
                // target that does not exist.
                if (p.Kind == "trapTrigger" && map.FindProp(reference)!.Kind is not ("trap" or "arrowShooter"))
                    throw Fail($"{p}: its target \"{reference}\" is neither a trap nor an arrow shooter.");
            }
            foreach (var m in map.Markers)
            {
                // The destination is optional, but once given it must name a challenge strip; a
                // marker of another class with that name does not count.
                if (m.Kind != "challengeStrip" || !m.Has("destination")) continue;
                string destination = m.GetString("destination");
                bool found = false;
                foreach (var other in map.Markers) found |= other.Kind == "challengeStrip" && other.Name == destination;
                if (!found) throw Fail($"{m}: its destination \"{destination}\" is no challenge strip of this map.");
            }
        }

        /// <summary>
        /// Reads the editor's list of name, type and value entries into a dictionary. An owner
        /// without the list gets an empty dictionary, and a repeated name keeps the last value.
        /// </summary>
        private Dictionary<string, object> Properties(JObject owner, string where)
        {
            var result = new Dictionary<string, object>(StringComparer.Ordinal);
            if (owner["properties"] is null) return result;
            if (owner["properties"] is not JArray list) throw Fail(where + ": \"properties\" is not a list.");
            foreach (var token in list)
            {
                if (token is not JObject p || (string?)p["name"] is not { Length: > 0 } name) throw Fail(where + ": a property has no name.");
                var value = p["value"];
                string type = (string?)p["type"] ?? "string";
                // The value must fit its declared type, and a missing type means string. A float
                // may be written as a whole number, so 2 becomes 2f, but an int of 2.5 is refused.
                // The arms have no common type, so each value is boxed as its own: an int stays an
                // int for later type tests.
                result[name] = type switch
                {
                    "int" when value?.Type == JTokenType.Integer => (int)value,
                    "float" when value?.Type is JTokenType.Float or JTokenType.Integer => (float)value,
                    "bool" when value?.Type == JTokenType.Boolean => (bool)value,
                    "string" or "color" or "file" when value?.Type == JTokenType.String => (string)value!,
                    _ => throw Fail($"{where}: property \"{name}\" is not a valid {type}."),
                };
            }
            return result;
        }

        /// <summary>
        /// Requires an integer token, so 32.0 is refused as well as a missing key, zero or a
        /// negative number.
        /// </summary>
        private int PositiveInt(JObject o, string key)
        {
            if (o[key]?.Type != JTokenType.Integer || (int)o[key]! <= 0) throw Fail($"\"{key}\" must be a whole number above 0.");
            return (int)o[key]!;
        }

        /// <summary>
        /// Accepts whole and fractional numbers but not numbers in quotes, and has no default for a
        /// missing key.
        /// </summary>
        private float Number(JObject o, string key, string where)
        {
            if (o[key]?.Type is not (JTokenType.Integer or JTokenType.Float)) throw Fail($"{where} has no number \"{key}\".");
            return (float)o[key]!;
        }

        /// <summary>
        /// The property must be of a text type and not empty; a name stored as an int is refused.
        /// </summary>
        private string RequiredText(Dictionary<string, object> properties, string key)
        {
            if (properties.TryGetValue(key, out var v) && v is string { Length: > 0 } s) return s;
            throw Fail($"the map needs a text property \"{key}\".");
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and the
        /// compiler knows that the path ends there.
        /// </summary>
        private LevelFormatException Fail(string problem) => new($"{file}: {problem}");

        private static bool Contains(IReadOnlyList<string> list, string value) => IndexOf(list, value) >= 0;

        /// <summary>
        /// Returns the first exact, case-sensitive match or -1. Contains relies on the -1, and
        /// FleeSpots uses the index as its sort key.
        /// </summary>
        private static int IndexOf(IReadOnlyList<string> list, string value)
        {
            for (int i = 0; i < list.Count; i++)
                if (list[i] == value) return i;
            return -1;
        }
    }
}
