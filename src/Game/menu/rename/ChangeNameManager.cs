using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Menu;

/// <summary>
/// The rename panel. The first change is free, later ones cost <see cref="TicketPrice"/> star tickets. A name is
/// refused for a banned word, the staff prefix, a short balance or another player holding it; otherwise the
/// player confirms, the store takes the name atomically, the price is paid and the record saved.
/// </summary>
public sealed class ChangeNameManager : Behaviour
{
    public const string EmptyText = "Please type a name.";
    public const string FailedText = "The name could not be changed right now.\nPlease try again!";
    public const string SaveFailedText = "Your new name is set, but your record could not be saved yet.\nIt is saved with your next change.";

    public int _ticketPrice = 100;
    public InputField? _nameIF;
    public Button? _saveBtn;
    public Button? _closeBtn;
    public GameObject? _layout;
    public RectTransform? _card;
    public ChangeNameSaveButton? _saveButton;
    public ChangeNameNotifPanel? _bannedWordPanel;
    public ChangeNameNotifPanel? _ticketInsufficientPanel;
    public ChangeNameNotifPanel? _nameTakenPanel;
    public ChangeNameNotifPanel? _successPanel;
    public ChangeNameNotifPanel? _failedPanel;
    public ChangeNameConfirmationPanel? _confirmationPanel;
    public UIText? _confirmationText;

    /// <summary>The name the last save click checked; the confirmation applies exactly this one.</summary>
    public string? newName;

    private MenuPanels? panels;
    private bool claiming;

    /// <summary>The store's player names; the cloud's unless a test gives another.</summary>
    public static IPlayerNames Names { get; set; } = CloudPlayerNames.Instance;

    public int TicketPrice => _ticketPrice;

    protected override void Start()
    {
        _saveBtn?.OnClick.AddListener(OnSaveButtonClicked);
        // Enter in the field saves, as the button does.
        _nameIF?.OnSubmitText.AddListener(_ => OnSaveButtonClicked());
        _closeBtn?.OnClick.AddListener(HidePanel);
        _confirmationPanel?._confirmBtn?.OnClick.AddListener(SaveName);
        ToggleButtons(false);
    }

    public void ShowPanel()
    {
        panels ??= Objects.FindObjectOfType<MenuPanels>();
        InitInputField();
        _saveButton?.TogglePriceText();
        if (panels is not null) panels.Show(_layout, _nameIF, HidePanel);
        else _layout?.SetActive(true);
        ChangeNameNotifPanel.PlayShow(_card);
        OnShowAnimDone();
        // The field takes the keys as the panel opens, its text selected so typing replaces it.
        _nameIF?.ActivateInputField();
    }

    public void OnShowAnimDone() => ToggleButtons(true);

    public void HidePanel()
    {
        ToggleButtons(false);
        if (panels is not null) panels.Hide(_layout);
        else _layout?.SetActive(false);
    }

    public void InitInputField()
    {
        if (_nameIF is not null) _nameIF.Text = DataManager.GetPlayerName() ?? string.Empty;
    }

    public void ToggleLayout(bool isVisible) => _layout?.SetActive(isVisible);

    public void ToggleCloseButton(bool isInteractable)
    {
        if (_closeBtn is not null) _closeBtn.Interactable = isInteractable;
    }

    private void ToggleButtons(bool isInteractable)
    {
        if (_saveBtn is not null) _saveBtn.Interactable = isInteractable;
        ToggleCloseButton(isInteractable);
    }

    private bool IsPaid => !DataManager.GetIsFreeChangeNameAvailable();

    private bool CanPay => !IsPaid || DataManager.GetTicket() >= TicketPrice;

    /// <summary>Raised with the new name once the store has taken it and the record holds it.</summary>
    public event Action<string>? NameChanged;

    public void OnSaveButtonClicked() => CheckName(_nameIF?.Text);

    /// <summary>
    /// Checks a typed name and, when it passes, asks for the confirmation; the menu's input-name panel comes here
    /// too, so every rename meets the same refusals and the same atomic claim.
    /// </summary>
    public void CheckName(string? typed)
    {
        ToggleButtons(false);
        string name = NameRules.Clean(typed);
        newName = name;
        switch (NameRules.Check(name, DataManager.GetPlayerName()))
        {
            case NameRules.Verdict.Empty:
                Notice(_failedPanel, EmptyText);
                return;
            case NameRules.Verdict.Banned:
            case NameRules.Verdict.StaffPrefix:
                Notice(_bannedWordPanel);
                return;
            case NameRules.Verdict.Taken:
                Notice(_nameTakenPanel);
                return;
        }
        if (!CanPay)
        {
            Notice(_ticketInsufficientPanel);
            return;
        }
        Names.IsPlayerNameAvailable(name, CheckIfNameAvailable, OnStoreFailed);
    }

    public void CheckIfNameAvailable(bool isAvailable, string playerName)
    {
        // The answer to an earlier click: the player has typed and checked another name since.
        if (!string.Equals(playerName, newName, StringComparison.Ordinal)) return;
        ToggleButtons(true);
        if (!isAvailable)
        {
            Notice(_nameTakenPanel);
            return;
        }
        if (_confirmationText is not null)
            _confirmationText.Text = "Change your name to\n\"" + playerName + "\"" + (IsPaid ? " for " + TicketPrice + " tickets?" : " for free?");
        _confirmationPanel?.ShowPanel();
    }

    /// <summary>The confirmation: the balance is checked again, then the store decides the name in one step.</summary>
    public void SaveName()
    {
        string? name = newName;
        if (claiming || string.IsNullOrEmpty(name)) return;
        if (!CanPay)
        {
            _confirmationPanel?.HidePanel();
            Notice(_ticketInsufficientPanel);
            return;
        }
        claiming = true;
        _confirmationPanel?.ToggleConfirmButton(false);
        Names.ClaimPlayerName(name, claimed => OnClaimed(name, claimed), OnStoreFailed);
    }

    private void OnClaimed(string name, bool claimed)
    {
        claiming = false;
        _confirmationPanel?.HidePanel();
        if (!claimed)
        {
            Notice(_nameTakenPanel);
            return;
        }
        // The balance may have moved while the store answered: a paid change that can no longer be paid keeps the
        // stored name (the store has it) but is charged nothing it cannot cover.
        if (IsPaid) DataManager.SetStarTicket(Math.Max(0, DataManager.GetTicket() - TicketPrice));
        else DataManager.SetIsFreeChangeNameAvailable(false);
        DataManager.SetPlayerName(name);
        SaveManager.SaveData();
        GameAnalytics.LogEvent("EVENT_CHANGE_NICKNAME");
        Objects.FindObjectOfType<MainMenuManagerUI>()?.LoadPlayerInfo();
        _saveButton?.TogglePriceText();
        Handlers.Raise(NameChanged, name);
        StartCoroutine(ShowOutcomeOnceSaved());
    }

    // Success is told once the store has the record, as every paid change is.
    private IEnumerator ShowOutcomeOnceSaved()
    {
        while (SaveManager.HasUnsavedWork) yield return null;
        if (SaveManager.LastWriteFailed) Notice(_failedPanel, SaveFailedText);
        else Notice(_successPanel);
    }

    private void OnStoreFailed(string error)
    {
        Log.Warning("Rename: the store could not answer: " + error);
        claiming = false;
        _confirmationPanel?.HidePanel();
        Notice(_failedPanel, FailedText);
    }

    private void Notice(ChangeNameNotifPanel? panel, string? message = null)
    {
        ToggleButtons(true);
        if (panel is null) return;
        if (message is null) panel.ShowPanel();
        else panel.ShowPanel(message);
    }
}
