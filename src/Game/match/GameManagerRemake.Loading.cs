using Nettlerun.Game.Core;
using Nettlerun.Game.Startup;

namespace Nettlerun.Game.Match;

// Leaving a scene through "VT Loading Screen", and the flags that travel with it; kept by the start-up
// (LoadingSceneTravel) and the core (AppFlags) so neither has to reach up into the match.
public partial class GameManagerRemake
{
    public const string LoadingSceneName = LoadingSceneTravel.LoadingSceneName;

    /// <summary>The scene the loading scene opens next.</summary>
    public static string? SceneName
    {
        get => LoadingSceneTravel.SceneName;
        set => LoadingSceneTravel.SceneName = value;
    }

    public static LoadingScreenManager.DestinationType DestinationType
    {
        get => LoadingSceneTravel.DestinationType;
        set => LoadingSceneTravel.DestinationType = value;
    }

    /// <summary>The next main-menu start comes from another scene than the title.</summary>
    public static bool LoadMainMenuFromOthScene
    {
        get => LoadingSceneTravel.LoadMainMenuFromOthScene;
        set => LoadingSceneTravel.LoadMainMenuFromOthScene = value;
    }

    /// <summary>The player just left an online room.</summary>
    public static bool FromRankScene
    {
        get => AppFlags.FromRankScene;
        set => AppFlags.FromRankScene = value;
    }

    /// <summary>The feedback reward was granted; the menu shows its notice.</summary>
    public static bool ShowFeedbackNotif
    {
        get => AppFlags.ShowFeedbackNotif;
        set => AppFlags.ShowFeedbackNotif = value;
    }

    /// <summary>Stores the target and replaces every scene with the loading scene, which opens the target itself.</summary>
    public static void VTLoadSceneAsync(string sceneName, LoadingScreenManager.DestinationType type)
        => LoadingSceneTravel.LoadThroughLoadingScene(sceneName, type);
}
