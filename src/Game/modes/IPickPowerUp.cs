namespace Nettlerun.Game.Modes;

/// <summary>A character part that a speed pickup powers up for a number of seconds.</summary>
public interface IPickPowerUp
{
    void ActivatePowerUp(int duration);

    void DeactivatePowerUp();
}
