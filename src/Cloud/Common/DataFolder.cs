namespace Nettlerun.Cloud;

/// <summary>The app data folder: NETTLERUN_DATA_DIR, else $XDG_DATA_HOME/Nettlerun, else ~/.local/share/Nettlerun.</summary>
public static class DataFolder
{
    public const string OverrideVariable = "NETTLERUN_DATA_DIR";

    public static string Resolve()
    {
        var overridden = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return overridden;
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg))
        {
            return Path.Combine(xdg, "Nettlerun");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "Nettlerun");
    }
}
