using Nettlerun.Net;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>The kit's running, processed only offline, on the owner, or for a menu display character.</summary>
public class PlayerHorizontalMovement : CharacterHorizontalMovement
{
    public NetworkView? photonView;

    /// <summary>Menu characters move without a network owner.</summary>
    public bool OnMainMenu;

    protected bool MayProcess => OnMainMenu || MatchNetwork.IsOwner(photonView);

    public override void Initialization()
    {
        base.Initialization();
        photonView = GetComponent<NetworkView>() ?? GetComponentInChildren<NetworkView>(includeInactive: true);
    }

    protected override void HandleInput()
    {
        if (MayProcess) base.HandleInput();
    }

    public override void ProcessAbility()
    {
        if (MayProcess) base.ProcessAbility();
    }

    public override void HandleHorizontalMovement()
    {
        if (MayProcess) base.HandleHorizontalMovement();
    }

    /// <summary>Sets the move directly; bots steer with it.</summary>
    public override void SetHorizontalMove(float value) => horizontalMovement = value;
}
