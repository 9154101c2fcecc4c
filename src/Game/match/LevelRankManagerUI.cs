/*
 * Fills the results screen and leads the player out of it. Start draws the player card from
 * DataManager, while AssignPodium, called from outside once per player, fills the slots one after
 * another by way of podiumIndex. The saved reward and accepted player documents from the cloud
 * both end in UpdatePlayerInfoUI, which redraws the card and plays the coin count only while
 * LevelRankManager.CanPlayCurrencyAnim is set. The ad and level-up panels share one pattern:
 * switch the objects on, restart the "show" tween, and on closing hide them directly if the
 * closing tweens can't start. Leaving takes two steps: the button sets a flag, and Update changes
 * scene once the closing transition is complete.
 */
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;
using Nettlerun.Game.Menu;
using Nettlerun.Game.Online;
using Nettlerun.Game.Startup;
using Nettlerun.Net;

namespace Nettlerun.Game.Match;

/// <summary>
/// The results screen: the player card, one podium per player in ranking order, and the level-up, double-coins
/// ad, share and spectator panels. It opens once the ranking is done and leaves for the main menu.
/// </summary>
public class LevelRankManagerUI : Behaviour
{
    public const string MainMenuScene = "Main Menu";
    public const string MatchIdKey = "MATCH_ID";

    /// <summary>One podium slot of the scene.</summary>
    public sealed class PodiumComponent
    {
        public GameObject? character;
        public UIImage? characterImage;
        public UIImage? pillar;
        public UIImage? scoreboard;
        public UIImage? avatar;
        public UIImage? frame;
        public UIText? title;
        public UIText? titleDescription;
        public UIText? username;
        public Emoticon? emoticonPodium;
    }

    /// <summary>
    /// Slots are filled from index 0 in the order of the AssignPodium calls, so the scene has to
    /// list them from first place down.
    /// </summary>
    public List<PodiumComponent> listPodiumComponent = new();
    public GameObject? _doubleRewardAdsLayout;
    public TweenSet? _doubleRewardAdsPanel;
    public TweenSet? _doubleRewardAdsNotif;
    public UIText? _doubleRewardAdsDesc;
    public UIText? _adsNotifDesc;
    public UIText? _adsNotifRewardDesc;
    public Button? _showAdsBtn;
    public Button? _closeAdsBtn;
    public Button? _closeAdsNotifBtn;
    public UIText? playerName;
    public UIText? coin;
    public UIText? ticket;
    public UIText? playerLevel;
    public UIText? rewardBadge;
    public UIImage? expBar;
    public UIImage? playerProfilePhoto;
    public UIImage? playerProfileFrame;
    public TweenSet? sharePanel;
    public GameObject? levelUpLayout;
    public TweenSet? levelUpPanel;
    public UIText? levelUpDescText;
    public UIText? levelUpRewardText;
    public GameObject? coinLevelUpRewardLayout;
    public GameObject? ticketLevelUpRewardLayout;
    public UIText? coinLevelUpRewardText;
    public UIText? ticketLevelUpRewardText;
    public EmoticonManager? emotManager;
    public GameObject? emoticonButton;
    public GameObject? spectatorPanel;
    public UIText? roomCodeText;
    public UIText? matchIdText;
    public NumberCounter? coinCounter;
    public NumberCounter? rewardBadgeCounter;
    public MatchReward? _matchReward;
    /// <summary>
    /// Number of players assigned so far, and so the index of the next slot; it can grow past the
    /// slot count.
    /// </summary>
    public int podiumIndex;
    public DOTransition? transition;
    public bool IsShareButtonClicked;

    /// <summary>Who stands on each filled slot, with the title, in order.</summary>
    public readonly List<(PlayerGameplayData Data, Title Title)> assigned = new();

    private LevelRankManager? levelRankManager;
    /// <summary>
    /// Kept from OnEnable so that OnDisable unsubscribes from the same object it subscribed to.
    /// </summary>
    private VTFirebaseFirestore? cloud;
    private Action<string>? onPlayerChange;
    /// <summary>
    /// True from the main menu click until Update starts the scene change; further clicks are
    /// ignored meanwhile.
    /// </summary>
    private bool leaving;

