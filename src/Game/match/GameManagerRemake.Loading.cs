using Nettlerun.Engine;
using Nettlerun.Game.Startup;

namespace Nettlerun.Game.Match;

// Leaving a scene through "VT Loading Screen", and the flags that travel with it.
public partial class GameManagerRemake
{
    public const string LoadingSceneName = "VT Loading Screen";

    /// <summary>The scene the loading scene opens next.</summary>
    public static string? SceneName { get; set; }

    public static LoadingScreenManager.DestinationType DestinationType { get; set; } = LoadingScreenManager.DestinationType.TitleToMainMenu;

    /// <summary>The next main-menu start comes from another scene than the title.</summary>
    public static bool LoadMainMenuFromOthScene { get; set; }

    /// <summary>The player just left an online room.</summary>
    public static bool FromRankScene { get; set; }

    /// <summary>The feedback reward was granted; the menu shows its notice.</summary>
    public static bool ShowFeedbackNotif { get; set; }

    /// <summary>Stores the target and replaces every scene with the loading scene, which opens the target itself.</summary>
    public static void VTLoadSceneAsync(string sceneName, LoadingScreenManager.DestinationType type)
    {
        SceneName = sceneName;
        DestinationType = type;
        LoadMainMenuFromOthScene = false;
        try
        {
            Log.Info("VTLoadSceneAsync " + sceneName + ", " + type);
            LoadMainMenuFromOthScene = type is LoadingScreenManager.DestinationType.RankToMainMenu
                or LoadingScreenManager.DestinationType.CharSelectToMainMenu
                or LoadingScreenManager.DestinationType.TitleToTutorial;
            EngineRuntime.Current.Scenes.LoadSceneAsync(LoadingSceneName);
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
        }
    }
}
