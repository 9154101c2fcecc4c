using Newtonsoft.Json;

namespace Nettlerun.Game.Core;

/// <summary>One price of a shop entry. The catalogue stores the value as text; it is read as an integer.</summary>
public sealed class PriceData
{
    public string? Currency { get; set; }

    [JsonConverter(typeof(IntFromTextConverter))]
    public int Value { get; set; }

    public int Discount { get; set; }
}
