using Nettlerun.Engine;

namespace Nettlerun.Game.MainMenu;

/// <summary>
/// The main menu's start-up state that the loading scene waits on. The menu's own initialisation sets the stage as
/// it goes and the flag once it starts connecting; the flag stays set for the rest of the run.
/// </summary>
public partial class MainMenuManager : Behaviour
{
    public enum InitializationStage
    {
        NoStage = 0,
        GettingData = 1,
        LoadPlayerProfileUI = 2,
        Connection = 3,
    }

    public static InitializationStage initializationStage { get; set; }

    public static bool InitializationDone { get; set; }
}
