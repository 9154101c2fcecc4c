namespace Nettlerun.Engine.UI;

/// <summary>Told about the mouse wheel while the pointer is over the object.</summary>
public interface IScrollHandler
{
    void OnScroll(UIEventData eventData);
}
