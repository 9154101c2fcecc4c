using Nettlerun.Net;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>The kit's pause button, read only offline or on the owner, held as well as pressed.</summary>
public class VTCharacterPause : CharacterPause
{
    public NetworkView? photonView;

    protected override void Start()
    {
        if (MatchNetwork.IsOnline) photonView = GetComponentInParent<NetworkView>();
        base.Start();
    }

    protected override void HandleInput()
    {
        if (inputManager is null || !MatchNetwork.IsOwner(photonView ?? GetComponentInParent<NetworkView>())) return;
        var state = inputManager.PauseButton.State.CurrentState;
        if (state is ButtonStates.ButtonDown or ButtonStates.ButtonPressed) TriggerPause();
    }
}
