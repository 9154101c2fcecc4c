/*
 * Starts the kit's glide when the glide button goes down while the stomp ability's playerHasStomp
 * is false, and stops it on release.
 */
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>The kit's glide, which needs this jump's stomp to be unspent.</summary>
public class Glide : CharacterGlide
{
    public BaseStomp? stompRemake;

    public override void Initialization()
    {
        base.Initialization();
        stompRemake = character?.FindAbility<BaseStomp>() ?? GetComponent<BaseStomp>();
    }

    protected override void HandleInput()
    {
        if (inputManager is null) return;
        var state = inputManager.GlideButton.State.CurrentState;
        // Without a stomp ability the press alone is enough. Release never asks about the stomp.
        if (state == ButtonStates.ButtonDown && (stompRemake is null || !stompRemake.playerHasStomp)) GlideStart();
        else if (state == ButtonStates.ButtonUp && IsGliding) GlideStop();
    }

    public void StopGlide() => GlideStop();
}
