/*
 * Picks the app data folder as a path only, without creating it or checking that it exists.
 */
namespace Nettlerun.Cloud;

/// <summary>The app data folder: NETTLERUN_DATA_DIR, else $XDG_DATA_HOME/Nettlerun, else ~/.local/share/Nettlerun.</summary>
public static class DataFolder
{
    public const string OverrideVariable = "NETTLERUN_DATA_DIR";

    public static string Resolve() =>
        Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// Takes the variable reader and home folder as arguments, so the order can be exercised
    /// without touching the process environment.
    /// </summary>
    internal static string Resolve(Func<string, string?> environment, string home)
    {
        var overridden = environment(OverrideVariable);
        // A blank variable counts as unset.
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return overridden;
        }
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg))
        {
            return Path.Combine(xdg, "Nettlerun");
        }
        return Path.Combine(home, ".local", "share", "Nettlerun");
    }
}
