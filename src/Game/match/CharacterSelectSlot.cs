using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Match;

/// <summary>A character slot's button, which remembers whether its character can still be picked.</summary>
public class CharacterSelectSlot : Button
{
    public bool canPick { get; private set; }

    protected override void Start()
    {
        base.Start();
        canPick = true;
    }

    public virtual void DisableSlot() => canPick = false;

    public virtual void EnableSlot() => canPick = true;
}
