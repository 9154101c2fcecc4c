using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps;
using Nettlerun.Game.Startup;
using Nettlerun.Game.Tests.Menu;
using Nettlerun.Game.Tests.Startup;

namespace Nettlerun.Game.Tests.LiveOps;

/// <summary>
/// The real main menu, entered again and again while the manual clock moves: its own start runs the daily
/// reset check, so hiding a popup for today is undone only by the clock passing the reset time.
/// </summary>
public sealed class HideForTodayTests : MenuSceneFixture
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly FakeRemoteConfig remote = new();

    public HideForTodayTests()
    {
        remote.Values[RemoteConfigs.DailyResetTimeKey] = "{\"hour\":5,\"minute\":0,\"seconds\":0}";
        GameCloud.RemoteConfig = remote;
        DataManager.SetIsDoneTutorial(true);
        LoadingScreenManager.Destination = LoadingScreenManager.DestinationType.TitleToMainMenu;
        // The menu as built, with one plain popup in place of the packaged run.
        Host.Runtime.Scenes.Catalogue.Register(MainMenuScene.Name, scene =>
        {
            MainMenuScene.Build(scene);
            var popups = Objects.FindObjectOfType<EventNotificationManager>()!;
            popups._notifList.Clear();
            popups._notifList.Add(new Template("Popups/news", obj =>
            {
                var popup = obj.AddComponent<TestNotification>();
                popup._key = "news";
                popup._testShow = true;
                popup._cancelBtn = obj.AddComponent<Button>();
                popup._hideForTodayToggle = new GameObject("news Toggle").AddComponent<Toggle>();
            }));
        });
    }

    /// <summary>Enters the menu at the clock's time; true when the popup showed (closed with its box as asked).</summary>
    private bool Visit(bool tick = false)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Host.Runtime.SyncContext);
        try
        {
            Host.Runtime.Scenes.LoadScene(MainMenuScene.Name);
            Host.Step();
            var manager = Objects.FindObjectOfType<EventNotificationManager>()!;
            bool shown = false;
            Assert.True(Host.StepUntil(() =>
            {
                if (manager._activeNotif is { IsDestroyed: false, WasShown: true } popup && !shown)
                {
                    shown = true;
                    popup._hideForTodayToggle!.SetIsOnWithoutNotify(tick);
                    popup.OnCancelButtonClicked();
                }
                return manager.ClosedRuns > 0;
            }, Patience));
            return shown;
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void A_popup_hidden_for_today_stays_hidden_until_the_clock_passes_the_next_reset()
    {
        // Noon on the 1st, reset time 05:00 UTC: ticked now, hidden for the rest of the day and the night.
        Assert.True(Visit(tick: true));
        Clock.UtcNow = new DateTime(2026, 3, 1, 23, 0, 0, DateTimeKind.Utc);
        Assert.False(Visit());
        Clock.UtcNow = new DateTime(2026, 3, 2, 4, 59, 0, DateTimeKind.Utc);
        Assert.False(Visit());

        Clock.UtcNow = new DateTime(2026, 3, 2, 5, 1, 0, DateTimeKind.Utc);
        Assert.True(Visit());
        // Closed with the box unticked, it keeps showing on that day.
        Assert.True(Visit());
    }

    protected override void OnDispose()
    {
        // The reset singleton outlives scenes; the next test starts without it.
        Host.Runtime.Scenes.Catalogue.Register("Nothing", _ => { });
        Host.Runtime.Scenes.LoadScene("Nothing");
        Objects.Destroy(Nettlerun.Game.LiveOps.Daily.DailyReset.Instance.GameObject);
        Host.Step(2);
        GameCloud.RemoteConfig = null;
        base.OnDispose();
    }
}
