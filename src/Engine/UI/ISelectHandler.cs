namespace Nettlerun.Engine.UI;

/// <summary>Told when the object becomes the selected object.</summary>
public interface ISelectHandler
{
    void OnSelect(UIEventData eventData);
}
