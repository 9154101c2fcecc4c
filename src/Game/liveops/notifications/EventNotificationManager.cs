using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Daily;
using Nettlerun.Game.Match;
using Nettlerun.Game.Startup;

namespace Nettlerun.Game.LiveOps;

/// <summary>
/// Runs the main menu's start-up popups one after another, in list order, under one container: each
/// popup decides by itself whether it applies, and the next one is made only when the previous is gone.
/// </summary>
public class EventNotificationManager : Behaviour
{
    public GameObject? _notifContainer;
    public List<Template> _notifList = new();
    public EventNotification? _activeNotif;
    public int _notifIdx = -1;
    public bool _isOpeningTransition;

    /// <summary>Real seconds the run waits at most for the menu's daily reset check.</summary>
    public const float ResetCheckPatience = 5f;

    private DailyRewardInit? resetCheck;
    private float waitedForResetCheck;

    /// <summary>Opens the daily-reward board after the run when the daily reset asked for it; the scene wires it.</summary>
    public Action? OpenDailyRewardBoard { get; set; }

    /// <summary>True while a run is on (container shown, one popup at a time).</summary>
    public bool IsRunning { get; private set; }

    /// <summary>For tests: how many runs ended (container hidden and the record saved).</summary>
    public int ClosedRuns { get; private set; }

    protected override void Start()
    {
        _isOpeningTransition = false;
        resetCheck = Objects.FindObjectOfType<DailyRewardInit>();
    }

    protected override void Update()
    {
        if (_isOpeningTransition || !LoadingDone() || WaitingForResetCheck()) return;
        _isOpeningTransition = true;
        // The visit that ends the tutorial has no run: the new player goes straight to the menu.
        if (DataManager.GetIsDoneTutorial() && LoadingScreenManager.Destination != LoadingScreenManager.DestinationType.TutorialToMainMenu) InitNotification();
    }

    // The daily reset clears the day's hidden popups: deciding before it would hide them for one more visit.
    // A check that never ends holds the run a few seconds at most.
    private bool WaitingForResetCheck()
    {
        if (resetCheck is not { IsDestroyed: false, IsCheckDone: false }) return false;
        waitedForResetCheck += Runtime.Time.UnscaledDeltaTime;
        return waitedForResetCheck < ResetCheckPatience;
    }

    private static bool LoadingDone() => LoadingScreenManager.instance is not { } loading || loading.IsLoadingDone;

    public void InitNotification()
    {
        RememberFocus();
        IsRunning = true;
        _notifIdx = -1;
        ToggleContainer(true);
        ShowNextNotification();
    }

    public void ShowNextNotification()
    {
        _notifIdx = _notifIdx < 0 ? 0 : _notifIdx + 1;
        if (_notifIdx >= _notifList.Count)
        {
            CloseNotification();
            return;
        }
        CreateNotification(_notifList[_notifIdx]);
        Decide(_activeNotif, popup => popup.ShowNotification());
    }

    public void CreateNotification(Template template)
    {
        var parent = _notifContainer?.Transform;
        var obj = parent is null ? Objects.Instantiate(template) : Objects.Instantiate(template, parent.Position, 0f, parent);
        _activeNotif = obj.GetComponent<EventNotification>();
        if (_activeNotif is null)
        {
            Log.Warning($"The start-up popup \"{template.Name}\" has no notification on it; skipped.");
            Objects.Destroy(obj);
            return;
        }
        _activeNotif._manager = this;
    }

    public void CloseNotification()
    {
        ToggleContainer(false);
        // The keyboard goes back to where it was before the popups took it.
        var events = EventSystem.Current;
        var back = focusBefore is { IsDestroyed: false } before ? before : events?.FirstSelectedGameObject;
        if (back is not null) events?.SetSelectedGameObject(back);
        focusBefore = null;
        IsRunning = false;
        ClosedRuns++;
        SaveManager.SaveData();
        if (GameManagerRemake.ShowDailyReward) OpenDailyRewardBoard?.Invoke();
    }

    /// <summary>Opens one popup by key whatever its conditions; closing it ends the run.</summary>
    public void ShowNotificationOnce(string key)
    {
        foreach (var template in _notifList)
        {
            var probe = KeyOf(template);
            if (!string.Equals(probe, key, StringComparison.Ordinal)) continue;
            RememberFocus();
            IsRunning = true;
            ToggleContainer(true);
            CreateNotification(template);
            Decide(_activeNotif, popup => popup.ShowNotificationOnce());
            return;
        }
    }

    public void ToggleContainer(bool isVisible) => _notifContainer?.SetActive(isVisible);

    private GameObject? focusBefore;

    private void RememberFocus()
    {
        if (!IsRunning) focusBefore = EventSystem.Current?.CurrentSelectedGameObject;
    }

    /// <summary>
    /// A popup whose decision throws (a malformed remote value, a bad date) counts as not applying, so the
    /// run goes on and never leaves the container up. A missing popup also hands over.
    /// </summary>
    private void Decide(EventNotification? popup, Action<EventNotification> decide)
    {
        if (popup is null)
        {
            ShowNextNotification();
            return;
        }
        try
        {
            decide(popup);
        }
        catch (Exception ex)
        {
            Log.Warning($"The start-up popup \"{popup.GetKey()}\" could not decide ({ex.GetType().Name}: {ex.Message}); skipped.");
            popup.Skip();
        }
    }

    // Keys live on the popup component, so a throwaway copy answers for the template.
    private string? KeyOf(Template template)
    {
        var obj = Objects.Instantiate(template);
        var key = obj.GetComponent<EventNotification>()?.GetKey();
        obj.SetActive(false);
        Objects.Destroy(obj);
        return key;
    }
}
