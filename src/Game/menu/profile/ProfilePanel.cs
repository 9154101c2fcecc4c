/*
 * Runs the profile panel: it builds the avatar and frame tiles once in Start, fills the texts from
 * the player's record and slides the panel in and out. MenuPanels holds the open state and the
 * focus, while this class moves the panel and switches its sections. A tile's click comes back
 * through ChangeAvatar or ChangeFrame, which write the record, save it and raise a static event
 * that the tiles subscribe to. Enabling the panel also reloads the avatar pictures, and the end of
 * that load refreshes the texts.
 */
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Online;

namespace Nettlerun.Game.Menu;

/// <summary>
/// The profile panel that slides in over the menu: the player's profile in one section, the owned avatars and
/// frames in two grids; picking a tile selects it and saves the record at once.
/// </summary>
public sealed class ProfilePanel : Behaviour
{
    /// <summary>The default avatars, in order; a player without a selection gets the third.</summary>
    public static readonly IReadOnlyList<string> _defaultAvatarList = new[]
    {
        "avatar_revazidav_default_0", "avatar_dizer_default_0", "avatar_zeraziz_default_0",
        "avatar_rivod_default_0", "avatar_vuvirur_default_0", "avatar_vidir_default_0",
    };

    public GameObject? _layout;
    public RectTransform? _panel;
    public Button? _profileSectionButton;
    public Button? _avatarSectionButton;
    public Button? _frameSectionButton;
    public Color _textActiveColor = Color.White;
    public Color _textInactiveColor = Color.Black;
    public Color _btnActiveColor = Color.Black;
    public Color _btnInactiveColor = Color.White;
    public GameObject? _profileSection;
    public GameObject? _avatarSection;
    public GameObject? _frameSection;

    /// <summary>
    /// ChangeAvatar and InitAvatarFrame write mainAvatar and profileAvatar as a pair, and the
    /// frames likewise; _profileAvatar is written by SetAvatarImage alone.
    /// </summary>
    public UIImage? mainAvatar;
    public UIImage? mainFrame;
    public UIImage? profileAvatar;
    public UIImage? profileFrame;
    public UIImage? _profileAvatar;
    public Transform? _avatarContainer;
    public Transform? _frameContainer;
    /// <summary>
    /// Must be filled before Start, which makes one tile per entry; left empty, it gives empty
    /// grids.
    /// </summary>
    public ProfileAvatarFrame avatarFrameProduct = new();
    public Template? avatarDisplayTemplate;
    public Template? frameDisplayTemplate;

    public UIText? _profileNameText;
    public UIText? _profileIDText;
    public UIText? _playerLevel;
    public UIText? _playerExp;
    public UIText? _matchPlayedCountText;
    public UIText? _matchWonCountText;
    public UIText? _ownedSkinCountText;
    public UIImage? _expBar;
    public Color _nameColor = Color.Black;

    public float _openPosX;
    public float _closePosX = -1400f;
    public float _duration = 0.3f;

    private readonly List<AvatarDisplay> _avatarDisplayList = new();
    private readonly List<FrameDisplay> _frameDisplayList = new();
    /// <summary>
    /// Set together by OpenSection, so the next switch knows which section and tab to turn off;
    /// null until the first one opens.
    /// </summary>
    private GameObject? _activeSection;
    private Button? _activeBtn;
    private MenuPanels? panels;
    private AvatarSpriteProvider.LoadCompleteAction? onLoaded;

    /// <summary>
    /// Static, so it outlives the panel and holds on to its subscribers until they unsubscribe.
    /// </summary>
    public static event Action? OnAvatarChanged;

    public static event Action? OnFrameChanged;

    public IReadOnlyList<AvatarDisplay> AvatarTiles => _avatarDisplayList;

    public IReadOnlyList<FrameDisplay> FrameTiles => _frameDisplayList;

    public GameObject? ActiveSection => _activeSection;

    /// <summary>
    /// Turns false as soon as closing begins, while the layout is still visible and sliding out.
    /// </summary>
    public bool IsOpen => panels?.IsOpen(_layout) == true;

    protected override void OnEnable()
    {
        onLoaded ??= LoadDataProfile;
        // Subscribed before Initialize, which raises the event at once when the player owns no
        // avatar; the other way round that signal would be missed.
        AvatarSpriteProvider.OnLoadComplete += onLoaded;
        AvatarSpriteProvider.Initialize();
    }

    protected override void OnDisable()
    {
        if (onLoaded is not null) AvatarSpriteProvider.OnLoadComplete -= onLoaded;
    }

