namespace Nettlerun.Engine.UI;

/// <summary>Told when cancel (Escape or the gamepad's east button) is pressed while the object is selected.</summary>
public interface ICancelHandler
{
    void OnCancel(UIEventData eventData);
}
