/*
 * Covers the smaller flows around the menu: linked account names, the review prompt, copying the
 * user id, the profile panel, the energy countdown and button hover. The tests use the host,
 * player and screen of MenuSceneFixture and open the menu only where they need it. The constructor
 * installs a fake name service and a one-word banned list in static hooks, which the rename checks
 * then read. Input and animations move on only with Host.Step, so results are read after stepping.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Menu;

namespace Nettlerun.Game.Tests.Menu;

public sealed class MenuFlowTests : MenuSceneFixture
{
    private readonly FakePlayerNames names = new();

    public MenuFlowTests()
    {
        ChangeNameManager.Names = names;
        // The source must be in place before the list is read on the next line. Other paths return
        // null, so only the banned word list has content.
        ReadCSVFile.TextSource = path => path == ReadCSVFile.BannedWordResource ? "rude" : null;
        ReadCSVFile.GetBannedWordCSVFile();
        names.Others.Add("Taken");
        Player.PlayerName = "Kiko";
    }

    /// <summary>
    /// Nova passes. The others keep Kiko: a blank name, a banned word inside a longer name, a [GM]
    /// tag, and a name someone else holds, with the last two words matched regardless of case. The
    /// email is stored in every case.
    /// </summary>
    [Theory]
    [InlineData("Nova", "Nova")]
    [InlineData("  ", "Kiko")]
    [InlineData("RudeBoy", "Kiko")]
    [InlineData("[GM]Nova", "Kiko")]
    [InlineData("TAKEN", "Kiko")]
    public void ALinkedAccountsNamePassesTheRenameChecksOrTheNameStays(string provided, string after)
    {
        OpenMenu();
        Ui.ApplyLinkedAccount(provided, "kiko@example.com");
        Host.Step();
        Assert.Equal(after, Player.PlayerName);
        Assert.Equal("kiko@example.com", Player.Email);
    }

    /// <summary>
    /// Three is due and four is not. Zero is excluded although it divides by three, and six would
    /// be due but has been answered.
    /// </summary>
    [Theory]
    [InlineData(3, false, true)]
    [InlineData(4, false, false)]
    [InlineData(0, false, false)]
    [InlineData(6, true, false)]
    public void TheReviewPromptComesEveryThirdMatchUntilAnswered(int played, bool answered, bool shown)
    {
        Player.MatchPlayedCount = played;
        Player.HasSeenFeedback = answered;
        Assert.Equal(shown, AndroidReviewManager.IsDue());
    }

    [Fact]
    public void LaterKeepsAskingAndNoStopsIt()
    {
        Player.MatchPlayedCount = 3;
        OpenMenu();
        var review = Objects.FindObjectOfType<AndroidReviewManager>()!;
        review.Initialize();
        Ui.PlayFeedbackLayoutAnim();
        review.OnLaterBtnClick();
        Assert.False(Ui.feedbackLayout!.ActiveSelf);
        // Later leaves the prompt unanswered, so the next multiple of three is due again. No sets
        // HasSeenFeedback, which is why nine is not.
        Player.MatchPlayedCount = 6;
        Assert.True(AndroidReviewManager.IsDue());
        Ui.PlayFeedbackLayoutAnim();
        review.OnNoBtnClick();
        Assert.False(Ui.feedbackLayout.ActiveSelf);
        Assert.True(Player.HasSeenFeedback);
        Player.MatchPlayedCount = 9;
        Assert.False(AndroidReviewManager.IsDue());
    }

    [Fact]
    public void CopyingTheIdPutsItOnTheClipboardAndSaysSo()
    {
        Player.UserId = "AB12CD34";
        OpenMenu();
        Ui.OnCopyUserIdBtnClick();
        Host.Step();
        Assert.Equal("AB12CD34", Application.Clipboard.GetText());
        Assert.Equal(AndroidClipboard.CopiedText, Objects.FindObjectOfType<MenuToast>()!.Shown);
        // The wait is counted at 60 steps a second plus a margin of five: a toast of 2 seconds,
        // for example, would get 125 steps.
        Host.Step((int)(MenuToast.ShowSeconds * 60) + 5);
        Assert.Null(Objects.FindObjectOfType<MenuToast>()!.Shown);
    }

    [Fact]
    public void TheProfileOpensFromThePlayerCardAndEscapeClosesItBackToTheCard()
    {
        OpenMenu();
        var card = Objects.Find("Player Card")!.GetComponent<Nettlerun.Engine.UI.Button>()!;
        card.Select();
        Press(Key.Enter);
        var profile = Objects.FindObjectOfType<ProfilePanel>()!;
        Assert.True(profile.IsOpen);
        Assert.Same(profile._profileSectionButton!.GameObject, Nettlerun.Engine.UI.UISystem.For(Host.Runtime).CurrentSelected);
        // The panel opens with the profile tab focused, so one step right and Enter reach the
        // avatar section.
        Press(Key.Right);
        Press(Key.Enter);
        Assert.Same(profile._avatarSection, profile.ActiveSection);
        Press(Key.Escape);
        Assert.False(profile.IsOpen);
        // The panel counts as closed right after the key press, but its layout gets 30 more steps
        // to go inactive and hand the focus back to the card.
        Host.Step(30);
        Assert.False(profile._layout!.ActiveSelf);
        Assert.Same(card.GameObject, Nettlerun.Engine.UI.UISystem.For(Host.Runtime).CurrentSelected);
        // With nothing open, Escape offers the exit panel.
        Player.IsDoneTutorial = true;
        Press(Key.Escape);
        Assert.True(Ui.exitGameLayout!.ActiveSelf);
        // A gamepad's B backs out as Escape does.
        Host.Runtime.Input.SetGamepadButton(0, GamepadButton.East, true);
        Host.Step();
        Host.Runtime.Input.SetGamepadButton(0, GamepadButton.East, false);
        Host.Step();
        Assert.False(Ui.exitGameLayout.ActiveSelf);
    }

    /// <summary>
    /// 3725 is 1 hour, 2 minutes and 5 seconds. 90061.5 is a day of 86400 plus 3661.5, so a day
    /// part and a seven-digit fraction appear. Negative and NaN values give an empty text instead
    /// of failing in the conversion.
    /// </summary>
    [Theory]
    [InlineData(59f, "00:00:59")]
    [InlineData(3725f, "01:02:05")]
    [InlineData(90061.5f, "1.01:01:01.5000000")]
    [InlineData(-1f, "")]
    [InlineData(float.NaN, "")]
    public void TheEnergyCountdownUsesTheTimeSpanForm(float seconds, string text)
    {
        OpenMenu();
        Ui.UpdateCooldownCounter(seconds);
        Assert.Equal(text, Ui.energyCooldown!.Text);
        Ui.UpdateCooldownCounterAfterMax();
        Assert.Equal(string.Empty, Ui.energyCooldown.Text);
    }

    [Fact]
    public void TheHoverLookFollowsTheSelectionBackAndForth()
    {
        var canvas = Nettlerun.Engine.UI.UIFactory.Canvas();
        var first = Nettlerun.Engine.UI.UIFactory.Button(canvas, "First", "A", new System.Numerics.Vector2(-100, 0));
        var second = Nettlerun.Engine.UI.UIFactory.Button(canvas, "Second", "B", new System.Numerics.Vector2(100, 0));
        var a = first.GameObject.AddComponent<ButtonController>();
        var b = second.GameObject.AddComponent<ButtonController>();
        // The manager is created after both controllers, so they already exist when it starts.
        new GameObject("Buttons").AddComponent<ButtonManager>();
        first.Select();
        Host.Step(2);
        second.Select();
        Host.Step();
        Assert.Equal((false, true), (a.IsHover, b.IsHover));
        first.Select();
        Host.Step();
        Assert.Equal((true, false), (a.IsHover, b.IsHover));
    }

    /// <summary>
    /// The key is held for one step and released for another, so each call counts as a separate
    /// press.
    /// </summary>
    private void Press(Key key)
    {
        Host.Runtime.Input.SetKey(key, true);
        Host.Step();
        Host.Runtime.Input.SetKey(key, false);
        Host.Step();
    }
}
