/*
 * Drives popups through their life on a headless canvas: creation by key, the show animation, the
 * wait for the close button, the exit animation and destruction. The constructor registers two
 * templates, an animated reward popup and a compensation popup with a price table. Time moves only
 * when a test steps the host, so what is asserted depends on how far the animations have been
 * stepped.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Shop;

namespace Nettlerun.Game.Tests.Shop;

public sealed class PopupTests : ShopFixture
{
    private readonly PopupNotificationManager manager;

    public PopupTests()
    {
        var canvas = UIFactory.Canvas();
        manager = canvas.GameObject.AddComponent<PopupNotificationManager>();
        manager._notificationList.Add(new("Reward", new Template("Popups/Reward", go =>
        {
            var popup = go.AddComponent<PopupNotification>();
            popup._closeBtn = UIFactory.Button(RectTransform.Of(go), "Close");
            // The callbacks carry the popup from one state to the next: the end of "show" (0.5 s)
            // makes it wait for the close button, and the end of "hide" (0.25 s) leads to its
            // destruction.
            var anim = go.AddComponent<TweenSet>();
            var rt = RectTransform.Of(go);
            anim.Add("show", () => rt.ScaleTo(1f, 0.5f), popup.OnShowAnimDone);
            anim.Add("hide", () => rt.ScaleTo(0.5f, 0.25f), popup.OnExitAnimDone);
            popup._anim = anim;
        })));
        manager._notificationList.Add(new("Compensation", new Template("Popups/Compensation", go =>
        {
            var popup = go.AddComponent<SaleCompensationPopupNotification>();
            popup.CompensationTxt = go.AddComponent<UIText>();
            popup.CompensationsData.Add(new(null, "cos_a", 100));
            popup.CompensationsData.Add(new(null, "cos_b", 250));
            popup.CompensationsData.Add(new(null, "cos_c", 75));
        })));
    }

    [Fact]
    public void A_popup_shows_waits_for_its_close_button_and_is_gone_after_its_exit()
    {
        var popup = manager.ShowPopupNotification("Reward")!;
        Host.Step();
        Assert.False(popup.IsWaiting);
        // Pressing close while it is still coming in does nothing.
        popup._closeBtn!.OnClick.Invoke();
        // 0.6 s is just past the 0.5 s entrance. The popup is still there, so the early press was
        // dropped and not kept for later.
        Host.StepSeconds(0.6f);
        Assert.True(popup.IsWaiting && popup.GameObject.ActiveSelf);

        popup._closeBtn.OnClick.Invoke();
        // Waiting ends at the press itself, while the object lives on until the 0.25 s exit has
        // run, which the 0.4 s below covers.
        Assert.False(popup.IsWaiting);
        Host.StepSeconds(0.4f);
        Assert.True(popup.GameObject.IsDestroyed, "destroyed");
    }

    [Fact]
    public void Asking_twice_makes_two_popups_and_an_unknown_key_makes_none()
    {
        manager.ShowPopupNotification("Reward");
        manager.ShowPopupNotification("Reward");
        // Keys are matched by exact case, so "reward" does not find "Reward" and the result is
        // null.
        Assert.Null(manager.ShowPopupNotification("reward"));
        Host.Step();
        Assert.Equal(2, Objects.FindObjectsOfType<PopupNotification>(true).Count);
    }

    [Theory]
    [InlineData(null, "You have received new items.\nYou already have 2 of the items.\n(Converted to 350 Start Ticket)")]
    [InlineData(120, "You have received new items.\nYou already have 3 of the items.\n(Converted to 120 Start Ticket)")]
    public void A_compensation_popup_counts_the_duplicates_once_it_knows_them(int? credited, string message)
    {
        // Without a credited amount the popup adds up its own table and skips ids it lacks: 100 +
        // 250 = 350 for 2 items. With 120 credited, that figure is shown as it is and all 3 ids
        // count, "cos_unknown" included.
        var popup = (SaleCompensationPopupNotification)manager.ShowCompensationPopupNotification("Compensation", new[] { "cos_a", "cos_b", "cos_unknown" }, credited)!;
        Host.Step(3);
        Assert.Equal(message, popup.CompensationTxt!.Text);
        Assert.True(popup.IsWaiting);
    }
}
