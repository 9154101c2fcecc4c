using Nettlerun.Game.Modes.Steal;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>The stomp with the mode's own ground-pound (letters).</summary>
public class StompLetter : Stomp
{
    public StealStomp? stomper;

    public override void OnAwake()
    {
        base.OnAwake();
        stomper = GetComponentInParent<StealStomp>();
    }

    public override void ActionStomp()
    {
        // The mode adds its stomp as the match starts, which may come after the tree woke.
        (stomper ??= GetComponentInParent<StealStomp>())?.AIStomp();
        base.ActionStomp();
    }
}
