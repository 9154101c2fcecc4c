namespace Nettlerun.Game.Startup;

/// <summary>A screen transition that opens, closes, or closes toward a scene.</summary>
public interface ITransition
{
    void PlayOpeningTransition();

    void PlayClosingTransition();

    void PlayClosingTransition(string sceneName);
}