    protected override void Awake()
    {
        // A reference already set is kept. Inactive objects are searched too, since the transition
        // may be switched off until OnSetupLevelComplete activates it.
        transition ??= Objects.FindObjectOfType<DOTransition>(includeInactive: true);
        _matchReward ??= Objects.FindObjectOfType<MatchReward>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        // The event is static and outlives the scene, so OnDisable has to remove this handler or
        // the event would keep calling a closed screen.
        LevelRankManager.OnSetupLevelComplete += OnSetupLevelComplete;
        cloud = Objects.FindObjectOfType<VTFirebaseFirestore>();
        if (cloud is not null)
        {
            onPlayerChange ??= UpdatePlayerInfo;
            cloud.OnPlayerDataChange += onPlayerChange;
        }
        // The scene may build the level rank manager after this screen; Start looks again.
        SubscribeRewardSaved();
    }

    /// <summary>
    /// Runs from both OnEnable and Start. The handler is removed from the manager found earlier
    /// before it is added again, so finding the same manager twice still leaves one subscription
    /// and one card update per saved reward.
    /// </summary>
    private void SubscribeRewardSaved()
    {
        if (levelRankManager is not null) levelRankManager.OnRewardSaved -= UpdatePlayerInfoUI;
        levelRankManager = Objects.FindObjectOfType<LevelRankManager>(includeInactive: true);
        if (levelRankManager is not null) levelRankManager.OnRewardSaved += UpdatePlayerInfoUI;
    }

    protected override void OnDisable()
    {
        LevelRankManager.OnSetupLevelComplete -= OnSetupLevelComplete;
        if (levelRankManager is not null) levelRankManager.OnRewardSaved -= UpdatePlayerInfoUI;
        // Unsubscribes only while the cloud object still lives; the next OnEnable looks it up
        // afresh.
        if (cloud.IsAlive()) cloud!.OnPlayerDataChange -= onPlayerChange;
    }

    protected override void Start()
    {
        SubscribeRewardSaved();
        string name = DataManager.GetPlayerName() ?? string.Empty;
        if (playerName is not null)
        {
            playerName.Text = name;
            if (IsGM(name)) playerName.Color = NettlerunManager.GetGMColor();
        }
        if (ticket is not null) ticket.Text = Number(DataManager.GetTicket());
        if (coin is not null) coin.Text = Number(DataManager.GetCoin());
        // The reward is worked out in a coroutine and may still be 0 here, which leaves the badge
        // blank; UpdatePlayerInfoUI writes it again once the reward is saved.
        UpdateRewardText(_matchReward?.GetCoinReward() ?? 0);
        UpdateLevelLine();
        if (playerProfilePhoto is not null) playerProfilePhoto.Sprite = AvatarStorage.Instance.GetSprite(DataManager.GetSelectedAvatar());
        if (playerProfileFrame is not null) playerProfileFrame.Sprite = FrameStorage.Instance.GetSprite(DataManager.GetSelectedAvatarFrame());
        var room = NetworkClient.Of(Runtime)?.CurrentRoom;
        // Without a room, as in an offline match, the room code and match id texts keep what the
        // scene gave them.
        if (room is null) return;
        if (roomCodeText is not null) roomCodeText.Text = room.Name;
        if (matchIdText is not null && room.CustomProperties.TryGet<string>(MatchIdKey, out var matchId)) matchIdText.Text = "Match ID: " + matchId;
    }

    protected override void Update()
    {
        // Holds the scene change back until the closing transition reports completion. With no
        // transition the pattern doesn't match, so leaving goes ahead on the next Update.
        if (!leaving || transition is { ClosingTransitionComplete: false }) return;
        // Cleared before the call so that the following frames don't start the scene load again.
        leaving = false;
        LeaveToMainMenu();
    }