    protected override void Start()
    {
        panels = GetComponent<MenuPanels>() ?? Objects.FindObjectOfType<MenuPanels>();
        _profileSectionButton?.OnClick.AddListener(() => OpenSection(_profileSection, _profileSectionButton));
        _avatarSectionButton?.OnClick.AddListener(() => OpenSection(_avatarSection, _avatarSectionButton));
        _frameSectionButton?.OnClick.AddListener(() => OpenSection(_frameSection, _frameSectionButton));
        // The tiles come first because InitAvatarFrame also sets the preview picture inside each
        // frame tile.
        InitAvatarDisplay();
        InitFrameDisplay();
        InitAvatarFrame();
    }

    public void InitAvatarDisplay()
    {
        if (avatarDisplayTemplate is null) return;
        // Adds to the list without clearing it, so a second call would double the tiles.
        foreach (var avatar in avatarFrameProduct.AvatarList)
        {
            var tile = Objects.Instantiate(avatarDisplayTemplate, _avatarContainer).GetComponent<AvatarDisplay>();
            if (tile is null) continue;
            tile.InitDisplay(avatar);
            _avatarDisplayList.Add(tile);
        }
        Handlers.Raise(OnAvatarChanged);
    }

    public void InitFrameDisplay()
    {
        if (frameDisplayTemplate is null) return;
        foreach (var frame in avatarFrameProduct.FrameList)
        {
            var tile = Objects.Instantiate(frameDisplayTemplate, _frameContainer).GetComponent<FrameDisplay>();
            if (tile is null) continue;
            tile.InitDisplay(frame);
            _frameDisplayList.Add(tile);
        }
        Handlers.Raise(OnFrameChanged);
    }

    /// <summary>The selected avatar's and frame's pictures on the card and in the profile.</summary>
    public void InitAvatarFrame()
    {
        // Looked up by the recorded id; when no picture is found, the card and the profile keep
        // the one they have.
        var avatar = AvatarStorage.Instance.GetSprite(DataManager.GetSelectedAvatar());
        if (avatar is not null) SetSprites(avatar, mainAvatar, profileAvatar);
        foreach (var tile in _frameDisplayList)
            if (tile._preview is not null) tile._preview.Sprite = avatar;
        var frame = FrameStorage.Instance.GetSprite(DataManager.GetSelectedAvatarFrame());
        if (frame is not null) SetSprites(frame, mainFrame, profileFrame);
    }

    public void OpenProfilePanel()
    {
        LoadDataProfile();
        UpdateOwnedAvatarFrame();
        InitAvatarFrame();
        // CloseProfilePanel is the back action, so the back key slides the panel out just as a
        // direct call does.
        panels?.Show(_layout, _profileSectionButton, CloseProfilePanel);
        // Show has already done this when there is a MenuPanels; without one, this line is what
        // makes the panel visible.
        _layout?.SetActive(true);
        if (_panel is not null)
        {
            // Ends a slide still under way, so that a closing and an opening tween do not both
            // move the panel.
            Tweening.Kill(_panel);
            _panel.AnchorMoveXTo(_openPosX, _duration).SetEase(Ease.OutBack).SetUnscaled();
        }
        OpenSection(_profileSection, _profileSectionButton);
        _profileSectionButton?.Select();
    }

    public void CloseProfilePanel()
    {
        // Off the stack at once, so the menu takes the keys while the panel slides away.
        panels?.Hide(_layout, deactivate: false);
        // With nothing to slide, the layout goes off at once.
        if (_panel is null)
        {
            _layout?.SetActive(false);
            return;
        }
        Tweening.Kill(_panel);
        _panel.AnchorMoveXTo(_closePosX, _duration).SetEase(Ease.InQuad).SetUnscaled().OnComplete(() =>
        {
            // Asked again when the slide ends: a panel reopened in the meantime is back on the
            // stack and must stay visible.
            if (!IsOpen) _layout?.SetActive(false);
        });
    }

    public void UpdateDataProfile()
    {
        LoadDataProfile();
        UpdateOwnedAvatarFrame();
    }

