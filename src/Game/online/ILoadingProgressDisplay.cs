namespace Nettlerun.Game.Online;

/// <summary>What the arena's loading countdown needs of the mode HUD: its loading slider.</summary>
public interface ILoadingProgressDisplay
{
    /// <summary>Shows the slider when hidden and sets it to 1 - <paramref name="value"/>.</summary>
    void SetLoadingValue(float value);

    void EnableLoadingSlider(bool enable);
}