    /// <summary>
    /// Puts one player on the next free slot. The order of the calls is the ranking order, because
    /// the slot comes from podiumIndex and not from the data.
    /// </summary>
    public virtual void AssignPodium(PlayerGameplayData data, Title title)
    {
        // Recorded before the slot check, so players beyond the last slot are in the list too.
        // With 3 slots and 4 players, assigned holds 4 entries and podiumIndex ends at 4.
        assigned.Add((data, title));
        if (podiumIndex >= listPodiumComponent.Count)
        {
            podiumIndex++;
            return;
        }
        var slot = listPodiumComponent[podiumIndex];
        slot.character?.SetActive(true);
        if (slot.characterImage is not null) slot.characterImage.Sprite = CharacterSprite(data.GetCharacterName(), data.GetCostumeId());
        if (slot.title is not null) slot.title.Text = title.GetTitleName();
        if (slot.titleDescription is not null) slot.titleDescription.Text = title.GetTitleDescription() + " " + Number(title.GetScore());
        string owner = data.GetOwnerName() ?? string.Empty;
        if (slot.username is not null) slot.username.Text = owner;
        // SetSprite leaves the slot's existing image in place when the storage has no sprite,
        // unlike the character image above, which is set even to null.
        SetSprite(slot.pillar, PillarStorage.Instance.GetSprite(data.GetPillarId()));
        var scoreboard = ScoreboardStorage.Instance.GetScoreboard(data.GetScoreboardId());
        SetSprite(slot.scoreboard, scoreboard?.sprite);
        SetSprite(slot.avatar, AvatarStorage.Instance.GetSprite(data.GetAvatarId()));
        SetSprite(slot.frame, FrameStorage.Instance.GetSprite(data.GetFrameId()));
        // Has to come before the black text step: on a scoreboard that asks for black text, a GM's
        // name ends up black as well.
        if (IsGM(owner) && slot.username is not null) slot.username.Color = NettlerunManager.GetGMColor();
        if (scoreboard is { UseBlackText: true })
        {
            foreach (var text in new[] { slot.title, slot.titleDescription, slot.username })
                if (text is not null) text.Color = Color.Black;
        }
        // Emoticons are tied to a player by actor number, so the slot is registered only in an
        // online match and for a number other than 0.
        if (data.GetOwnerActorNum() != 0 && MatchNetwork.IsOnline && slot.emoticonPodium is not null)
            emotManager?.AddEmoticonPlayersList(data.GetOwnerActorNum(), slot.emoticonPodium);
        podiumIndex++;
    }

    public virtual void OnSetupLevelComplete()
    {
        if (transition is null) return;
        // Activated first, because the transition may have been found on an inactive object.
        transition.GameObject.SetActive(true);
        transition.PlayOpeningTransition();
    }

    public virtual void OnPlayerLevelUp(int level, List<LevelRewardData>? rewards)
    {
        // A null list opens no panel, whereas an empty one opens it with both reward rows hidden.
        if (rewards is null) return;
        // The limit here is a fixed 20: level 19 shows "19" and level 20 shows "MAX".
        // UpdateLevelLine takes its own limit from the level table's length, so a change of the
        // top level concerns both.
        if (levelUpDescText is not null) levelUpDescText.Text = "You've Reached Level " + (level >= 20 ? "MAX" : Number(level));
        // Both rows are hidden first so that a row from an earlier level-up doesn't stay visible.
        coinLevelUpRewardLayout?.SetActive(false);
        ticketLevelUpRewardLayout?.SetActive(false);
        if (levelUpRewardText is not null) levelUpRewardText.Text = "You Received!";
        foreach (var reward in rewards)
        {
            // Each type has one row and amounts aren't added up: two "Coin" rewards of 50 and 100
            // leave 100 on show.
            if (reward.RewardType == "Coin") ShowRow(coinLevelUpRewardLayout, coinLevelUpRewardText, reward.Amount);
            else if (reward.RewardType == "Ticket") ShowRow(ticketLevelUpRewardLayout, ticketLevelUpRewardText, reward.Amount);
            else Log.Info("Reward Features will be implemented at a later date!");
        }
        LevelUpPanelAnim(true);
    }

    /// <summary>
    /// A version of the player document from elsewhere. While the reward's save is unconfirmed that save is the
    /// newer version, so the document is dropped rather than rolling the reward back.
    /// </summary>
    public void UpdatePlayerInfo(string json)
    {
        if (SaveManager.HasUnsavedWork || SaveManager.LastWriteFailed) return;
        SaveManager.UpdatePlayerData(json, UpdatePlayerInfoUI);
    }

    /// <summary>The saved reward is back: the card shows the new totals and the coins count up once.</summary>
    public virtual void UpdatePlayerInfoUI()
    {
        if (playerName is not null) playerName.Text = DataManager.GetPlayerName() ?? string.Empty;
        UpdateLevelLine();
        if (ticket is not null) ticket.Text = Number(DataManager.GetTicket());
        UpdateRewardText(_matchReward?.GetCoinReward() ?? 0);
        // The flag lets the coin count play once. Without it the method stops here and the coin
        // total on the card stays as it is, even though level, tickets and badge have been
        // refreshed.
        if (!LevelRankManager.CanPlayCurrencyAnim) return;
        // The badge goes to 0 while the coin total goes to the saved amount, so the reward appears
        // to move into the balance.
        rewardBadgeCounter?.UpdateText(0);
        if (coinCounter is not null) coinCounter.UpdateText(DataManager.GetCoin());
        else if (coin is not null) coin.Text = Number(DataManager.GetCoin());
        LevelRankManager.CanPlayCurrencyAnim = false;
    }

