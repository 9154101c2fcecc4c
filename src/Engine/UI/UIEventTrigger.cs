/*
 * Passes each handler call on to the matching UIEvent and drops the event data. Since the
 * component implements the handler interfaces, UISystem's upward search stops at its object for
 * presses, clicks, selection, submit and cancel. An ancestor then does not receive them, even when
 * no listener has been added here. Enter and exit differ, because UISystem sends those to every
 * object on the hovered chain.
 */
namespace Nettlerun.Engine.UI;

/// <summary>Lets a scene wire pointer and selection events of an object to actions, without a component of its own.</summary>
public sealed class UIEventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, ISelectHandler, IDeselectHandler, ISubmitHandler, ICancelHandler
{
    public UIEvent PointerEnter { get; } = new();
    public UIEvent PointerExit { get; } = new();
    public UIEvent PointerDown { get; } = new();
    public UIEvent PointerUp { get; } = new();
    public UIEvent PointerClick { get; } = new();
    public UIEvent Selected { get; } = new();
    public UIEvent Deselected { get; } = new();
    public UIEvent Submitted { get; } = new();
    public UIEvent Cancelled { get; } = new();

    public void OnPointerEnter(UIEventData eventData) => PointerEnter.Invoke();
    public void OnPointerExit(UIEventData eventData) => PointerExit.Invoke();
    public void OnPointerDown(UIEventData eventData) => PointerDown.Invoke();
    public void OnPointerUp(UIEventData eventData) => PointerUp.Invoke();
    public void OnPointerClick(UIEventData eventData) => PointerClick.Invoke();
    public void OnSelect(UIEventData eventData) => Selected.Invoke();
    public void OnDeselect(UIEventData eventData) => Deselected.Invoke();
    public void OnSubmit(UIEventData eventData) => Submitted.Invoke();
    public void OnCancel(UIEventData eventData) => Cancelled.Invoke();
}
