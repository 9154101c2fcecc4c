/*
 * Works out the data folder anew on each read, counting an empty variable as unset, and only
 * composes the path without creating the folder.
 */
namespace Nettlerun.Game.Core;

/// <summary>The app's persistent data folder: NETTLERUN_DATA_DIR, else $XDG_DATA_HOME/Nettlerun, else ~/.local/share/Nettlerun.</summary>
public static class AppDataFolder
{
    public static string Path
    {
        get
        {
            var overridden = Environment.GetEnvironmentVariable("NETTLERUN_DATA_DIR");
            // The override is returned as it is, with no app subfolder added, unlike the two
            // choices below.
            if (!string.IsNullOrEmpty(overridden)) return overridden;
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg)) return System.IO.Path.Combine(xdg, "Nettlerun");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return System.IO.Path.Combine(home, ".local", "share", "Nettlerun");
        }
    }
}
