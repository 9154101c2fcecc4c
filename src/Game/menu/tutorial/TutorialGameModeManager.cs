/*
 * Owns the two characters of a practice and the references to its controls, and leaves what
 * differs between modes to three abstract hooks. SpawnPlayer stores the character, binds its input
 * and then calls its mode hook; SpawnEnemy does the same without input. Player and Enemy are null
 * until spawned and again after DespawnCharacters. Game events reach the step sequence through
 * Continue, which passes the request to the scene's TutorialManager.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Tutorial;

/// <summary>
/// A practice's driver: spawns the player's character and one opponent, freezes and frees the player, shows
/// and hides the controls, the dim layer and the score display; the steps call it from their events.
/// </summary>
public abstract class TutorialGameModeManager : Behaviour
{
    public Template? playerTemplate, enemyTemplate;
    public Vector3 _playerSpawnPoint, _enemySpawnPoint;
    public GameObject? _mobileInput;
    public VTTouchJoystick? _joystick;
    public GameObject? _jumpButton, _stompButton, _fallThroughButton;
    public GameObject? _dimCanvas;
    public CharacterRemake? Player { get; protected set; }
    public CharacterRemake? Enemy { get; protected set; }

    public abstract void SetPlayerModeComponent();

    public abstract void SetEnemyModeComponent();

    public abstract void ToggleUI(bool isVisible);

    public void SpawnPlayer()
    {
        // The stored reference is replaced without destroying the earlier character, so call
        // DespawnCharacters before spawning again.
        Player = Spawn(playerTemplate, _playerSpawnPoint, "Player1");
        if (Player is null) return;
        SetPlayerInput();
        SetPlayerModeComponent();
    }

    public void SpawnEnemy()
    {
        Enemy = Spawn(enemyTemplate, _enemySpawnPoint, "Player2");
        if (Enemy is null) return;
        SetEnemyModeComponent();
    }

    private static CharacterRemake? Spawn(Template? template, Vector3 at, string playerId)
    {
        if (template is null) return null;
        // The spawn point's own Z is ignored: (3, 2, 7) spawns at (3, 2, 1).
        var obj = Objects.Instantiate(template, new Vector3(at.X, at.Y, 1f));
        var character = obj.GetComponent<CharacterRemake>();
        if (character is not null) character.PlayerID = playerId;
        return character;
    }

    /// <summary>The practice's characters leave, so the next practice starts clean.</summary>
    public void DespawnCharacters()
    {
        // The check covers a character that was never spawned or has already gone, so this can be
        // called at either stage.
        if (Player.IsAlive()) Objects.Destroy(Player.GameObject);
        if (Enemy.IsAlive()) Objects.Destroy(Enemy.GameObject);
        Player = null;
        Enemy = null;
    }

    public void SetPlayerInput()
    {
        if (Player is null) return;
        // Touch binding is skipped when there is no mobile input object, while the PC input is set
        // either way.
        _mobileInput?.GetComponent<MobileInputBinder>()?.BindInputTutorial(Player);
        PCInputManager.SetInput(Player);
    }

    /// <summary>The practice's own hold on the player; the other holds (a stomp's, a paralysis) keep theirs.</summary>
    public void FreezePlayer(bool isFreeze)
    {
        // A character queued for destruction is still there until the engine removes it, so it is
        // ruled out separately.
        if (!Player.IsAlive() || Player.GameObject.IsDestroyPending) return;
        var locks = MovementLocks.For(Player);
        if (isFreeze)
        {
            // Movement and jumping are separate holds under the same reason. Freeing the player
            // has to release both, or one of them stays blocked.
            locks.HoldMovement(MovementLockReason.Tutorial);
            locks.HoldJump(MovementLockReason.Tutorial);
        }
        else
        {
            locks.ReleaseMovement(MovementLockReason.Tutorial);
            locks.ReleaseJump(MovementLockReason.Tutorial);
        }
    }

    /// <summary>
    /// Covers the jump and stomp buttons and the joystick; the fall-through button keeps its state.
    /// </summary>
    public void EnableMoveButtons(bool isEnabled)
    {
        SetInteractable(_jumpButton, isEnabled);
        SetInteractable(_stompButton, isEnabled);
        if (_joystick is null) return;
        _joystick.permitJoystick = isEnabled;
        _joystick.ResetJoystick();
    }

    /// <summary>
    /// Decides whether the button reacts to presses and leaves it on screen; showing and hiding it
    /// is the job of ToggleJumpButton and ToggleStompButton.
    /// </summary>
    private static void SetInteractable(GameObject? button, bool on)
    {
        if (button?.GetComponent<Selectable>() is { } selectable) selectable.Interactable = on;
    }

    public void EnablePlayerMovement()
    {
        EnableMoveButtons(true);
        FreezePlayer(false);
    }

    public void DisablePlayerMovement()
    {
        FreezePlayer(true);
        EnableMoveButtons(false);
    }

    public void ToggleMovementButtons(bool isVisible) => _mobileInput?.SetActive(isVisible);

    public void ToggleJoystick(bool isVisible) => _joystick?.GameObject.SetActive(isVisible);

    public void ToggleJumpButton(bool isVisible) => _jumpButton?.SetActive(isVisible);

    public void ToggleStompButton(bool isVisible) => _stompButton?.SetActive(isVisible);

    public void ToggleFallThroughButton(bool isVisible) => _fallThroughButton?.SetActive(isVisible);

    public void ToggleDimScreen(bool isHighlighted) => _dimCanvas?.SetActive(isHighlighted);

    /// <summary>Ends the running step of the scene's tutorial after the wait (seconds of game time).</summary>
    public static void Continue(float wait)
    {
        // Without a TutorialManager the request is dropped. With one, it applies to the step
        // active now: if that step ends during the wait, the following step is left running.
        if (Objects.FindObjectOfType<TutorialManager>() is { } manager) manager.ContinueTutorial(wait);
    }
}
