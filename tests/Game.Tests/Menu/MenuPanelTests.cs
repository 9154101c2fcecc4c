/*
 * Exercises the menu's smaller pop-up panels in a headless run of the real scene. Each test opens
 * the menu through the fixture, raises a panel by its button or by the UI method behind it, and
 * steps the host so that input, focus and pop-in animation are processed before the asserts. Focus
 * is checked beside visibility, because the panels must be usable with keys alone. The survey and
 * energy tests also look at the player's record and at the restore offer.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps;

namespace Nettlerun.Game.Tests.Menu;

/// <summary>The menu's smaller pop-up panels: how to play, the survey, the welcome and the energy panel.</summary>
public sealed class MenuPanelTests : MenuSceneFixture
{
    private UISystem Focus => UISystem.For(Host.Runtime);

    /// <summary>
    /// Holds the key for one step and releases it for another, so the UI sees a full press and a
    /// later call with the same key counts as a new one.
    /// </summary>
    private void Press(Key key)
    {
        Host.Runtime.Input.SetKey(key, true);
        Host.Step();
        Host.Runtime.Input.SetKey(key, false);
        Host.Step();
    }

    [Fact]
    public void HowToPlayOpensFromItsButtonAndTheBackKeyReturnsToIt()
    {
        OpenMenu();
        var button = Objects.Find("How To Play Button")!.GetComponent<Button>()!;
        // Focus is put on the button first; without it the last assert would have no earlier
        // selection to return to.
        button.Select();
        button.OnClick.Invoke();
        Host.Step();

        Assert.True(Ui.tutorialLayout!.ActiveSelf);
        Assert.Contains("EVENT_HOW_TO_PLAY", Analytics.Events);
        Assert.Same(Ui.tutorialCloseBtn!.GameObject, Focus.CurrentSelected);
        Press(Key.Escape);
        Assert.False(Ui.tutorialLayout.ActiveSelf);
        Assert.Same(button.GameObject, Focus.CurrentSelected);
    }

    [Theory]
    [InlineData("welcome")]
    [InlineData("new feedback")]
    public void PanelsShownWithTheirButtonsOffTakeInputOnceTheyHavePoppedIn(string panel)
    {
        OpenMenu();
        var ui = Ui;
        var (layout, close) = panel == "welcome" ? (ui.welcomeLayout!, ui.cancelWelcomeBtn!) : (ui.newFeedbackLayout!, ui.cancelNewFeedbackBtn!);
        if (panel == "welcome") ui.PlayWelcomeLayoutAnim();
        else ui.PlayNewFeedbackLayoutAnim();
        // One step is enough to show the layout but not to finish its pop-in, so the close button
        // must still refuse input here.
        Host.Step();
        Assert.True(layout.ActiveSelf);
        Assert.False(close.Interactable);

        Host.StepSeconds(0.4f);
        Assert.True(close.Interactable);
        Assert.Same(close.GameObject, Focus.CurrentSelected);
        Press(Key.Enter);
        Assert.False(layout.ActiveSelf);
        Assert.False(close.Interactable);
    }

    [Fact]
    public void TakingTheSurveyMarksItSeenAndSavesWhileNotNowKeepsItForLater()
    {
        OpenMenu();
        var ui = Ui;
        // No browser in a test: an empty address is refused before anything is started.
        ui.newFeedbackUrl = string.Empty;
        ui.PlayNewFeedbackLayoutAnim();
        ui.OnNewFeedbackCancelBtnClick();
        Assert.False(Player.HasSeenNewFeedback);

        // Counted after the cancel, so the difference of one belongs to the confirm alone.
        int writes = Store.Writes.Count;
        ui.PlayNewFeedbackLayoutAnim();
        ui.OnNewFeedbackConfirmBtnClick();
        Assert.True(Player.HasSeenNewFeedback);
        Assert.Equal(writes + 1, Store.Writes.Count);
        Assert.False(ui.newFeedbackLayout!.ActiveSelf);
    }

    /// <summary>
    /// The text counts restores used out of five, so 2 left reads "3/5". An ad is offered only if
    /// all three conditions hold: the fourth row fails because the last restore was 2 minutes ago,
    /// the fifth because no ad is loaded, the third because none are left.
    /// </summary>
    [Theory]
    [InlineData(5, 60, true, "0/5", true)]
    [InlineData(2, 60, true, "3/5", true)]
    [InlineData(0, 60, true, "5/5", false)]
    [InlineData(3, 2, true, "2/5", false)]
    [InlineData(3, 60, false, "2/5", false)]
    public void TheEnergyPanelShowsTodaysRestoresAndOffersAnAdOnlyWhenOneCanBeWatched(int left, int minutesSinceLast, bool adLoaded, string chance, bool canWatch)
    {
        OpenMenu();
        DataManager.UpdateRestoreCoinAdsData(left, StoredMoment.ToText(TimeManager.UtcNow.AddMinutes(-minutesSinceLast)));
        Ui._adsCoinPool!.isAdsAvailable = adLoaded;

        Objects.Find("Energy Counter")!.GetComponent<Button>()!.OnClick.Invoke();
        Host.Step();
        Assert.True(Ui._coinPoolAdsLayout!.ActiveSelf);
        Assert.Equal(chance, Ui._coinPoolAdsChance!.Text);
        Assert.Equal(canWatch, Ui._showAdsBtn!.Interactable);
        // With Watch disabled, focus has to land on Close, or a player using keys would be stuck
        // in the panel.
        Assert.Same((canWatch ? Ui._showAdsBtn : Ui._closeAdsBtn!).GameObject, Focus.CurrentSelected);

        if (!canWatch) return;
        // Watch hands over to the restore offer's own card.
        Ui._showAdsBtn.OnClick.Invoke();
        Host.Step();
        Assert.False(Ui._coinPoolAdsLayout.ActiveSelf);
        Assert.False(Ui._adsCoinPool._adsPanel!.IsHidden);
    }
}
