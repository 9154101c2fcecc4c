namespace Nettlerun.Game.LiveOps;

/// <summary>The season-pass experience buff a code can start.</summary>
public interface ISeasonPassExpBuff
{
    void ActivateBuff();
}
