using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Chest;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>The stomp with the mode's own ground-pound (the chest, the trophy or its holder).</summary>
public class StompChest : Stomp
{
    public ChestStomp? chestStomp;

    public override void OnAwake()
    {
        base.OnAwake();
        chestStomp = GetComponentInParent<ChestStomp>();
    }

    public override void ActionStomp()
    {
        // The mode adds its stomp as the match starts, which may come after the tree woke.
        (chestStomp ??= GetComponentInParent<ChestStomp>())?.AIStomp();
        base.ActionStomp();
    }
}
