/*
 * Takes a typed code from tap to reward. OnRedeemButtonClick asks the store, CheckCode applies the
 * panel's checks and requests the claim, and RedeemCode grants the rewards in memory and asks for
 * a save. OnSaveCommitted then shows the result, or Update reports a failed write. The busy flag
 * spans the whole path, so each way out has to clear it; awaitingSave marks only the last stretch.
 */
using System.Globalization;
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.LiveOps;

/// <summary>
/// The promotional-code panel: looks the typed code up, checks it, claims one use in the store's
/// once-per-account claim and grants its rewards; success shows only after the save has committed.
/// </summary>
public class RedemptionCodeManager : Behaviour
{
    public const string INVALID_CODE_MESSAGE = "Invalid Code";
    public const string ALREADY_CLAIMED_MESSAGE = "You already redeemed this code";
    public const string EXPIRED_MESSAGE = "Code Expired";
    public const string CLAIMED_BY_OTHERS_MESSAGE = "This code is already claimed";
    public const string NO_ANSWER_MESSAGE = "Could not reach the server. Try again.";
    public const string SAVE_FAILED_MESSAGE = "Your rewards are kept and will be saved with your next save.";

    public InputField? _codeIF;
    public Button? _redeemBtn, _closeBtn;
    public GameObject? _layout;
    public TweenSet? _panelAnim;
    public UIText? _statusMessage;
    public RedemptionRewardPanel? _successPanel;
    public RedemptionRewardBuffPanel? _buffSuccessPanel, _buffFailedPanel;
    public RedemptionRewardCostumePanel? _costumeSuccessPanel;
    public RedemptionRewardNotifPanel? _rewardPanel;

    /// <summary>
    /// Results of the last grant: itemName keeps the last item or buff id, while coins and tickets
    /// are summed. They are reset only when RedeemCode starts, so a refused code leaves them as
    /// they were.
    /// </summary>
    public string? itemName;
    public int coinAmount, ticketAmount;
    private bool _canClaim;
    /// <summary>
    /// The record of the code in progress. It has to last until the save is answered, as
    /// OnSaveCommitted still logs its code.
    /// </summary>
    private FirestoreRedemptionCodeServerData _data;
    private bool busy;
    /// <summary>
    /// Set when the save is requested and cleared by OnSaveCommitted or Update, whichever answers
    /// first, so only one outcome is shown.
    /// </summary>
    private bool awaitingSave;
    /// <summary>
    /// Chooses between the buff panel and the general reward panel once the save has committed.
    /// </summary>
    private bool lastRewardIsBuff;

    /// <summary>The store the panel asks; the cloud client's by default.</summary>
    public ICodeStore Codes { get; set; } = new FirestoreCodeStore();

    /// <summary>True from a tap until its answer is handled, so a second tap cannot claim twice.</summary>
    public bool IsBusy => busy;

    public string Status => _statusMessage?.Text ?? string.Empty;

    protected override void Awake()
    {
        _redeemBtn?.OnClick.AddListener(OnRedeemButtonClick);
        SetMessage(" ");
    }

    /// <summary>
    /// Paired with OnDisable: SaveGameSuccess is static and would otherwise keep calling a disabled
    /// panel.
    /// </summary>
    protected override void OnEnable() => SaveManager.SaveGameSuccess += OnSaveCommitted;

    protected override void OnDisable() => SaveManager.SaveGameSuccess -= OnSaveCommitted;

    public void ShowPanel()
    {
        InitPanel();
        _layout?.SetActive(true);
        // With no tween to wait for, the end step runs now; without it the buttons would not be
        // enabled.
        if (!Restart("show")) OnShowAnimDone();
    }

    private void InitPanel()
    {
        SetMessage(" ");
        if (_codeIF is not null)
        {
            _codeIF.Text = string.Empty;
            _codeIF.ActivateInputField();
        }
    }

    public void OnShowAnimDone()
    {
        Restart("punch");
        ToggleCloseButton(true);
        ToggleRedeemButton(true);
    }

    public void HidePanel()
    {
        ToggleCloseButton(false);
        ToggleRedeemButton(false);
        // Both tweens must be started, so the first result is stored rather than left to a
        // short-circuit. The layout is closed directly only when neither one starts.
        bool exit = Restart("exit scale");
        if (!(Restart("hide") || exit)) OnExitAnimDone();
    }

    public void OnExitAnimDone() => _layout?.SetActive(false);

    public void ToggleLayout(bool on) => _layout?.SetActive(on);

    public void ToggleCloseButton(bool on)
    {
        if (_closeBtn is not null) _closeBtn.Interactable = on;
    }

    public void ToggleRedeemButton(bool on)
    {
        if (_redeemBtn is not null) _redeemBtn.Interactable = on;
    }

