using Nettlerun.Engine;

namespace Nettlerun.Game.Startup;

/// <summary>
/// Leaving a scene through "VT Loading Screen": the target and the kind of load it opens with, kept here
/// for the loading scene to read when it starts. <c>GameManagerRemake</c> shows them under its own names.
/// </summary>
public static class LoadingSceneTravel
{
    public const string LoadingSceneName = "VT Loading Screen";

    /// <summary>The scene the loading scene opens next.</summary>
    public static string? SceneName { get; set; }

    public static LoadingScreenManager.DestinationType DestinationType { get; set; } = LoadingScreenManager.DestinationType.TitleToMainMenu;

    /// <summary>The next main-menu start comes from another scene than the title.</summary>
    public static bool LoadMainMenuFromOthScene { get; set; }

    /// <summary>Stores the target and replaces every scene with the loading scene, which opens the target itself.</summary>
    public static void LoadThroughLoadingScene(string sceneName, LoadingScreenManager.DestinationType type)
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
