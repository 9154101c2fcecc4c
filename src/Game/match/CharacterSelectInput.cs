/*
 * Runs one player's selection as a small state machine: not joined, choosing, submitted. Update
 * reads the buttons and moves between these states, while coroutines do the delayed stepping
 * through the characters. A submit writes the character and the player ID to the game manager, and
 * a withdrawal takes both out again. SetPlayer has to run before Start for the first character to
 * match the player, because Start derives the index from the ID.
 */
using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>
/// One player of the local select: joins with start, flips through the characters with the horizontal axis
/// (a held direction steps every <see cref="MOVEDELAY"/> seconds), submits, withdraws and, from the third player
/// on, leaves again.
/// </summary>
public sealed class CharacterSelectInput : Behaviour
{
    public const float MOVEDELAY = 0.18f;

    public string playerID = "Player1";
    public bool isJoin;
    public CharacterSlotDisplay? slotDisplay;
    public string moveInput = "Player1_Horizontal";
    public string submitInput = "Player1_Submit";
    public string cancelInput = "Player1_Cancel";
    public string startInput = "Player1_Pause";
    public AudioClip? moveSfx;
    public AudioClip? submitSfx;
    public AudioClip? cancelSfx;
    public AudioClip? failSfx;

    private int _selectedCharIndex;
    private bool _moveRight;
    private bool _moveLeft;
    /// <summary>
    /// True once a release has been handled; each finished step clears it, so the next release is
    /// acted on again.
    /// </summary>
    private bool _stopMove;
    /// <summary>
    /// True only while choosing; submitting and leaving clear it, and withdrawing a pick sets it
    /// again.
    /// </summary>
    private bool _isSelect;
    private CharacterSelectManager? _characterSelectManager;
    private Coroutine? _stepRoutine;
    /// <summary>
    /// Starts at -1 so that no frame counts as a withdrawal before the first one.
    /// </summary>
    private int withdrawFrame = -1;

    public Character? SubmittedCharacter { get; private set; }

    public bool IsSubmit { get; private set; }

    public bool IsEnable { get; set; }

    public bool IsJoined => isJoin;

    public bool IsSelecting => _isSelect;

    public int SelectedCharIndex => _selectedCharIndex;

    /// <summary>The cancel press of this frame withdrew a pick, so it asks nothing more of the screen.</summary>
    public bool WithdrewThisFrame => withdrawFrame == Runtime.Time.FrameCount;

    /// <summary>Gives the player its own input names: "Player2" reads "Player2_Horizontal", "Player2_Submit" and so on.</summary>
    public void SetPlayer(string id)
    {
        playerID = id;
        moveInput = id + "_Horizontal";
        submitInput = id + "_Submit";
        cancelInput = id + "_Cancel";
        startInput = id + "_Pause";
    }

    protected override void Start()
    {
        _characterSelectManager = Objects.FindObjectOfType<CharacterSelectManager>();
        SetCharIndexByID();
        // A player already marked as joined skips the start press and begins choosing at once.
        if (isJoin)
        {
            slotDisplay?.StopJoinTextAnimation();
            slotDisplay?.ShowSlotAtrributeJoin(_selectedCharIndex);
            _isSelect = true;
            return;
        }
        slotDisplay?.HideSlotAttribute();
        slotDisplay?.PlayJoinTextAnimation();
    }

    /// <summary>
    /// Spreads the players over different first characters: "Player3" starts at index 2, and an
    /// unknown ID at 0.
    /// </summary>
    public void SetCharIndexByID() => _selectedCharIndex = playerID switch
    {
        "Player1" => 0,
        "Player2" => 1,
        "Player3" => 2,
        "Player4" => 3,
        _ => 0,
    };

    protected override void Update()
    {
        var input = Runtime.Input;
        // Joining closes once the manager reports everyone ready, and without a manager nobody can
        // join here. It comes before the join check below, so a new player is handled in the same
        // frame.
        if (_characterSelectManager is { } manager && !manager.CheckAllPlayerReady() && IsEnable) JoinGame(input);
        if (!isJoin)
        {
            slotDisplay?.HideSlotAttribute();
            return;
        }
        if (!IsEnable) return;
        if (_isSelect) SelectCharacter(input);
        bool submit = InputBindings.GetButtonDown(input, submitInput);
        bool cancel = InputBindings.GetButtonDown(input, cancelInput);
        if (submit && !IsSubmit && _isSelect)
        {
            SubmitCharacter();
            return;
        }
        if (cancel && IsSubmit)
        {
            // The return matters: withdrawing sets the choosing state again, so the same cancel
            // press would otherwise go on to LeftGame and drop a third or fourth player.
            UnSubmitCharacter();
            return;
        }
        if (cancel && _isSelect) LeftGame();
    }