    public void OnRedeemButtonClick()
    {
        if (busy) return;
        string text = _codeIF?.Text ?? string.Empty;
        // Set before Find, since a store may answer within the call; set afterwards, it would undo
        // the release made by that answer and block the button.
        busy = true;
        Log.Info("xxx redeem click 1 : " + LogMask.Mask(text));
        Codes.Find(text, HandleOnCodeRetrieved, OnNoAnswer);
        Log.Info("xxx redeem click 2 : " + LogMask.Mask(text));
    }

    private void HandleOnCodeRetrieved(bool found, FirestoreRedemptionCodeServerData data)
    {
        // Runs before the checks: later it would wipe the message a failed check has just shown
        // and the record the claim needs.
        ResetRetrieveCodeComponent();
        CheckCode(found, data);
    }

    /// <summary>The panel's own checks, in order: the code exists, has not expired, and this player has not redeemed it; then the claim.</summary>
    private void CheckCode(bool found, FirestoreRedemptionCodeServerData data)
    {
        if (!found)
        {
            Stop(INVALID_CODE_MESSAGE);
            return;
        }
        _data = data;
        var now = TimeManager.UtcNow;
        // SpecifyKind labels the stored date as UTC without shifting it. The expiry moment itself
        // is already too late: a code that expires at 12:00:00 is refused at 12:00:00.
        if (now >= DateTime.SpecifyKind(_data.ExpirationDate, DateTimeKind.Utc))
        {
            Stop(EXPIRED_MESSAGE);
            return;
        }
        // The player's own record is asked first, which spares a store claim for a code known to
        // be used; the store's answer covers codes this record does not know.
        DataManager.GetRedemptionCodeData(_data.Code, out bool canClaim);
        if (!canClaim)
        {
            Stop(ALREADY_CLAIMED_MESSAGE);
            return;
        }
        _canClaim = true;
        Codes.Claim(_data, HandleOnCodeCanBeClaimed, OnNoAnswer);
    }

    private void HandleOnCodeCanBeClaimed(ClaimOutcome outcome)
    {
        string code = LogMask.Mask(_data.Code);
        Log.Info($">>> redeem claim 0 : {code} | {outcome.Granted}");
        // Tested before Granted, so a player's own repeat is not reported as a code taken by
        // others. The local record is updated too, letting the next try stop in CheckCode.
        if (outcome.AlreadyClaimed)
        {
            // The store remembers who claimed, also across devices and lost records.
            DataManager.UpdateRedemptionCodeData(_data.Code ?? string.Empty, false);
            Stop(ALREADY_CLAIMED_MESSAGE);
            return;
        }
        if (!outcome.Granted)
        {
            OnCodeAlreadyClaimed(code);
            return;
        }
        Log.Info(">>> redeem claim T : " + code);
        RedeemCode();
    }

    /// <summary>No claims are left: the code was taken by other players.</summary>
    private void OnCodeAlreadyClaimed(string maskedCode)
    {
        Log.Info(">>> redeem claim F 1 : " + maskedCode);
        Stop(CLAIMED_BY_OTHERS_MESSAGE);
        Log.Info(">>> redeem claim F 2 : " + maskedCode + " " + CLAIMED_BY_OTHERS_MESSAGE);
    }

    private void OnNoAnswer(string error)
    {
        Log.Warning("Promotional code: no answer from the store (" + error + ").");
        Stop(NO_ANSWER_MESSAGE);
    }

    /// <summary>
    /// The common exit for every refusal before a grant; releasing busy lets the player try another
    /// code.
    /// </summary>
    private void Stop(string message)
    {
        _canClaim = false;
        busy = false;
        SetMessage(message);
    }

    private void ResetRetrieveCodeComponent()
    {
        _canClaim = false;
        _data = default;
        SetMessage(" ");
        _rewardPanel?.ResetNotification();
    }

