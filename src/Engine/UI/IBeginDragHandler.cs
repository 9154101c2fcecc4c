namespace Nettlerun.Engine.UI;

/// <summary>Told when a press on the object moves past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(UIEventData eventData);
}
