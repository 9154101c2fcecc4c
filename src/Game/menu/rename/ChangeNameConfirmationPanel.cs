using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Menu;

/// <summary>Asks the player to confirm the new name (and its price) before it is taken.</summary>
public sealed class ChangeNameConfirmationPanel : ChangeNameNotifPanel
{
    public Button? _confirmBtn;

    public void ToggleConfirmButton(bool isInteractable)
    {
        if (_confirmBtn is not null) _confirmBtn.Interactable = isInteractable;
    }

    public override void ShowPanel()
    {
        base.ShowPanel();
        ToggleConfirmButton(true);
    }

    protected override Selectable? FirstFocus() => _confirmBtn ?? _closeBtn;
}