    public void OnMainMenuButtonClick()
    {
        if (leaving) return;
        leaving = true;
        // The object must be active before the transition plays; Update then watches for its
        // completion.
        transition?.GameObject.SetActive(true);
        transition?.PlayClosingTransition();
    }

    public void OnShareButtonClick()
    {
        // Starts out false, so the first click slides the panel left and the second slides it
        // right.
        IsShareButtonClicked = !IsShareButtonClicked;
        sharePanel?.Restart(IsShareButtonClicked ? "slide left" : "slide right");
    }

    public void EnableSpectatorPanel(bool enable)
    {
        spectatorPanel?.SetActive(enable);
        // The emoticon pool is the inverse of the panel: showing the spectator panel turns the
        // player's emoticons off.
        if (emoticonButton?.GetComponent<EmoticonPool>() is { } pool) pool.Enabled = !enable;
    }

    public void UpdateRewardText(int reward)
    {
        // Whether the badge shows depends on the match reward, and the argument only supplies the
        // number. With a reward of 120, passing 0 shows "0"; with a reward of 0 or no MatchReward
        // the badge is blank.
        if (rewardBadge is not null) rewardBadge.Text = _matchReward is not null && _matchReward.GetCoinReward() > 0 ? Number(reward) : string.Empty;
    }

    // Double-coins ad panel and its notice -------------------------------------------

    public void PlayAdsPanelAnim()
    {
        // The layout is shared with the notice, which may have switched it off, so each opening
        // turns it on again.
        EnableAdsLayout(true);
        if (_doubleRewardAdsPanel is { GameObject.ActiveSelf: false }) EnableAdsPanel(true);
        EnableAdsBtn(true);
        _doubleRewardAdsPanel?.Restart("show");
    }

    public void EnableAdsLayout(bool on) => _doubleRewardAdsLayout?.SetActive(on);

    public void EnableAdsPanel(bool on) => _doubleRewardAdsPanel?.GameObject.SetActive(on);

    public void PlayAdsPanelBackwardsAnim()
    {
        EnableAdsBtn(false);
        // The single | makes both closing tweens start even if the first returns false. If there
        // is no panel or either tween returns false, the panel is switched off at once; otherwise
        // it stays active here. The shared layout is left on in either case.
        if (_doubleRewardAdsPanel is null || !_doubleRewardAdsPanel.Restart("exit scale") | !_doubleRewardAdsPanel.Restart("hide")) EnableAdsPanel(false);
    }

    public void EnableAdsBtn(bool on)
    {
        if (_showAdsBtn is not null) _showAdsBtn.Interactable = on;
        if (_closeAdsBtn is not null) _closeAdsBtn.Interactable = on;
    }

    public void PlayAdsPanelPuchAnim() => _doubleRewardAdsPanel?.Restart("punch");

    /// <summary>
    /// Display only: 120 coins with a multiplier of 2 shows "240", and nothing is credited.
    /// </summary>
    public void UpdateAdsCalculationReward(int initialCoin, int multiplier)
    {
        if (_doubleRewardAdsDesc is not null) _doubleRewardAdsDesc.Text = Number(initialCoin * multiplier);
    }

    public void PlayAdsNotifAnim()
    {
        EnableAdsLayout(true);
        if (_doubleRewardAdsNotif is { GameObject.ActiveSelf: false }) EnableAdsNotifPanel(true);
        EnableAdsNotifBtn(true);
        _doubleRewardAdsNotif?.Restart("show");
    }

    public void EnableAdsNotifPanel(bool on) => _doubleRewardAdsNotif?.GameObject.SetActive(on);

    public void PlayAdsNotifBackwardsAnim()
    {
        EnableAdsBtn(false);
        EnableAdsNotifBtn(false);
        // Same test as for the ad panel, but the fallback also switches off the shared layout,
        // since the notice is on top of nothing else that needs it.
        if (_doubleRewardAdsNotif is null || !_doubleRewardAdsNotif.Restart("exit scale") | !_doubleRewardAdsNotif.Restart("hide"))
        {
            EnableAdsNotifPanel(false);
            EnableAdsLayout(false);
        }
    }

    public void PlayAdsNotifPuchAnim() => _doubleRewardAdsNotif?.Restart("punch");

    public void EnableAdsNotifBtn(bool on)
    {
        if (_closeAdsNotifBtn is not null) _closeAdsNotifBtn.Interactable = on;
    }

