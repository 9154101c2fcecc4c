using System.Globalization;
using System.Reflection;

namespace Nettlerun.RoomServer;

/// <summary>Sets one whole-number bound of <see cref="RoomServerOptions"/> from "Name=Value", for the standalone server's arguments.</summary>
internal static class ServerLimits
{
    /// <summary>False when the text is not of that form; <paramref name="problem"/> names a bound or value that does not exist or fit.</summary>
    public static bool TrySet(RoomServerOptions options, string text, out string? problem)
    {
        problem = null;
        int eq = text.IndexOf('=');
        if (eq <= 0) return false;
        string name = text[..eq];
        string value = text[(eq + 1)..];
        var property = typeof(RoomServerOptions).GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        if (property is null || !property.CanWrite || (property.PropertyType != typeof(int) && property.PropertyType != typeof(long)))
        {
            problem = $"No whole-number limit named {name}.";
            return true;
        }
        if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long number) || (property.PropertyType == typeof(int) && number > int.MaxValue))
        {
            problem = $"The limit {name} needs a whole number not below 0, not \"{value}\".";
            return true;
        }
        property.SetValue(options, property.PropertyType == typeof(int) ? (object)(int)number : number);
        return true;
    }
}
