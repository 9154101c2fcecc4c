namespace Nettlerun.Engine.UI;

/// <summary>Told when submit (Enter or the gamepad's south button) is pressed while the object is selected.</summary>
public interface ISubmitHandler
{
    void OnSubmit(UIEventData eventData);
}
