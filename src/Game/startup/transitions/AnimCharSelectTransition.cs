/*
 * Plays the lobby curtain and changes scene once it has closed. PlayClosingTransition stores the
 * destination and activates the closing object, and the clip's end event then reaches
 * ClosingEvent, which acts on what was stored.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Startup;

/// <summary>The lobby curtain: closing either returns to the menu through the loading scene or has the room master load the arena.</summary>
public sealed class AnimCharSelectTransition : AnimationTransition
{
    private bool _loadMainMenu;

    public override void PlayOpeningTransition() => ActivateWithTrigger(openingTransition, OpenTrigger);

    /// <summary>
    /// An overload, not an override: the base versions with fewer parameters stay empty here, so
    /// only this one closes the curtain.
    /// </summary>
    public void PlayClosingTransition(string sceneName, bool loadMainMenu)
    {
        _nextScene = sceneName;
        _loadMainMenu = loadMainMenu;
        ActivateWithTrigger(closingTransition, CloseTrigger);
    }

    public override void OpeningEvent() => openingTransition?.SetActive(false);

    public override void ClosingEvent()
    {
        if (_loadMainMenu)
        {
            LoadingSceneTravel.LoadThroughLoadingScene(_nextScene, LoadingScreenManager.DestinationType.CharSelectToMainMenu);
            return;
        }
        // Only the room master issues the load; other clients, or one without a network, just log
        // and stay behind the closed curtain.
        if (Transition.Network is { IsMasterClient: true } network)
        {
            network.LoadLevel(_nextScene);
            return;
        }
        Log.Info("Waiting for the room master to load the level.");
    }
}
