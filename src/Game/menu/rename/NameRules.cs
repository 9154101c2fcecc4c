using Nettlerun.Game.Core;

namespace Nettlerun.Game.Menu;

/// <summary>The checks every new display name passes before the store is asked whether it is free.</summary>
public static class NameRules
{
    public const string StaffPrefix = "[GM]";

    public enum Verdict
    {
        Acceptable,
        Empty,
        Banned,
        StaffPrefix,
        Taken,
    }

    /// <summary>The name as it would be saved: without the blanks around it.</summary>
    public static string Clean(string? name) => (name ?? string.Empty).Trim();

    public static Verdict Check(string? name, string? currentName)
    {
        string clean = Clean(name);
        if (clean.Length == 0) return Verdict.Empty;
        if (ReadCSVFile.IsWordBanned(clean)) return Verdict.Banned;
        // Staff names are given by hand, never taken by a rename.
        if (clean.StartsWith(StaffPrefix, StringComparison.Ordinal)) return Verdict.StaffPrefix;
        // The player's own document holds that name.
        if (string.Equals(clean, currentName, StringComparison.Ordinal)) return Verdict.Taken;
        return Verdict.Acceptable;
    }
}
