using Nettlerun.Game.Modes.Bomb;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>The stomp with the mode's own ground-pound (the bomb's next carrier).</summary>
public class StompBomb : Stomp
{
    public BombStomp? bombStomp;

    public override void OnAwake()
    {
        base.OnAwake();
        bombStomp = GetComponentInParent<BombStomp>();
    }

    public override void ActionStomp()
    {
        // The mode adds its stomp as the match starts, which may come after the tree woke.
        (bombStomp ??= GetComponentInParent<BombStomp>())?.AIStomp();
        base.ActionStomp();
    }
}