    public void JoinGame(InputState input)
    {
        if (!InputBindings.GetButtonDown(input, startInput) || isJoin || _isSelect) return;
        slotDisplay?.StopJoinTextAnimation();
        slotDisplay?.ShowSlotAtrributeJoin(_selectedCharIndex);
        isJoin = true;
        _isSelect = true;
        Log.Info(playerID + " Joined");
    }

    /// <summary>
    /// Only full deflection starts a step, and the direction's flag blocks a second one while the
    /// first waits. From rest, a tap shorter than the delay still gives its one step, because the
    /// release is ignored until a step has finished. After that, letting go cancels the step still
    /// waiting.
    /// </summary>
    public void SelectCharacter(InputState input)
    {
        float axis = InputBindings.GetAxisRaw(input, moveInput);
        if (axis == 1f && !_moveRight) _stepRoutine = StartCoroutine(SelectRight());
        else if (axis == -1f && !_moveLeft) _stepRoutine = StartCoroutine(SelectLeft());
        else if (axis == 0f && !_stopMove)
        {
            StopStep();
            _stopMove = true;
        }
    }

    public IEnumerator SelectRight()
    {
        _moveRight = true;
        yield return new WaitForSeconds(MOVEDELAY);
        int count = slotDisplay?.TotalCharList ?? 0;
        // Wraps at the end: with 4 characters, index 3 goes to 0. An empty list also gives 0.
        _selectedCharIndex = count == 0 || _selectedCharIndex + 1 >= count ? 0 : _selectedCharIndex + 1;
        Stepped();
        _moveRight = false;
    }

    public IEnumerator SelectLeft()
    {
        _moveLeft = true;
        yield return new WaitForSeconds(MOVEDELAY);
        int count = slotDisplay?.TotalCharList ?? 0;
        // Wraps at the start: with 4 characters, index 0 goes to 3. The Max keeps an empty list at
        // 0 rather than -1.
        _selectedCharIndex = _selectedCharIndex - 1 < 0 ? Math.Max(0, count - 1) : _selectedCharIndex - 1;
        Stepped();
        _moveLeft = false;
    }

    private void Stepped()
    {
        slotDisplay?.ShowSlotAtrributeSelect(_selectedCharIndex);
        Play(moveSfx);
        _stopMove = false;
        _stepRoutine = null;
    }

    public void SubmitCharacter()
    {
        // A step still waiting would otherwise change the shown character after the submit.
        StopStep();
        var shown = slotDisplay?.SelectedCharacter;
        // Refused when the slot shows no character or the manager reports a clash; the player then
        // stays in choosing.
        if (shown is null || (_characterSelectManager?.CheckSameCharacter(shown, playerID) ?? false))
        {
            Play(failSfx);
            return;
        }
        var game = GameManagerRemake.InstanceRemake;
        game.StoreSelectedCharacter(shown);
        game.StorePlayerID(playerID);
        _isSelect = false;
        IsSubmit = true;
        SubmittedCharacter = shown;
        slotDisplay?.PlayReadyAnimation();
        Play(submitSfx);
        Log.Info(playerID + " Submit");
    }

    public void UnSubmitCharacter()
    {
        var game = GameManagerRemake.InstanceRemake;
        // Uses the character remembered at submit, so what is removed is what was stored.
        if (SubmittedCharacter is { } submitted) game.RemoveSelectedCharacter(submitted);
        game.RemovePlayerID(playerID);
        SubmittedCharacter = null;
        IsSubmit = false;
        withdrawFrame = Runtime.Time.FrameCount;
        _isSelect = true;
        slotDisplay?.StopReadyAnimation();
        Play(cancelSfx);
        Log.Info(playerID + " Remove");
    }

    public void LeftGame()
    {
        // The first two players always stay in. Others get here only while choosing, so nothing of
        // theirs is stored in the game manager; the index is kept for a later rejoin.
        if (playerID is "Player1" or "Player2") return;
        isJoin = false;
        _isSelect = false;
        StopStep();
        slotDisplay?.PlayJoinTextAnimation();
        Log.Info(playerID + " Left");
    }

    /// <summary>
    /// Clears both direction flags too, since a stopped coroutine never reaches its own reset and
    /// that direction would stay blocked.
    /// </summary>
    private void StopStep()
    {
        if (_stepRoutine is not null) StopCoroutine(_stepRoutine);
        _stepRoutine = null;
        _moveRight = false;
        _moveLeft = false;
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null) SoundManager.Instance.PlaySound(clip, Transform.Position);
    }
}
