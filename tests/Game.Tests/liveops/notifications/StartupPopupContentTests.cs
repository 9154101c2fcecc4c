/*
 * Opens the packaged startup popups one at a time through their preview scenes and closes them
 * again. Keys supplies a test case for each popup in the content list, so a newly packaged popup
 * is covered without a change here. A popup's name serves as the scene suffix and must also equal
 * its key.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.LiveOps;
using Nettlerun.Game.Tests.Core;

namespace Nettlerun.Game.Tests.LiveOps;

/// <summary>Each packaged popup, opened by key as the window previews show it.</summary>
public sealed class StartupPopupContentTests : StoreTestBase
{
    private readonly HeadlessHost host = new();

    public StartupPopupContentTests()
    {
        host.Runtime.MakeCurrent();
        StartupPopupPreviewScene.Register(host.Runtime.Scenes.Catalogue);
    }

    public static TheoryData<string> Keys()
    {
        var keys = new TheoryData<string>();
        foreach (var popup in StartupNotificationsContent.Popups()) keys.Add(popup.Name);
        return keys;
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Opened_by_key_a_popup_shows_alone_takes_its_close_button_and_closes_the_run(string key)
    {
        host.Runtime.Scenes.LoadScene(StartupPopupPreviewScene.NamePrefix + key);
        var manager = Objects.FindObjectOfType<EventNotificationManager>()!;
        // Waits for the close button to become interactable as well as for the popup to show,
        // because the two need not happen in the same frame.
        Assert.True(host.StepUntil(() => manager._activeNotif is { WasShown: true, _cancelBtn.Interactable: true }, 120));
        var popup = manager._activeNotif!;
        Assert.Equal(key, popup.GetKey());
        // Exactly one popup in the scene shows that opening by key did not bring up its
        // neighbours.
        Assert.Single(Objects.FindObjectsOfType<EventNotification>());
        // A sale popup leads to the store page as well.
        if (popup is SaleNotificationBase sale) Assert.NotNull(sale._buyBtn);

        popup.OnCancelButtonClicked();
        Assert.True(host.StepUntil(() => !manager.IsRunning, 120));
        Assert.False(manager._notifContainer!.ActiveSelf);
    }
}
