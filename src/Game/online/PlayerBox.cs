/*
 * Shows one lobby member and keeps the state that goes with the picture: owner id, name, ready
 * flag, master flag, and the character and costume on display. Initialize resets the box for a
 * member, after which the Set, Switch and Enable methods change single parts of it. Flags and
 * icons are set in the same methods, so IsReady and IsRoomMaster answer without looking at the
 * icons. The kick button passes the stored owner id to the callback given to Initialize.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Online;

/// <summary>One member's (or one bot's) box in the lobby: name, cosmetics, chosen character and costume, ready and master marks, kick button.</summary>
public sealed class PlayerBox : Behaviour
{
    public UIText? playerNameTxt;
    public UIText? costumeNameTxt;
    public UIImage? playerAvatar;
    public UIImage? playerFrame;
    public UIImage? playerPodium;
    public UIImage? playerScoreboard;

    /// <summary>The character preview: the costume's picture, animated when the costume has a preview animation.</summary>
    public UIImage? characterDisplay;
    public GameObject? readyIcon;
    public GameObject? masterIcon;
    public Button? kickButton;

    /// <summary>The box's emote bubble: the member's emotes show here.</summary>
    public Match.Emoticon? _emotObjPlayer;

    private int _ownerId;
    private bool _isPlayerReady;
    private bool _isRoomMaster;
    public string playerName = string.Empty;
    private Action<int>? _onKickBtnClicked;

    public bool IsReady => _isPlayerReady;

    public bool IsRoomMaster => _isRoomMaster;

    public int GetOwnerId() => _ownerId;

    public string GetPlayerName() => playerName;

    public Match.Emoticon? GetEmotObjPlayer() => _emotObjPlayer;

    /// <summary>The character shown in the preview; empty when none.</summary>
    public string ShownCharacter { get; private set; } = string.Empty;

    public string ShownCostume { get; private set; } = string.Empty;

    /// <summary>
    /// Readiness and the preview are cleared here, so a ready mark or costume set before this call
    /// is lost; set them afterwards. A GM name gets its colour here, and SetPlayerScoreboard may
    /// later turn it black.
    /// </summary>
    public void Initialize(int playerId, string name, bool isOwner, Action<int>? onKickClicked)
    {
        SwitchReady(false);
        _ownerId = playerId;
        // Guards against null despite the non-nullable parameter, since the name goes through the
        // prefix check and is kept in playerName.
        name ??= string.Empty;
        if (playerNameTxt is not null)
        {
            playerNameTxt.Text = name;
            if (NettlerunManager.IsUsernameGM(NettlerunManager.NamePrefix(name))) playerNameTxt.Color = NettlerunManager.GetGMColor();
        }
        if (costumeNameTxt is not null) costumeNameTxt.Text = string.Empty;
        playerName = name;
        HidePreview();
        _isRoomMaster = isOwner;
        EnableMasterIcon(isOwner);
        // The master's box gets no kick button; other boxes get one until EnableKickButton says
        // otherwise.
        EnableKickButton(!isOwner);
        // Null keeps the handler from an earlier call instead of clearing it.
        if (onKickClicked is not null) _onKickBtnClicked = onKickClicked;
    }

    public void SwitchReady(bool ready)
    {
        _isPlayerReady = ready;
        readyIcon?.SetActive(ready);
    }

    public void EnableKickButton(bool enable) => kickButton?.GameObject.SetActive(enable);

    public void EnableMasterIcon(bool enable)
    {
        _isRoomMaster = enable;
        masterIcon?.SetActive(enable);
    }

    /// <summary>
    /// Reads the button's own active flag; a missing button counts as not shown.
    /// </summary>
    public bool KickButtonShown => kickButton is { } k && k.GameObject.ActiveSelf;

    /// <summary>
    /// An empty costume id clears the preview, even when charName is given. An id the storage does
    /// not hold still becomes ShownCostume, but its picture is null.
    /// </summary>
    public void SetPlayerCharacterDisplay(string? charName, string? costumeId)
    {
        if (string.IsNullOrEmpty(costumeId))
        {
            HidePreview();
            if (costumeNameTxt is not null) costumeNameTxt.Text = string.Empty;
            return;
        }
        ShownCharacter = charName ?? string.Empty;
        ShownCostume = costumeId;
        var storage = CostumeStorage.Instance;
        if (characterDisplay is not null)
        {
            characterDisplay.Sprite = storage.GetCostume(costumeId)?.wardrobeCostumeImg;
            characterDisplay.GameObject.SetActive(true);
            // The animator is optional. Its controller is replaced with each new costume, so the
            // previous animation does not keep playing over the new picture.
            if (characterDisplay.GetComponent<Animator>() is { } animator)
                animator.Controller = storage.GetCostumeAnimator(charName, costumeId, CostumeStorage.AnimatorType.Costume);
        }
        if (costumeNameTxt is not null) costumeNameTxt.Text = storage.GetCostumeName(charName, costumeId);
    }

    private void HidePreview()
    {
        // Cleared before the null check, so the Shown properties are right even in a box without a
        // picture.
        ShownCharacter = string.Empty;
        ShownCostume = string.Empty;
        if (characterDisplay is null) return;
        characterDisplay.GameObject.SetActive(false);
        if (characterDisplay.GetComponent<Animator>() is { } animator) animator.Controller = null;
    }

    public void SetPlayerAvatar(string? id) => SetSprite(playerAvatar, AvatarStorage.Instance.GetSprite(id));

    public void SetPlayerFrame(string? id) => SetSprite(playerFrame, FrameStorage.Instance.GetSprite(id));

    public void SetPlayerPodium(string? id) => SetSprite(playerPodium, PillarStorage.Instance.GetSprite(id));

    /// <summary>
    /// Looks up the whole record, not only a sprite, because the board also decides the text
    /// colour. An unknown id returns before anything changes.
    /// </summary>
    public void SetPlayerScoreboard(string? id)
    {
        var board = ScoreboardStorage.Instance.GetScoreboard(id);
        if (board is null) return;
        SetSprite(playerScoreboard, board.sprite);
        if (!board.UseBlackText) return;
        if (playerNameTxt is not null) playerNameTxt.Color = Color.Black;
        if (costumeNameTxt is not null) costumeNameTxt.Color = Color.Black;
    }

    // An id the catalogue does not hold leaves the picture as it was.
    private static void SetSprite(UIImage? image, Sprite? sprite)
    {
        if (image is null || sprite is null) return;
        image.Sprite = sprite;
    }

    /// <summary>The kick button's handler (bound in the box template).</summary>
    public void OnKickButtonClick() => _onKickBtnClicked?.Invoke(_ownerId);
}
