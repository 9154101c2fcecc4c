using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Menu;

/// <summary>A one-message notice over the menu, closed by its button or the back key.</summary>
public class ChangeNameNotifPanel : Behaviour
{
    public Button? _closeBtn;
    public UIText? _messageText;

    /// <summary>The card that pops in as the notice opens.</summary>
    public RectTransform? _card;

    protected MenuPanels? panels;

    public bool IsShown => GameObject.ActiveSelf;

    // Wired on the first showing: the scene fills the fields after the component is made.
    protected override void Start() => _closeBtn?.OnClick.AddListener(HidePanel);

    public void ShowPanel(string message)
    {
        if (_messageText is not null) _messageText.Text = message;
        ShowPanel();
    }

    public virtual void ShowPanel()
    {
        panels ??= Objects.FindObjectOfType<MenuPanels>();
        if (panels is not null) panels.Show(GameObject, FirstFocus(), HidePanel);
        else GameObject.SetActive(true);
        PlayShow(_card);
        ToggleCloseButton(true);
    }

    public void HidePanel()
    {
        ToggleCloseButton(false);
        if (panels is not null) panels.Hide(GameObject);
        else GameObject.SetActive(false);
    }

    public void ToggleLayout(bool isVisible) => GameObject.SetActive(isVisible);

    public void ToggleCloseButton(bool isInteractable)
    {
        if (_closeBtn is not null) _closeBtn.Interactable = isInteractable;
    }

    protected virtual Selectable? FirstFocus() => _closeBtn;

    /// <summary>The "show" pop of a panel's card, in real time so a paused game still animates it.</summary>
    public static void PlayShow(RectTransform? card)
    {
        if (card is null) return;
        Tweening.Kill(card);
        card.LocalScale = new System.Numerics.Vector2(0.86f, 0.86f);
        card.ScaleTo(1f, 0.22f).SetEase(Ease.OutBack).SetUnscaled();
    }
}
