using System.Collections;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// The level manager of a match: a killed player's object is removed, and when one player is left the game
/// ends. Modes that decide the end themselves override <see cref="CheckMultiplayerEndGame"/>.
/// </summary>
public class MultiplayerLevelManager : LevelManager
{
    /// <summary>Seconds between the last kill and the end of the game.</summary>
    public float GameOverDelay = 2f;

    /// <summary>The default end reloads the scene after the announcement.</summary>
    public bool ReloadSceneOnGameOver = true;

    public Character? Winner { get; protected set; }

    public bool GameOver { get; protected set; }

    public event Action<Character?>? OnMultiplayerGameOver;

    /// <summary>Kills the character, removes its object 0.01 s later and checks for the end of the game.</summary>
    public override void KillPlayer(Character player)
    {
        var health = player.CharacterHealth ?? player.GetComponent<Health>();
        if (health is not null) health.Kill();
        EventBus.Trigger(new EngineEvent(EngineEventTypes.PlayerDeath, player));
        Objects.Destroy(player.GameObject, 0.01f);
        CheckMultiplayerEndGame();
    }

    /// <summary>Ends the game when exactly one player is still alive.</summary>
    protected virtual void CheckMultiplayerEndGame()
    {
        if (GameOver) return;
        int alive = 0;
        Character? last = null;
        foreach (var p in Players)
        {
            if (!p.IsAlive() || p.IsDestroyPending) continue;
            if (p.ConditionState.CurrentState == CharacterStates.CharacterConditions.Dead) continue;
            alive++;
            last = p;
        }
        if (alive == 1) MultiplayerEndGame(last);
    }

    /// <summary>Announces the winner, then (by default) reloads the scene.</summary>
    public virtual void MultiplayerEndGame(Character? winner)
    {
        GameOver = true;
        Winner = winner;
        OnMultiplayerGameOver?.Invoke(winner);
        EventBus.Trigger(new EngineEvent(EngineEventTypes.GameOver, winner));
        if (ReloadSceneOnGameOver && IsActiveAndEnabled) StartCoroutine(ReloadAfterDelay());
    }

    private IEnumerator ReloadAfterDelay()
    {
        yield return new WaitForSecondsRealtime(GameOverDelay);
        var scenes = Runtime.Scenes;
        if (scenes.Catalogue.Contains(scenes.ActiveScene.Name)) scenes.LoadScene(scenes.ActiveScene.Name);
    }
}
