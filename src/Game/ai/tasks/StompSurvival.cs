using Nettlerun.Game.Modes.Survival;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>The stomp with the mode's own ground-pound (the player it passes the missile to).</summary>
public class StompSurvival : Stomp
{
    public TowerStomp? towerStomp;

    public override void OnAwake()
    {
        base.OnAwake();
        towerStomp = GetComponentInParent<TowerStomp>();
    }

    public override void ActionStomp()
    {
        // The mode adds its stomp as the match starts, which may come after the tree woke.
        (towerStomp ??= GetComponentInParent<TowerStomp>())?.AIStomp();
        base.ActionStomp();
    }
}
