/*
 * Hands the screen over from the loading scene to the menu. Start fills the labels and raises a
 * static flag on MainMenuManager; Update then polls the loading screen until it reports done,
 * plays the fade if the destination calls for it and unloads the loading scene. The labels and the
 * fade are assigned from outside, and a null one is skipped.
 */
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Menu;
using Nettlerun.Game.Startup;

namespace Nettlerun.Game.Content;

/// <summary>Fills the stand-in menu from the player record, marks the menu initialised, and opens once the loading scene is done.</summary>
public sealed class MainMenuPlaceholder : Behaviour
{
    public UIText? playerName;
    public UIText? playerLevel;
    public UIText? coins;
    public UIText? starTickets;
    public DOTransition? fade;
    private bool opened;

    protected override void Start()
    {
        MainMenuManager.initializationStage = MainMenuManager.InitializationStage.GettingData;
        Refresh();
        MainMenuManager.initializationStage = MainMenuManager.InitializationStage.LoadPlayerProfileUI;
        MainMenuManager.initializationStage = MainMenuManager.InitializationStage.Connection;
        // Raised last, after Refresh has run, so code waiting on the flag finds the labels filled.
        MainMenuManager.InitializationDone = true;
    }

    public void Refresh()
    {
        if (playerName is not null) playerName.Text = DataManager.GetPlayerName() ?? string.Empty;
        if (playerLevel is not null) playerLevel.Text = "Level " + DataManager.GetPlayerData().PlayerLevel.ToString(CultureInfo.InvariantCulture);
        if (coins is not null) coins.Text = "Coins " + DataManager.GetCoin().ToString(CultureInfo.InvariantCulture);
        if (starTickets is not null) starTickets.Text = "Star Tickets " + DataManager.GetTicket().ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (opened) return;
        var loading = LoadingScreenManager.instance;
        // Opened directly (no loading scene): nothing to wait for.
        if (loading is not null && !loading.IsLoadingDone) return;
        // Latched before the work below, so the fade and the unload are started at most once.
        opened = true;
        if (loading is null) return;
        // Other destinations skip the fade, but the loading scene is still unloaded.
        if (LoadingScreenManager.Destination is LoadingScreenManager.DestinationType.TitleToMainMenu or LoadingScreenManager.DestinationType.TutorialToMainMenu)
            fade?.PlayOpeningTransition();
        Runtime.Scenes.UnloadSceneAsync(LoadingScreenScene.Name);
    }
}