    /// <summary>
    /// Writes the texts and then opens the notice itself, so callers don't call PlayAdsNotifAnim
    /// separately. The amount is shown for both outcomes.
    /// </summary>
    public void UpdateAdsNotifDescription(bool getRewarded, int reward)
    {
        if (_adsNotifRewardDesc is not null) _adsNotifRewardDesc.Text = Number(reward);
        if (_adsNotifDesc is not null)
            _adsNotifDesc.Text = getRewarded
                ? "Congratulation, Your Reward is doubled!\nYou Get"
                : "Sorry! Your Reward is Normal.\nTry to stay until the end of video ads next time";
        PlayAdsNotifAnim();
    }

    // Level-up panel -------------------------------------------------------------------

    public void LevelUpPanelAnim(bool show)
    {
        if (show)
        {
            EnableLevelUpLayout(true);
            levelUpPanel?.GameObject.SetActive(true);
            levelUpPanel?.Restart("show");
            return;
        }
        // Starts both closing tweens, and hides the whole layout directly if there is no panel or
        // either one returns false.
        if (levelUpPanel is null || !levelUpPanel.Restart("exit scale") | !levelUpPanel.Restart("hide")) EnableLevelUpLayout(false);
    }

    public void EnableLevelUpLayout(bool on) => levelUpLayout?.SetActive(on);

    public void PlayLevelUpPanelPunch() => levelUpPanel?.Restart("punch");

    // Helpers ---------------------------------------------------------------------------

    private void LeaveToMainMenu()
    {
        GameManagerRemake.InstanceRemake.ClearPlayerGameplayData();
        var client = NetworkClient.Of(Runtime);
        if (client is { InRoom: true })
        {
            // Set before LeaveRoom, so that code reacting to the departure can already see that it
            // came from the results screen.
            GameManagerRemake.FromRankScene = true;
            client.LeaveRoom(becomeInactive: false);
        }
        GameManagerRemake.VTLoadSceneAsync(MainMenuScene, LoadingScreenManager.DestinationType.RankToMainMenu);
    }

    /// <summary>
    /// The level is the index into the table, and that entry's Exp is the target. With 20 entries,
    /// level 5, 150 exp and Levels[5].Exp of 600, the line reads "Lv 5 (150/600)" and the bar
    /// stands at 0.25; from level 19 on, "MAX" replaces the number.
    /// </summary>
    private void UpdateLevelLine()
    {
        var levels = DataManager.GetServerData().Levels;
        int level = DataManager.GetPlayerData().PlayerLevel;
        int exp = DataManager.GetPlayerData().CurrentExp;
        int count = levels?.Count ?? 0;
        // The count check must come first: on an empty table Math.Clamp would get a maximum of -1
        // and throw. A missing or empty table gives a target of 0.
        int next = count > 0 ? levels![Math.Clamp(level, 0, count - 1)].Exp : 0;
        string shown = count > 0 && level >= count - 1 ? "MAX" : Number(level);
        if (playerLevel is not null) playerLevel.Text = "Lv " + shown + " (" + Number(exp) + "/" + Number(next) + ")";
        // A target of 0 leaves the bar empty instead of dividing by zero, and exp above the target
        // stops at a full bar.
        if (expBar is not null) expBar.FillAmount = next > 0 ? Math.Clamp(exp / (float)next, 0f, 1f) : 0f;
    }

    /// <summary>
    /// The worn costume's picture wins; if the id gives none, the first default costume with the
    /// same character name is used. With no match the result is null.
    /// </summary>
    private static Sprite? CharacterSprite(string? charName, string? costumeId)
    {
        var storage = CostumeStorage.Instance;
        if (storage.GetCostume(costumeId)?.wardrobeCostumeImg is { } sprite) return sprite;
        foreach (var d in storage.GetDefaultCostumes())
            if (d.charName == charName) return d.costume.wardrobeCostumeImg;
        return null;
    }

    private static void ShowRow(GameObject? row, UIText? text, string? amount)
    {
        row?.SetActive(true);
        if (text is not null) text.Text = amount ?? string.Empty;
    }

    private static void SetSprite(UIImage? image, Sprite? sprite)
    {
        if (image is not null && sprite is not null) image.Sprite = sprite;
    }

    /// <summary>
    /// The length check guards the slice, which would throw on a name shorter than four characters.
    /// Only the first four characters are tested.
    /// </summary>
    private static bool IsGM(string name) => name.Length >= 4 && NettlerunManager.IsUsernameGM(name[..4]);

    /// <summary>
    /// The invariant culture keeps the digits and sign the same on every device: 12500 is "12500",
    /// without separators.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
