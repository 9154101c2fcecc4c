/*
 * Polls the UI selection each frame, compares it with the last button handled and moves the hover
 * look when they differ.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Menu;

/// <summary>Moves the hover look with the selection: the button reached plays it, the one left undoes it.</summary>
public sealed class ButtonManager : Behaviour
{
    private GameObject? _prevButton;
    private GameObject? _currentButton;

    public GameObject? CurrentButton => _currentButton;

    protected override void Start()
    {
        var ui = UISystem.For(Runtime);
        _currentButton = ui.FirstSelected;
        if (_currentButton is not null) ui.SetSelected(_currentButton);
    }

    protected override void Update()
    {
        _currentButton = UISystem.For(Runtime).CurrentSelected;
        // The first selection seen only becomes the baseline; ButtonController.Start hovers the
        // first selected button itself.
        _prevButton ??= _currentButton;
        if (_currentButton is null || _currentButton == _prevButton) return;
        // Returning here leaves _prevButton unchanged, so the old button is still undone once a
        // button not yet hovered is reached.
        if (_currentButton.GetComponent<ButtonController>() is not { IsHover: false } reached) return;
        reached.DOHoverAnimation();
        if (_prevButton.IsAlive() && _prevButton!.ActiveInHierarchy) _prevButton.GetComponent<ButtonController>()?.DOUnHoverAnimation();
        _prevButton = _currentButton;
    }
}
