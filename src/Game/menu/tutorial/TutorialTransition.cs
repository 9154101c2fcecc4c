/*
 * Drives a tutorial as a step counter with one panel per index. While neither IsTutorialReady nor
 * transitionEnd is set, Update initializes: it spawns the player and raises OnInitializeComplete.
 * After that a press advances the counter as long as isPanelActive is set. A play step clears that
 * flag, so presses do nothing until ShowPanel is called again. When the counter equals the number
 * of panels, OnTutorialComplete is raised.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Steal;
using Nettlerun.Game.Startup;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tutorial;

/// <summary>
/// The older letters tutorial: numbered step panels advanced by a press; at the play steps the panel goes and the
/// player may move until the scene (or a picked-up letter) shows the next panel.
/// </summary>
public class TutorialTransition : Behaviour
{
    /// <summary>Steps at which the player plays instead of reading.</summary>
    public static readonly int[] PlaySteps = { 2, 3, 4, 6, 8, 10, 11 };

    /// <summary>The step at which the letter box starts to appear.</summary>
    public const int LetterBoxStep = 4;

    public GameObject? mobileInput;
    public VTTouchJoystick? joystick;
    public GameObject?[] tutorialPanel = Array.Empty<GameObject?>();
    public GameObject? jumpButton, stompButton, leftArrow, rightArrow;
    public Template? playerTemplate, enemyTemplate;
    public Vector3 instantiatePoint, instantiatePointEnemy, instantiatePointLetter;
    public int tutorialIndex;
    public bool isLetterMoved, isPanelActive;
    public CharacterRemake? player, enemy;
    public string word = "CHAMP";
    public bool transitionEnd, _isTutorialDone;

    /// <summary>
    /// Static, so the value outlives a scene; Start clears it to let the next run initialize again.
    /// </summary>
    public static bool IsTutorialReady { get; set; }

    public static event Action? OnInitializeComplete;
    public static event Action? OnTutorialComplete;

    public int TutorialIndex => tutorialIndex;

    protected override void Start()
    {
        transitionEnd = false;
        isPanelActive = true;
        IsTutorialReady = false;
        GameManagerRemake.SelectedConnection = GameMode.Connection.Local;
    }

    protected override void Update()
    {
        if (!IsTutorialReady && !transitionEnd)
        {
            // The unload is only started here; initialization goes on in the same frame without
            // waiting for it.
            if (Runtime.Scenes.IsLoaded(Content.LoadingScreenScene.Name)) Runtime.Scenes.UnloadSceneAsync(Content.LoadingScreenScene.Name);
            InitializeTutorial();
            return;
        }
        if (isPanelActive && TutorialGameModeSegment.PressBegan(Runtime.Input)) NextStep();
        // The first letter found is moved to its set point at depth 1. The flag then ends the
        // search, so letters that appear later stay where they are.
        if (!isLetterMoved && Objects.FindObjectOfType<LetterController>() is { } letter)
        {
            letter.Transform.Position = new Vector3(instantiatePointLetter.X, instantiatePointLetter.Y, 1f);
            isLetterMoved = true;
        }
        // With 12 panels the last index is 11, so reaching 12 ends the tutorial. The done flag
        // keeps the event from being raised again on later frames while the counter stays there.
        if (tutorialIndex == tutorialPanel.Length && !_isTutorialDone)
        {
            _isTutorialDone = true;
            OnTutorialComplete?.Invoke();
        }
    }

    private void NextStep()
    {
        tutorialIndex++;
        Log.Info(tutorialIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Called at play steps too, for its side effects such as activating the jump button at
        // step 2; the lines below then undo its panel, its press flag and its freeze.
        ShowPanel(tutorialIndex);
        if (Array.IndexOf(PlaySteps, tutorialIndex) < 0) return;
        Panel(tutorialIndex)?.SetActive(false);
        isPanelActive = false;
        EnableMoveButtons(true);
        FreezePlayer(false);
        if (tutorialIndex != LetterBoxStep) return;
        if (Objects.FindObjectOfType<WordTileSpawner>() is { } spawner) spawner.canSpawn = true;
        if (Objects.FindObjectOfType<LetterTile>() is { } tile && Objects.FindObjectOfType<NameSystem>() is { } names) tile.SetPlayerListTutorial(new[] { names });
    }

    /// <summary>
    /// PlaySteps is fixed while the panel array is set from outside, so a play step may lie past
    /// its end; that gives null instead of an exception.
    /// </summary>
    private GameObject? Panel(int idx) => idx >= 0 && idx < tutorialPanel.Length ? tutorialPanel[idx] : null;

    public void InitializeTutorial()
    {
        // The flags are set before the event is raised, so Update does not initialize a second
        // time, and listeners find the spawning already done.
        transitionEnd = true;
        isPanelActive = true;
        IsTutorialReady = true;
        GameManagerRemake.SelectedConnection = GameMode.Connection.Local;
        SpawnPlayer();
        GameAnalytics.LogEvent("EVENT_TUTORIAL_START");
        OnInitializeComplete?.Invoke();
    }

    public void SpawnPlayer()
    {
        // Without a template, or without a CharacterRemake on the spawned object, player is null
        // and the steps that need it skip it.
        player = Spawn(playerTemplate, instantiatePoint);
        if (player is null) return;
        if (player.GetComponent<NameSystem>() is { } names) names.Enabled = true;
        if (player.GetComponent<StealStomp>() is { } stomp)
        {
            stomp.Enabled = true;
            stomp.isTutorial = true;
        }
    }

    /// <summary>
    /// Reads the text the player shows, so SpawnPlayer has to come first; with no text the letter
    /// is drawn from the whole word. With CHAMP and CH shown, the enemy gets A, M or P and word
    /// becomes AMP.
    /// </summary>
    public void SpawnEnemy()
    {
        enemy = Spawn(enemyTemplate, instantiatePointEnemy);
        if (enemy is null) return;
        if (enemy.GetComponent<StealStomp>() is { } stomp) stomp.Enabled = true;
        if (enemy.GetComponent<NameSystem>() is not { } names) return;
        names.Enabled = true;
        string? shown = player?.GetComponent<NameSystem>()?.playerNameUI?.Text;
        string? letter = TutorialStealModeManager.StartingLetter(word, shown, Runtime.Random.Range);
        if (!string.IsNullOrEmpty(shown)) word = word.Replace(shown, string.Empty, StringComparison.Ordinal);
        if (letter is null) return;
        names.CompareLetter(letter);
        names.ReplacePlayerName();
    }

    /// <summary>
    /// The Z of the given point is ignored; spawned characters are placed at depth 1.
    /// </summary>
    private static CharacterRemake? Spawn(Template? template, Vector3 at)
        => template is null ? null : Objects.Instantiate(template, new Vector3(at.X, at.Y, 1f)).GetComponent<CharacterRemake>();

    public void ShowStompButton() => stompButton?.SetActive(true);

    /// <summary>Shows exactly the panel of that step (none past the last) and waits for a press; the index never goes back.</summary>
    public void ShowPanel(int idx)
    {
        Log.Info("IDX: " + idx.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Showing panel 3 while the counter is at 5 displays panel 3, but the next press goes on
        // to 6.
        if (idx > tutorialIndex) tutorialIndex = idx;
        isPanelActive = true;
        for (int i = 0; i < tutorialPanel.Length; i++) tutorialPanel[i]?.SetActive(i == idx);
        if (idx == 1 && player is not null) mobileInput?.GetComponent<MobileInputBinder>()?.BindInputTutorial(player);
        if (idx == 2) jumpButton?.SetActive(true);
        FreezePlayer(true);
        if (joystick is not null) joystick.permitJoystick = false;
    }

    public void EnableMoveButtons(bool isEnabled)
    {
        // Switches only the TouchButton component; whether the objects are active is left to
        // ShowPanel and ShowStompButton.
        foreach (var control in new[] { leftArrow, rightArrow, jumpButton, stompButton })
            if (control?.GetComponent<TouchButton>() is { } button) button.Enabled = isEnabled;
        if (joystick is not null) joystick.permitJoystick = isEnabled;
    }

    /// <summary>The tutorial's own hold on the player; the walking speed stays as it is.</summary>
    public void FreezePlayer(bool isFreeze)
    {
        // The player may not be spawned yet or may be about to be destroyed; no lock is touched
        // then.
        if (!player.IsAlive() || player.GameObject.IsDestroyPending) return;
        var locks = MovementLocks.For(player);
        if (isFreeze)
        {
            // Hold and release must name the same reason and cover both movement and jump, or the
            // player would stay partly locked after a reading step.
            locks.HoldMovement(MovementLockReason.Tutorial);
            locks.HoldJump(MovementLockReason.Tutorial);
            return;
        }
        locks.ReleaseMovement(MovementLockReason.Tutorial);
        locks.ReleaseJump(MovementLockReason.Tutorial);
    }

    /// <summary>Drops every listener; for tests.</summary>
    internal static void ResetEvents()
    {
        // Static events keep their listeners from one test to the next unless they are cleared.
        OnInitializeComplete = null;
        OnTutorialComplete = null;
    }
}
