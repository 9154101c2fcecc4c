/*
 * Drives the bomb practice: it enables TutorialBombStomp on both characters, draws a countdown and
 * has the player's stomp component start the bomb. ActiveBomb is set from outside this class, and
 * StartCountdown does nothing while it is null.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Modes.Bomb;

namespace Nettlerun.Game.Tutorial;

/// <summary>The bomb practice: the player gets a two-second bomb and passes it to the opponent with a stomp.</summary>
public class TutorialBombModeManager : TutorialGameModeManager, IBombMode
{
    public const string PlayerName = "Zeraziz";

    public TutorialBombScoreGameplayUI? _scoreUI;
    public int _bombMinDuration = 2;
    public int _bombMaxDuration = 3;
    public int _currentCountdown;

    public TutorialHopBomb? ActiveBomb { get; set; }

    public event Action? BombSpawned;

    public override void SetPlayerModeComponent()
    {
        if (Player?.GetComponent<TutorialBombStomp>() is { } stomp) stomp.Enabled = true;
        GameAnalytics.LogEvent("EVENT_TUTORIAL_KABOOM");
    }

    public override void SetEnemyModeComponent()
    {
        if (Enemy?.GetComponent<TutorialBombStomp>() is { } stomp) stomp.Enabled = true;
    }

    public override void ToggleUI(bool isVisible) => _scoreUI?.GameObject.SetActive(isVisible);

    public void InitPlayerScore() => _scoreUI?.InstantiateTutorialAvatar(2);

    public void UpdatePlayerScore(int score) => _scoreUI?.UpdateScore(score, PlayerName);

    public void SpawnBomb()
    {
        // With no player, or an inactive one, the countdown keeps its old value and BombSpawned is
        // not raised.
        if (Player is not { GameObject.ActiveSelf: true }) return;
        // The upper bound is exclusive, so 2 and 3 always give 2; a maximum not above the minimum
        // yields the minimum. Stored before StartBomb, so the new value is readable from there on.
        _currentCountdown = _bombMaxDuration > _bombMinDuration ? Runtime.Random.Range(_bombMinDuration, _bombMaxDuration) : _bombMinDuration;
        Player.GetComponent<TutorialBombStomp>()?.StartBomb();
        BombSpawned?.Invoke();
    }

    public void StartCountdown() => ActiveBomb?.StartCountdown();

    public void SetCurrentCountdown(int countdown) => _currentCountdown = countdown;

    public int GetCurrentCountdown() => _currentCountdown;
}