    /// <summary>Grants every reward of the code in memory, then saves once.</summary>
    private void RedeemCode()
    {
        itemName = null;
        coinAmount = 0;
        ticketAmount = 0;
        bool success = true;
        var rewards = _data.RewardList ?? new List<FirestoreRedemptionCodeReward>();
        // One moment for the whole code, so all its item transactions carry the same time.
        string now = TimeManager.UtcNow.ToString(CultureInfo.InvariantCulture);
        foreach (var reward in rewards)
        {
            Log.Info($">>> redeem code 3 : {reward.Type} | {reward.Value} | {success}");
            string value = reward.Value ?? string.Empty;
            switch (reward.Type)
            {
                case "StarTicket":
                case "Coin":
                    // "250" gives 250, while "2.5", an empty value or a number beyond the int
                    // range fails. The break leaves the switch only, so the remaining rewards are
                    // still granted.
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount))
                    {
                        Log.Warning($"A code's {reward.Type} amount \"{value}\" is not a whole number; skipped.");
                        break;
                    }
                    _rewardPanel?.AddRewardType(reward.Type, value, amount);
                    if (reward.Type == "Coin")
                    {
                        coinAmount += amount;
                        DataManager.AddCoin(amount);
                    }
                    else
                    {
                        ticketAmount += amount;
                        DataManager.AddStarTicket(amount);
                    }
                    break;
                // For these types the value is the item's id, not an amount. A type added here
                // also needs a case in AddOwned, which ignores types it does not know.
                case "Costume" or "Avatar" or "Frame" or "Pillar" or "Emoticon" or "Scoreboard":
                    itemName = value;
                    _rewardPanel?.AddRewardType(reward.Type, value, 0);
                    DataManager.AddProductTransaction(value, now, "RedeemCode", 0);
                    AddOwned(reward.Type, value);
                    break;
                case "Buff":
                    itemName = value;
                    if (GameManagerRemake.BuffEXPSeasonPassActive)
                    {
                        // A running buff is not extended; the refusal is noted here and handled
                        // after the loop.
                        success = false;
                        break;
                    }
                    ActivateSeasonPassBuff();
                    break;
            }
        }
        Log.Info($">>> redeem code 4 : {itemName} | {_canClaim}");
        // Only the last reward counts: Coin then Buff gives true, Buff then Coin gives false. The
        // count check guards an empty list, where the index would throw.
        lastRewardIsBuff = rewards.Count > 0 && rewards[^1].Type == "Buff";
        if (!success)
        {
            // This path does not set awaitingSave, so neither save handler would release busy.
            busy = false;
            if (lastRewardIsBuff) _buffFailedPanel?.SetPanel(itemName);
            return;
        }
        DataManager.UpdateRedemptionCodeData(_data.Code ?? string.Empty, false);
        // Set before SaveData, because OnSaveCommitted ignores a commit reported while it is
        // false.
        awaitingSave = true;
        SaveManager.SaveData();
    }

    private static void AddOwned(string type, string id)
    {
        switch (type)
        {
            case "Costume": DataManager.AddPurchasedCostume(id); break;
            case "Avatar": DataManager.AddPurchasedAvatar(id); break;
            case "Frame": DataManager.AddPurchasedAvatarFrameList(id); break;
            case "Pillar": DataManager.AddPurchasedPodiumList(id); break;
            case "Emoticon": DataManager.AddPurchasedEmoticonList(id); break;
            case "Scoreboard": DataManager.AddPurchasedScoreboardList(id); break;
        }
    }

    /// <summary>The scene's season-pass experience buff starts; without one in the scene, the record says it runs.</summary>
    private void ActivateSeasonPassBuff()
    {
        if (Objects.FindObjectOfType<ISeasonPassExpBuff>() is { } buff)
        {
            buff.ActivateBuff();
            return;
        }
        GameManagerRemake.BuffEXPSeasonPassActive = true;
        DataManager.UpdateBuffEXPSeasonPassData(true, TimeManager.DateToString(TimeManager.UtcNow));
    }

    private void OnSaveCommitted()
    {
        // Commits also arrive for saves the panel did not ask for, and an earlier one may arrive
        // while newer work is still unsaved. Success waits until nothing is left to write.
        if (!awaitingSave || SaveManager.HasUnsavedWork) return;
        awaitingSave = false;
        busy = false;
        SetMessage(" ");
        if (lastRewardIsBuff) _buffSuccessPanel?.SetPanel(itemName);
        else _rewardPanel?.ShowNotification();
        GameAnalytics.LogEvent(HSAnalyticsEvent.EVENT_REDEEM_CODE, "REDEEM_CODE", _data.Code ?? string.Empty);
    }

    protected override void Update()
    {
        // A save that failed shows so, once; the rewards stay in the record for the next save.
        if (!awaitingSave || SaveManager.HasUnsavedWork || !SaveManager.LastWriteFailed) return;
        // Cleared so that a later successful save does not bring up the success panel for this
        // code.
        awaitingSave = false;
        busy = false;
        SetMessage(SAVE_FAILED_MESSAGE);
    }

    public void ShowRewardPanel() => _rewardPanel?.ShowNotification();

    public void ShowBuffSuccessPanel() => _buffSuccessPanel?.SetPanel(itemName);

    public void ShowBuffFailedPanel() => _buffFailedPanel?.SetPanel(itemName);

    public void ShowSuccessPanel() => _successPanel?.SetPanel(coinAmount, ticketAmount);

    /// <summary>
    /// The second argument tells the panel whether coins or tickets came along with the item.
    /// </summary>
    public void ShowCostumeSuccessPanel() => _costumeSuccessPanel?.SetPanel(itemName, coinAmount > 0 || ticketAmount > 0);

    public void GetRewardValues(out string? name, out int coins, out int tickets)
    {
        name = itemName;
        coins = coinAmount;
        tickets = ticketAmount;
    }

    private void SetMessage(string text)
    {
        if (_statusMessage is not null) _statusMessage.Text = text;
    }

    /// <summary>
    /// A missing tween set counts as false, the same as a tween that did not start, so callers need
    /// just one fallback.
    /// </summary>
    private bool Restart(string id) => _panelAnim?.Restart(id) == true;
}
