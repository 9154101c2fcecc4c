/*
 * Shows one of two labels on the save button, depending on whether DataManager still reports a
 * free change. Nothing here listens for that flag, so ChangeNameManager calls TogglePriceText when
 * its panel opens and again after a successful claim.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Menu;

/// <summary>The rename's save button: "free" while the first change is unused, else its ticket price.</summary>
public sealed class ChangeNameSaveButton : Behaviour
{
    public Button? _btn;
    public GameObject? _freeTxt;
    public GameObject? _starTicketTxt;

    public Button? SaveButton => _btn;

    public void InitComponent() => TogglePriceText();

    public void TogglePriceText()
    {
        if (DataManager.GetIsFreeChangeNameAvailable()) SetOnFreeChangeAvailable();
        else SetOnFreeChangeUnavailable();
    }

    public void SetOnFreeChangeAvailable()
    {
        _freeTxt?.SetActive(true);
        _starTicketTxt?.SetActive(false);
    }

    /// <summary>
    /// Only visibility is switched; this class never writes the price into the label.
    /// </summary>
    public void SetOnFreeChangeUnavailable()
    {
        _freeTxt?.SetActive(false);
        _starTicketTxt?.SetActive(true);
    }

    public void ToggleButton(bool isInteractable)
    {
        if (_btn is not null) _btn.Interactable = isInteractable;
    }
}
