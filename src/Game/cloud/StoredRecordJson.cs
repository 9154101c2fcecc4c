using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Nettlerun.Game.Cloud;

/// <summary>
/// Writes a game record straight in the shape of its stored record: the stored record's keys in its order, the
/// game record's values, compact. The text is the one that reading the record's JSON into the stored record and
/// writing that would give, in one pass instead of three. Pairs that cannot give the same text (a key the game
/// record lacks, differing value types, converters) are refused when the writer is built.
/// </summary>
internal static class StoredRecordJson
{
    /// <summary>A writer of <paramref name="game"/> records as <paramref name="stored"/> texts, or null (with the reason) when the two do not pair.</summary>
    public static JsonSerializer? TryCreate(Type game, Type stored, out string? reason)
    {
        var plain = new DefaultContractResolver();
        var pairs = new Dictionary<Type, Type>();
        reason = Pair(plain, game, stored, pairs, game.Name);
        if (reason is not null) return null;
        var settings = Nettlerun.Game.Core.DataJson.CreateSettings();
        settings.Formatting = Formatting.None;
        settings.ContractResolver = new CounterpartResolver(plain, pairs);
        return JsonSerializer.Create(settings);
    }

    private static string? Pair(DefaultContractResolver plain, Type game, Type stored, Dictionary<Type, Type> pairs, string path)
    {
        if (pairs.TryGetValue(game, out var known))
            return known == stored ? null : path + ": " + game.Name + " is stored both as " + known.Name + " and as " + stored.Name;
        if (plain.ResolveContract(game) is not JsonObjectContract gameContract || plain.ResolveContract(stored) is not JsonObjectContract storedContract)
            return path + ": " + game.Name + " and " + stored.Name + " are not both records";
        pairs.Add(game, stored);
        foreach (var storedProperty in storedContract.Properties)
        {
            var name = storedProperty.PropertyName!;
            var gameProperty = gameContract.Properties.GetClosestMatchProperty(name);
            if (gameProperty is null || gameProperty.PropertyName != name || !gameProperty.Readable)
                return path + "." + name + ": the game record has no such value";
            if (storedProperty.Converter is not null || gameProperty.Converter is not null || storedProperty.Ignored || gameProperty.Ignored)
                return path + "." + name + ": a converter writes it or it is not written";
            var problem = PairValue(plain, gameProperty.PropertyType!, storedProperty.PropertyType!, pairs, path + "." + name);
            if (problem is not null) return problem;
        }
        return null;
    }

    private static string? PairValue(DefaultContractResolver plain, Type game, Type stored, Dictionary<Type, Type> pairs, string path)
    {
        if (game == stored) return null;
        // A stored value that may be absent takes a record or a value that is always there; the reverse (a game
        // null read into a plain stored value) would not give the same text, so it is refused below.
        var storedValue = Nullable.GetUnderlyingType(stored);
        if (storedValue is not null && !storedValue.IsPrimitive && !storedValue.IsEnum && !game.IsValueType)
            return Pair(plain, game, storedValue, pairs, path);
        if (storedValue is not null && storedValue == game) return null;
        if (ListElement(game) is { } gameElement && ListElement(stored) is { } storedElement)
        {
            // Entries stored as plain values cannot be null; such a list is written by a converter that refuses nulls.
            if (HoldsRecordsAsValues(gameElement, storedElement)) return Pair(plain, gameElement, storedElement, pairs, path + "[]");
            return PairValue(plain, gameElement, storedElement, pairs, path + "[]");
        }
        if (!game.IsValueType && !stored.IsValueType && !IsLeaf(game) && !IsLeaf(stored))
            return Pair(plain, game, stored, pairs, path);
        return path + ": " + game.Name + " is stored as " + stored.Name;
    }

    /// <summary>Game records (which may be null) whose stored twins are plain, never-null values.</summary>
    private static bool HoldsRecordsAsValues(Type gameElement, Type storedElement)
        => !gameElement.IsValueType && !IsLeaf(gameElement) && storedElement.IsValueType && Nullable.GetUnderlyingType(storedElement) is null && !IsLeaf(storedElement);

    private static bool IsLeaf(Type type) => type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(DateTime);

    private static Type? ListElement(Type type)
        => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    private sealed class CounterpartResolver : DefaultContractResolver
    {
        private readonly DefaultContractResolver plain;
        private readonly Dictionary<Type, Type> pairs;

        public CounterpartResolver(DefaultContractResolver plain, Dictionary<Type, Type> pairs)
        {
            this.plain = plain;
            this.pairs = pairs;
        }

        protected override IList<JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization)
        {
            var own = base.CreateProperties(type, memberSerialization);
            if (!pairs.TryGetValue(type, out var stored)) return own;
            var storedContract = (JsonObjectContract)plain.ResolveContract(stored);
            var ordered = new List<JsonProperty>(storedContract.Properties.Count);
            foreach (var storedProperty in storedContract.Properties)
            {
                var property = own.First(p => p.PropertyName == storedProperty.PropertyName);
                if (ListElement(property.PropertyType!) is { } element && ListElement(storedProperty.PropertyType!) is { } storedElement
                    && HoldsRecordsAsValues(element, storedElement))
                    property.Converter = NoNullEntries.Instance;
                ordered.Add(property);
            }
            return ordered;
        }
    }

    /// <summary>Writes a list whose stored entries are plain values; a null entry fails the write, as it would fail the conversion.</summary>
    private sealed class NoNullEntries : JsonConverter
    {
        public static readonly NoNullEntries Instance = new();

        public override bool CanRead => false;

        public override bool CanConvert(Type objectType) => true;

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
        {
            writer.WriteStartArray();
            foreach (var entry in (System.Collections.IEnumerable)value!)
            {
                if (entry is null) throw new JsonSerializationException("A list entry is null where the stored record holds a value (" + writer.Path + ").");
                serializer.Serialize(writer, entry);
            }
            writer.WriteEndArray();
        }

        public override object ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
            => throw new NotSupportedException();
    }
}
