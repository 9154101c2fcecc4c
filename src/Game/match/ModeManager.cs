using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Net;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>The base of the mode rules: the match and round end events, the mode's own list of players and the level manager.</summary>
public abstract class ModeManager : NetworkBehaviour
{
    /// <summary>A round ended (only the bomb mode has rounds).</summary>
    public static event Action? OnRoundComplete;

    /// <summary>The match ended.</summary>
    public static event Action? OnModeComplete;

    public bool modeComplete;

    public bool roundComplete;

    public GameMode.Modes currentMode;

    /// <summary>The mode's own copy of the level manager's players, taken when the match starts.</summary>
    public List<Character> players = new();

    public MultiplayerLevelManagerRemake? multiplayerLevelManager;

    protected override void Awake() => Initialization();

    /// <summary>Takes the running mode; each mode then disables itself when it is not its own.</summary>
    protected override void Start() => currentMode = GameManagerRemake.SelectedMode;

    /// <summary>Finds the scene's level manager; subclasses call it first.</summary>
    public virtual void Initialization() => multiplayerLevelManager = Objects.FindObjectOfType<MultiplayerLevelManagerRemake>();

    /// <summary>Start-of-match set-up, including copying the level manager's players.</summary>
    public abstract void InitializeMode();

    /// <summary>The end test: when met, freezes the players, sets <see cref="modeComplete"/> and raises the end.</summary>
    public abstract void CheckModeIsComplete();

    public virtual void SetPlayers(List<Character> newPlayers) => players = newPlayers;

    public abstract void SubscribeEvent();

    public abstract void UnsubsribeEvent();

    public virtual void TriggerEventModeComplete() => OnModeComplete?.Invoke();

    public virtual void TriggerEventRoundComplete() => OnRoundComplete?.Invoke();

    /// <summary>Ends the match of an arena that has no mode manager yet (its test hook).</summary>
    internal static void RaiseModeCompleteWithoutMode() => OnModeComplete?.Invoke();

    /// <summary>Drops the first of the mode's characters owned by the member who left.</summary>
    public override void OnPlayerLeftRoom(Player otherPlayer)
    {
        for (int i = 0; i < players.Count; i++)
        {
            var view = players[i].IsAlive() ? players[i].GetComponent<NetworkView>() : null;
            if (view is null || view.OwnerActorNr != otherPlayer.ActorNumber) continue;
            players.RemoveAt(i);
            return;
        }
    }
}
