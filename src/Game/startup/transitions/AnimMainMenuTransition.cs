/*
 * Covers the main menu while its content changes. PlayClosingTransition records the scene name and
 * the kind of change, then starts the closing animation; its end event runs ClosingEvent, which
 * switches on the recorded type. A scene change goes to the room client, while the screen changes
 * toggle canvases behind the curtain and start a coroutine that reopens it. The opening clip's end
 * event finally hides the opening object.
 */
using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Startup;

/// <summary>The main menu's curtain: closing loads a scene for the room or swaps the menu, shop and wardrobe screens, then reopens.</summary>
public sealed class AnimMainMenuTransition : AnimationTransition
{
    public enum TransitionType
    {
        Scene = 0,
        Shop = 1,
        Wardrobe = 2,
        MainMenu = 3,
    }

    public const float ReopenDelay = 0.5f;

    /// <summary>
    /// Overwritten by each PlayClosingTransition and read only when the clip ends, so a second
    /// request during the closing replaces the first.
    /// </summary>
    public TransitionType type;
    public GameObject? mainMenuCanvas;
    public GameObject? shopCanvas;
    public GameObject? playerInfoCanvas;
    public GameObject? wardrobeCanvas;

    /// <summary>The shop screen's opening step (its first costume page and focus).</summary>
    public Action? HandleOnShopOpened;

    /// <summary>The currency display's shop and main-menu sets.</summary>
    public Action? ShowOnShop;
    public Action? ShowOnMainMenu;

    public override void PlayOpeningTransition() => ActivateWithTrigger(openingTransition, OpenTrigger);

    public void PlayClosingTransition(string sceneName, TransitionType transitionType)
    {
        _nextScene = sceneName;
        type = transitionType;
        ActivateWithTrigger(closingTransition, CloseTrigger);
    }

    public override void OpeningEvent()
    {
        if (AppFlags.FromRankScene) AppFlags.FromRankScene = false;
        openingTransition?.SetActive(false);
    }

    public override void ClosingEvent()
    {
        switch (type)
        {
            // Does not schedule a reopening: the curtain stays closed while the scene is loaded.
            case TransitionType.Scene:
                if (Transition.Network is { } network) network.LoadLevel(_nextScene);
                else Log.Warning("No room client to load " + _nextScene + ".");
                break;
            case TransitionType.Shop:
                mainMenuCanvas?.SetActive(false);
                shopCanvas?.SetActive(true);
                playerInfoCanvas?.SetActive(false);
                HandleOnShopOpened?.Invoke();
                // The coroutine waits before it reopens, so ShowOnShop on the next line still runs
                // behind the closed curtain.
                StartCoroutine(PlatOpeningTransitionWithDelay(ReopenDelay));
                ShowOnShop?.Invoke();
                break;
            // Leaves playerInfoCanvas as it is, unlike the shop, which hides it.
            case TransitionType.Wardrobe:
                mainMenuCanvas?.SetActive(false);
                wardrobeCanvas?.SetActive(true);
                StartCoroutine(PlatOpeningTransitionWithDelay(ReopenDelay));
                break;
            // Takes MainMenu and any value without its own case. It hides both shop and wardrobe,
            // so it need not know which screen the player came from.
            default:
                shopCanvas?.SetActive(false);
                wardrobeCanvas?.SetActive(false);
                mainMenuCanvas?.SetActive(true);
                playerInfoCanvas?.SetActive(true);
                StartCoroutine(PlatOpeningTransitionWithDelay(ReopenDelay));
                ShowOnMainMenu?.Invoke();
                break;
        }
    }

    private IEnumerator PlatOpeningTransitionWithDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        // The closing object covers the screen until now; it goes off just before the opening
        // object takes over.
        closingTransition?.SetActive(false);
        PlayOpeningTransition();
    }
}
