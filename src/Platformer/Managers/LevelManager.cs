using System.Collections;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// The level's characters: creates the player characters from templates at start, spawns them at
/// checkpoints at start, kills them on request and respawns a single player at the current checkpoint.
/// </summary>
public class LevelManager : SceneSingleton<LevelManager>
{
    /// <summary>Templates of the player characters this level creates by itself.</summary>
    public List<Func<GameObject>> PlayerPrefabs = new();

    /// <summary>Characters already placed in the scene that count as players.</summary>
    public List<Character> SceneCharacters = new();

    public List<Checkpoint> Checkpoints = new();

    public Checkpoint? CurrentCheckpoint;

    /// <summary>Seconds between a single player's death and respawn.</summary>
    public float RespawnDelay = 2f;

    private List<Character>? players;

    /// <summary>Every participant, created on first use.</summary>
    public List<Character> Players => players ??= new List<Character>();

    protected override void Start() => Initialization();

    /// <summary>Creates the characters of <see cref="PlayerPrefabs"/> and collects the scene characters.</summary>
    protected virtual void InstantiatePlayableCharacters()
    {
        foreach (var template in PlayerPrefabs)
        {
            var c = template().GetComponent<Character>();
            if (c is not null && !Players.Contains(c)) Players.Add(c);
        }
    }

    /// <summary>The level's own set-up: create the player characters, collect the scene's, spawn them all.</summary>
    public virtual void Initialization()
    {
        InstantiatePlayableCharacters();
        foreach (var c in SceneCharacters)
            if (!Players.Contains(c)) Players.Add(c);
        CurrentCheckpoint ??= Checkpoints.Count > 0 ? Checkpoints[0] : null;
        SpawnMultipleCharacters();
        EventBus.Trigger(new EngineEvent(EngineEventTypes.LevelStart));
    }

    /// <summary>Player n starts at checkpoint n when there are enough of them, else at the current one.</summary>
    protected virtual void SpawnMultipleCharacters()
    {
        if (CurrentCheckpoint is null) return;
        for (int i = 0; i < Players.Count; i++)
        {
            var player = Players[i];
            if (!player.IsAlive()) continue;
            var checkpoint = Players.Count > 1 && i < Checkpoints.Count ? Checkpoints[i] : CurrentCheckpoint;
            checkpoint.SpawnPlayer(player);
        }
    }

    public virtual void SetCurrentCheckpoint(Checkpoint newCheckpoint) => CurrentCheckpoint = newCheckpoint;

    /// <summary>Kills the player and respawns it at the current checkpoint after <see cref="RespawnDelay"/>.</summary>
    public virtual void KillPlayer(Character player)
    {
        var health = player.CharacterHealth ?? player.GetComponent<Health>();
        if (health is not null) health.Kill();
        EventBus.Trigger(new EngineEvent(EngineEventTypes.PlayerDeath, player));
        if (CurrentCheckpoint is not null && IsActiveAndEnabled) StartCoroutine(RespawnAfterDelay(player));
    }

    protected virtual IEnumerator RespawnAfterDelay(Character player)
    {
        yield return new WaitForSeconds(RespawnDelay);
        if (!player.IsAlive() || CurrentCheckpoint is null) yield break;
        EventBus.Trigger(new EngineEvent(EngineEventTypes.RespawnStarted, player));
        CurrentCheckpoint.SpawnPlayer(player);
        EventBus.Trigger(new EngineEvent(EngineEventTypes.RespawnComplete, player));
    }
}
