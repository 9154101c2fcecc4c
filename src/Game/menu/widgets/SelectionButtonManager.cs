/*
 * Turns flags on _multiplayerGUI and the pause inputs into UI selections, then plays tweens for
 * whatever is selected. A frame serves either the menu or the game, never both. Select moves the
 * selection, while PlaySelectionEffects compares the current selection with _prevButton and so
 * also notices changes made elsewhere. A press turns navigation events off until EnableBtnInput is
 * called.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Menu;

/// <summary>
/// Keyboard and gamepad selection for screens whose buttons appear as the game goes: it selects the button a
/// screen flag asks for, the pause button while a pause key is held, and plays the selected/left/pressed tweens.
/// </summary>
public sealed class SelectionButtonManager : Behaviour
{
    /// <summary>
    /// Ids under which a button's TweenSet has to hold its three tweens.
    /// </summary>
    public const string SelectedTween = "1";
    public const string DeselectedTween = "2";
    public const string PressedTween = "3";

    private static readonly string[] PauseButtons = { "Player1_Pause", "Player2_Pause", "Player3_Pause", "Player4_Pause" };

    public bool inGame;
    public GameObject? pauseBtn;
    public GameObject? gameOverBtn;
    public bool mainMenu;
    public GameObject? modeSelectBtn;
    public GameObject? mainMenuBtn;
    public GameObject? manualPlayBtn;
    public GameObject? tutorialWalkNextBtn;
    public GameObject? tutorialJumpNextBtn;
    public GameObject? tutorialStompNextBtn;
    public GameObject? tutorialCompleteNameNextBtn;
    public GameObject? tutorialGetLetterNextBtn;
    public GameObject? tutorialProtectNameNextBtn;
    public bool btnEffect;
    public MultiplayerGUIManagerRemake? _multiplayerGUI;

    private GameObject? _prevButton;
    // Each button gets the pressed effect once, however often the selection comes back to it.
    private readonly HashSet<Button> wiredButtons = new();

    protected override void Update()
    {
        var gui = _multiplayerGUI;
        // With mainMenu set but no GUI, the in-game branch can still run, which is why
        // SelectInGame accepts null.
        if (mainMenu && gui is not null) SelectForMenu(gui);
        else if (inGame) SelectInGame(gui);
        if (btnEffect) PlaySelectionEffects();
    }

    private void SelectForMenu(MultiplayerGUIManagerRemake gui)
    {
        // Each flag is a request, lowered once served; otherwise the button would be selected
        // again every frame and the user could not move away. With ModeSelect and ManualPlay both
        // up, manualPlayBtn ends up selected.
        if (gui.ModeSelect) { Select(modeSelectBtn); gui.ModeSelect = false; }
        if (gui.MainMenu) { Select(mainMenuBtn); gui.MainMenu = false; }
        if (gui.ManualPlay) { Select(manualPlayBtn); gui.ManualPlay = false; }
        if (!gui.Tutorial) return;
        GameObject? next = null;
        // One step is served per request: with TutorialWalk and TutorialJump both up, TutorialJump
        // stays up until Tutorial is raised again.
        if (gui.TutorialWalk) { next = tutorialWalkNextBtn; gui.TutorialWalk = false; }
        else if (gui.TutorialJump) { next = tutorialJumpNextBtn; gui.TutorialJump = false; }
        else if (gui.TutorialStomp) { next = tutorialStompNextBtn; gui.TutorialStomp = false; }
        else if (gui.TutorialCompleteName) { next = tutorialCompleteNameNextBtn; gui.TutorialCompleteName = false; }
        else if (gui.TutorialGetLetters) { next = tutorialGetLetterNextBtn; gui.TutorialGetLetters = false; }
        else if (gui.TutorialProtectName) { next = tutorialProtectNameNextBtn; gui.TutorialProtectName = false; }
        gui.Tutorial = false;
        Select(next);
    }

    private void SelectInGame(MultiplayerGUIManagerRemake? gui)
    {
        var input = Runtime.Input;
        if (pauseBtn is not null)
        {
            foreach (var name in PauseButtons)
            {
                // True on each frame the key is held, so the selection keeps returning to pauseBtn
                // until release; one player's key is enough.
                if (!InputBindings.GetButton(input, name)) continue;
                Select(pauseBtn);
                break;
            }
        }
        // Checked after the pause keys, so the game-over button wins when both apply. The flag is
        // only read here, not lowered.
        if (gameOverBtn is not null && gui is { GameOver: true }) Select(gameOverBtn);
    }

    /// <summary>The selected object becomes the first selected as well, so a screen reopening starts there.</summary>
    public void Select(GameObject? target)
    {
        if (target is null) return;
        var ui = UISystem.For(Runtime);
        ui.FirstSelected = target;
        ui.SetSelected(target);
    }

    private void PlaySelectionEffects()
    {
        var selected = UISystem.For(Runtime).CurrentSelected;
        // Selecting something without the Button tag leaves _prevButton alone, so the old button
        // is still undone when another button is reached.
        if (selected is null || selected.Tag != "Button") return;
        if (selected.GetComponent<Button>() is { } button && wiredButtons.Add(button)) button.OnClick.AddListener(PlayPressedEffect);
        if (selected == _prevButton) return;
        selected.GetComponent<TweenSet>()?.Play(SelectedTween);
        // For the first selection, or when the previous button is gone, there is nothing to undo
        // and the single Play above is enough.
        if (_prevButton.IsAlive())
        {
            var previous = _prevButton!.GetComponent<TweenSet>();
            previous?.Play(DeselectedTween);
            selected.GetComponent<TweenSet>()?.Restart(SelectedTween);
            previous?.Restart(DeselectedTween);
        }
        _prevButton = selected;
    }

    public void PlayPressedEffect()
    {
        var ui = UISystem.For(Runtime);
        // Stops keys and gamepad from moving the selection after a press. Nothing in this class
        // calls EnableBtnInput, so the scene has to do so to bring navigation back.
        ui.SendNavigationEvents = false;
        ui.CurrentSelected?.GetComponent<TweenSet>()?.Restart(PressedTween);
    }

    public void EnableBtnInput() => UISystem.For(Runtime).SendNavigationEvents = true;
}
