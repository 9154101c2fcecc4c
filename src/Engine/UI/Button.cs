namespace Nettlerun.Engine.UI;

/// <summary>Runs <see cref="OnClick"/> on a click or a submit while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(UIEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !IsInteractable()) return;
        OnClick.Invoke();
    }

    public virtual void OnSubmit(UIEventData eventData)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
