/*
 * Fills in the chest-specific hooks of TutorialGameModeManager: the stomp component to enable on a
 * spawned character and the score display to toggle. The remaining methods set up the situation a
 * step needs, and they work through Player and Enemy, so a call made before the matching spawn
 * does nothing.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Tutorial;

/// <summary>The chest practice: break the chest, take the trophy, steal it back and hold it to the end of its count.</summary>
public class TutorialChestModeManager : TutorialGameModeManager
{
    public const string PlayerName = "Zeraziz";

    public TutorialChestScoreGameplayUI? _scoreUI;
    public TutorialChestSpawner? _chestSpawner;

    protected override void Awake() => _chestSpawner ??= Objects.FindObjectOfType<TutorialChestSpawner>();

    public override void SetPlayerModeComponent()
    {
        if (Player?.GetComponent<TutorialChestStomp>() is { } stomp) stomp.Enabled = true;
        GameAnalytics.LogEvent("EVENT_TUTORIAL_OVERGREED");
    }

    public override void SetEnemyModeComponent()
    {
        if (Enemy?.GetComponent<TutorialChestStomp>() is { } stomp) stomp.Enabled = true;
    }

    public override void ToggleUI(bool isVisible) => _scoreUI?.GameObject.SetActive(isVisible);

    public void InitPlayerScore() => _scoreUI?.InstantiateTutorialAvatar(3);

    public void UpdatePlayerScore(int score) => _scoreUI?.UpdateScore(score, PlayerName);

    public void SpawnChest()
    {
        _chestSpawner ??= Objects.FindObjectOfType<TutorialChestSpawner>();
        if (_chestSpawner is null) return;
        _chestSpawner.SpawnChest();
        // The target is the spawner's own object. Highlighting covers child renderers, inactive
        // ones included, so a chest parented under it can be registered before it appears a frame
        // later.
        Objects.FindObjectOfType<TutorialHighlightManager>()?.AddTarget(_chestSpawner.GameObject);
    }

    public void EnableGrailPickUp()
    {
        // Reaches the trophies present at the time of the call, so the chest has to be broken
        // first.
        foreach (var trophy in Objects.FindObjectsOfType<TutorialTrophyController>()) trophy.EnablePickUp();
    }

    public void InitEnemyGrail() => Enemy?.GetComponent<TutorialChestStomp>()?.StartChestTutorial();

    public void StartCountdown() => Player?.GetComponent<TutorialChestStomp>()?.StartCountdown();
}
