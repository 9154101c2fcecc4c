/*
 * Turns each calendar entry into a concrete Reward: the entry is loaded whole, its "type" picks
 * the class through Reward.GetType, and the same entry then fills the new object.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Nettlerun.Game.LiveOps.Daily;

/// <summary>Reads a reward entry as the class its "type" names.</summary>
public sealed class DailyRewardJsonConverter : JsonConverter
{
    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => objectType == typeof(Reward);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        var entry = JObject.Load(reader);
        var typeToken = entry["type"] ?? throw new InvalidOperationException("invalid object");
        // TryParse also accepts numbers, so "42" parses and only IsDefined rejects it; "3" passes
        // here as Character and then throws in Reward.GetType.
        if (!Enum.TryParse(typeToken.ToString(), ignoreCase: false, out RewardType rewardType) || !Enum.IsDefined(rewardType))
            throw new InvalidOperationException("invalid object");
        var type = Reward.GetType(rewardType);
        var target = existingValue is not null && existingValue.GetType() == type ? existingValue : Activator.CreateInstance(type)!;
        // Load has already consumed the incoming reader, so the fields are read again from the
        // loaded entry.
        using var fields = entry.CreateReader();
        serializer.Populate(fields, target);
        return target;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => throw new NotImplementedException();
}
