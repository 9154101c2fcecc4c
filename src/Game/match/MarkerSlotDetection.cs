/*
 * Runs one player's marker, with Update as the driver: the start button joins or leaves, then the
 * slot under the marker's centre is found, then submit or cancel acts on it. slotTemp is the
 * object last hit, while SelectedSlot is the slot actually taken. The joined and selected totals
 * on CharacterSelectController are changed in pairs, joining against leaving and selecting against
 * cancelling. Selecting also stops the marker's movement until the choice is cancelled.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>One player's marker in the marker form: joins and leaves, finds the slot under it, selects and cancels.</summary>
public sealed class MarkerSlotDetection : Behaviour
{
    public CharacterSelectController? characterSelectController;
    public CharacterSelectMovement? characterSelectMovement;
    public string playerID = "Player1";
    public int playerIndex;
    public string playerInputSubmit = "Player1_Submit";
    public string playerInputCancel = "Player1_Cancel";
    public string playerInputStart = "Player1_Pause";
    public AudioClip? selectSfx;
    public AudioClip? canselSfx;
    public GameObject? slotTemp;
    public bool hasJoin;

    private UISystem? raycaster;

    public bool hasSelected { get; private set; }

    public CharacterSelectorRemake? SelectedSlot { get; private set; }

    /// <summary>
    /// Rebuilds the input names from the id: "Player2" gives "Player2_Submit". playerIndex is not
    /// touched; Start derives it from playerID, so a change after Start also needs SetPlayerIndex.
    /// </summary>
    public void SetPlayer(string id)
    {
        playerID = id;
        playerInputSubmit = id + "_Submit";
        playerInputCancel = id + "_Cancel";
        playerInputStart = id + "_Pause";
        if (characterSelectMovement is not null) characterSelectMovement.playerID = id;
    }

    protected override void Start()
    {
        characterSelectController ??= Objects.FindObjectOfType<CharacterSelectController>();
        characterSelectMovement ??= GetComponent<CharacterSelectMovement>();
        raycaster = UISystem.For(Runtime);
        hasSelected = false;
        SetPlayerIndex(playerID);
    }

    /// <summary>
    /// An unknown id keeps the present index.
    /// </summary>
    public void SetPlayerIndex(string id) => playerIndex = id switch
    {
        "Player1" => 0,
        "Player2" => 1,
        "Player3" => 2,
        "Player4" => 3,
        _ => playerIndex,
    };

    protected override void Update()
    {
        var input = Runtime.Input;
        // Read once and used in an if/else pair, so the press that joins can't also leave in the
        // same frame. The player on "Player1_Pause" can join but not leave this way.
        bool start = InputBindings.GetButtonDown(input, playerInputStart);
        if (start && !hasJoin) JoinGame();
        else if (start && hasJoin && playerInputStart != "Player1_Pause") LeaveGame();
        if (!hasJoin)
        {
            // Until the player joins, the display is cleared each frame and no slot is looked up.
            CharacterSelectDisplay.Instance?.ShowCharacterSlot(playerIndex, null);
            return;
        }
        DetectSlot();
        if (slotTemp?.GetComponentInParent<CharacterSelectorRemake>() is not { } slot) return;
        if (InputBindings.GetButtonDown(input, playerInputSubmit) && slot.CanBePicked && !hasSelected) SelectCharacter(slot);
        else if (InputBindings.GetButtonDown(input, playerInputCancel) && hasSelected && SelectedSlot is { } selected) CancelSelect(selected);
    }

    public void JoinGame()
    {
        hasJoin = true;
        if (characterSelectController is not null) characterSelectController.totalPlayerJoined++;
        // The display was cleared while the player was out, and DetectSlot skips an unchanged hit,
        // so a slot remembered from before has to be shown here.
        if (slotTemp is not null) CharacterSelectDisplay.Instance?.ShowCharacterSlot(playerIndex, slotTemp.GetComponentInParent<CharacterSelectorRemake>());
    }

    private void LeaveGame()
    {
        // Cancelled first, so the slot is free for others and the selected total drops along with
        // the joined one.
        if (hasSelected && SelectedSlot is { } selected) CancelSelect(selected);
        hasJoin = false;
        if (characterSelectController is not null) characterSelectController.totalPlayerJoined--;
    }

    public void DetectSlot()
    {
        if (raycaster is null || GetComponent<RectTransform>() is not { } rt) return;
        var rect = rt.WorldRect;
        // Tests the marker's centre: X 100 and width 40 give 120.
        var hit = raycaster.Raycast(new System.Numerics.Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
        // Over nothing the last hit is kept, and an unchanged hit doesn't redraw the display.
        if (hit is null || hit == slotTemp) return;
        slotTemp = hit;
        CharacterSelectDisplay.Instance?.ShowCharacterSlot(playerIndex, hit.GetComponentInParent<CharacterSelectorRemake>());
    }

    public void SelectCharacter(CharacterSelectorRemake slot)
    {
        slot.StoreCharacterSelection();
        slot.DisableSlot();
        GameManagerRemake.InstanceRemake.StorePlayerID(playerID);
        // Holds the marker on its slot until CancelSelect.
        if (characterSelectMovement is not null) characterSelectMovement.canMove = false;
        hasSelected = true;
        SelectedSlot = slot;
        if (characterSelectController is not null) characterSelectController.totalPlayerSelected++;
        if (selectSfx is not null) SoundManager.Instance.PlaySound(selectSfx, Transform.Position);
    }

    /// <summary>
    /// Undoes SelectCharacter step by step. Neither method checks hasSelected and each call moves
    /// the total, so callers check first and pass SelectedSlot here.
    /// </summary>
    public void CancelSelect(CharacterSelectorRemake slot)
    {
        slot.RemoveCharacterSelection();
        slot.EnableSlot();
        GameManagerRemake.InstanceRemake.RemovePlayerID(playerID);
        hasSelected = false;
        SelectedSlot = null;
        if (characterSelectMovement is not null) characterSelectMovement.canMove = true;
        if (characterSelectController is not null) characterSelectController.totalPlayerSelected--;
        if (canselSfx is not null) SoundManager.Instance.PlaySound(canselSfx, Transform.Position);
    }
}