    public void LoadDataProfile()
    {
        string name = DataManager.GetPlayerName() ?? string.Empty;
        if (_profileNameText is not null)
        {
            _profileNameText.Text = name;
            _profileNameText.Color = NettlerunManager.IsUsernameGM(NettlerunManager.NamePrefix(name)) ? NettlerunManager.GetGMColor() : _nameColor;
        }
        if (_profileIDText is not null) _profileIDText.Text = "ID: " + (DataManager.GetUserId() ?? string.Empty);
        var (level, exp, threshold, max) = PlayerLevelText.Read();
        // Read sets max from the last catalogue index on: with ten levels, level 9 shows "MAX".
        // The experience line keeps its numbers even then, and 50 of 200 fills a quarter of the
        // bar.
        if (_playerLevel is not null) _playerLevel.Text = max ? "MAX" : level.ToString(CultureInfo.InvariantCulture);
        if (_playerExp is not null) _playerExp.Text = exp.ToString(CultureInfo.InvariantCulture) + "/" + threshold.ToString(CultureInfo.InvariantCulture);
        if (_expBar is not null) _expBar.FillAmount = PlayerLevelText.Fill(exp, threshold);
        if (_matchPlayedCountText is not null) _matchPlayedCountText.Text = DataManager.GetMatchPlayedCount().ToString(CultureInfo.InvariantCulture);
        if (_matchWonCountText is not null) _matchWonCountText.Text = DataManager.GetMatchWonCount().ToString(CultureInfo.InvariantCulture);
        if (_ownedSkinCountText is not null) _ownedSkinCountText.Text = (DataManager.GetPurchasedCostumeList()?.Count ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateOwnedAvatarFrame()
    {
        // Tiles exist for the whole product list, owned or not; ownership only switches them on or
        // off, so a new purchase appears at the next call without rebuilding the grid.
        foreach (var tile in _avatarDisplayList) tile.GameObject.SetActive(DataManager.CheckPurchasedAvatar(tile.GetItemId()));
        foreach (var tile in _frameDisplayList) tile.GameObject.SetActive(DataManager.CheckPurchasedAvatarFrame(tile.GetItemId()));
    }

    /// <summary>A tile's pick: the pictures change, the record keeps it only when owned, and it is saved.</summary>
    public void ChangeAvatar(Avatar avatar)
    {
        if (avatar.itemSprite is not null) SetSprites(avatar.itemSprite, mainAvatar, profileAvatar);
        DataManager.SetSelectedAvatar(avatar.itemId);
        SaveManager.SaveData();
        // Reads the id back from the record instead of using the clicked one, so the menu shows
        // what was really kept.
        GetComponent<MainMenuManagerUI>()?.SetPlayerAvatar(DataManager.GetSelectedAvatar());
        // Repaints from the record and also brings the new avatar into the frame tiles' previews.
        // ChangeFrame has no such call, as the previews depend on the avatar alone.
        InitAvatarFrame();
        Handlers.Raise(OnAvatarChanged);
    }

    public void ChangeFrame(Frame frame)
    {
        if (frame.itemSprite is not null) SetSprites(frame.itemSprite, mainFrame, profileFrame);
        DataManager.SetSelectedAvatarFrame(frame.itemId);
        SaveManager.SaveData();
        GetComponent<MainMenuManagerUI>()?.SetPlayerFrame(DataManager.GetSelectedAvatarFrame());
        Handlers.Raise(OnFrameChanged);
    }

    public void SetAvatarImage(string avatarId)
    {
        // GetAvatarSprite throws while no picture is loaded, hence the count check. An id missing
        // from a filled cache gives null, which empties the image.
        if (_profileAvatar is not null && AvatarSpriteProvider.Avatars.Count > 0) _profileAvatar.Sprite = AvatarSpriteProvider.GetAvatarSprite(avatarId);
        GetComponent<MainMenuManagerUI>()?.SetPlayerAvatar(avatarId);
        DataManager.SetSelectedAvatar(avatarId);
        SaveManager.SaveData();
    }

    /// <summary>A player who never chose an avatar gets the third default one.</summary>
    public void SetDefaultAvatar()
    {
        // Returns before the save, so an existing choice is neither replaced nor written again.
        if (DataManager.HaveSelectedAvatar()) return;
        DataManager.SetSelectedAvatar(_defaultAvatarList[2]);
        SaveManager.SaveData();
    }

    public void OpenSection(GameObject? section, Button? tab)
    {
        if (_activeSection is not null)
        {
            // The old section goes off before the new one comes on; in the reverse order,
            // reopening the active section would leave it hidden.
            _activeSection.SetActive(false);
            if (_activeBtn is not null) ToggleSectionButton(false, _activeBtn);
        }
        section?.SetActive(true);
        _activeSection = section;
        _activeBtn = tab;
        if (tab is not null) ToggleSectionButton(true, tab);
        // Both events go out on every switch, even with no new selection, so tiles subscribed by
        // now are told to update.
        Handlers.Raise(OnAvatarChanged);
        Handlers.Raise(OnFrameChanged);
    }

    public void ToggleSectionButton(bool isActive, Button tab)
    {
        // Inactive children are searched too, so a hidden label still gets its colour.
        if (tab.GetComponentInChildren<UIText>(includeInactive: true) is { } text) text.Color = isActive ? _textActiveColor : _textInactiveColor;
        if (tab.Image is not null) tab.Image.Color = isActive ? _btnActiveColor : _btnInactiveColor;
    }

    private static void SetSprites(Sprite sprite, UIImage? first, UIImage? second)
    {
        if (first is not null) first.Sprite = sprite;
        if (second is not null) second.Sprite = sprite;
    }
}
