namespace Nettlerun.Engine.UI;

/// <summary>Told about navigation moves (arrows, d-pad, stick) while the object is selected.</summary>
public interface IMoveHandler
{
    void OnMove(UIEventData eventData);
}
