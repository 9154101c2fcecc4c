using Nettlerun.Net;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>The kit's pause button, read only offline or on the owner.</summary>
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
        // Only the press: a held button would pause and resume on every frame it is held.
        if (inputManager.PauseButton.State.CurrentState == ButtonStates.ButtonDown) TriggerPause();
    }
}
