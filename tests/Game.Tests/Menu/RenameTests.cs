/*
 * Covers changing the player's name, from the rename panel and from the input-name panel, with a
 * fake name service in place of the online one. A typed name is checked first; if it passes, a
 * confirmation panel opens, and only confirming claims the name, takes the tickets and saves.
 * Several tests change the balance or the service's answers between those two stages, because both
 * are checked again at confirmation. Each outcome shows as one of five notice panels.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Menu;

namespace Nettlerun.Game.Tests.Menu;

public sealed class RenameTests : MenuSceneFixture
{
    private readonly FakePlayerNames names = new();

    /// <summary>
    /// Both statics set here are put back by the fixture's OnDispose. TextSource must be set before
    /// the banned words are read, so that the list holds just "rude".
    /// </summary>
    public RenameTests()
    {
        ChangeNameManager.Names = names;
        ReadCSVFile.TextSource = path => path == ReadCSVFile.BannedWordResource ? "rude" : null;
        ReadCSVFile.GetBannedWordCSVFile();
        names.Others.Add("Taken");
        Player.PlayerName = "Kiko";
    }

    private ChangeNameManager Rename => Objects.FindObjectOfType<ChangeNameManager>()!;

    /// <summary>
    /// Runs the first stage only: afterwards either a notice or the confirmation panel is open, and
    /// nothing has been claimed yet.
    /// </summary>
    private void Type(string name)
    {
        Rename.ShowPanel();
        Rename._nameIF!.Text = name;
        Rename.OnSaveButtonClicked();
        Host.Step();
    }

    /// <summary>
    /// Asserts that the panel is shown before pressing its button, so a refused check fails here
    /// and not in some later assert. The extra steps let the claim and its notice finish.
    /// </summary>
    private void Confirm()
    {
        Assert.True(Rename._confirmationPanel!.IsShown);
        Rename._confirmationPanel._confirmBtn!.OnClick.Invoke();
        Host.Step(3);
    }

    /// <summary>
    /// Returns null when no notice is open and throws when two are, so each caller also checks that
    /// notices do not overlap.
    /// </summary>
    private ChangeNameNotifPanel? OpenNotice()
    {
        var r = Rename;
        return new[] { r._bannedWordPanel, r._ticketInsufficientPanel, r._nameTakenPanel, r._successPanel, r._failedPanel }.SingleOrDefault(p => p!.IsShown);
    }

    /// <summary>
    /// A change costs 100 tickets unless the free one is left: 150 becomes 50, and 99 is refused
    /// untouched. Names are trimmed, and both the banned-word search and the taken check ignore
    /// case, so "xxRUDExx" and "taken" are refused. The "[GM]" prefix counts as banned, and the
    /// player's own current name as taken.
    /// </summary>
    public static TheoryData<string, bool, int, string, string, int> Outcomes => new()
    {
        // name typed, free change left, tickets -> notice, name after, tickets after
        { "Nova", true, 0, "success", "Nova", 0 },
        { " Nova ", false, 150, "success", "Nova", 50 },
        { "Nova", false, 99, "insufficient", "Kiko", 99 },
        { "xxRUDExx", true, 0, "banned", "Kiko", 0 },
        { "[GM]Nova", true, 0, "banned", "Kiko", 0 },
        { "Kiko", true, 0, "taken", "Kiko", 0 },
        { "taken", false, 500, "taken", "Kiko", 500 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void ChecksComeInOrderAndOnlyASuccessPaysAndSaves(string typed, bool free, int tickets, string notice, string nameAfter, int ticketsAfter)
    {
        Player.IsFreeNameChangeAvailable = free;
        Player.StarTicket = tickets;
        OpenMenu();
        int writes = Store.Writes.Count;
        Type(typed);
        if (notice == "success") Confirm();

        var r = Rename;
        var expected = notice switch
        {
            "success" => r._successPanel,
            "insufficient" => r._ticketInsufficientPanel,
            "banned" => r._bannedWordPanel,
            _ => r._nameTakenPanel,
        };
        Assert.Same(expected, OpenNotice());
        Assert.Equal((nameAfter, ticketsAfter), (Player.PlayerName, Player.StarTicket));
        Assert.Equal(notice == "success" ? writes + 1 : writes, Store.Writes.Count);
        // The claim list must be empty on each refusal, which shows that the name service is asked
        // to reserve a name only after confirmation.
        Assert.Equal(notice == "success" ? new[] { nameAfter } : Array.Empty<string>(), names.Claims.ToArray());
        if (notice != "success") return;
        Assert.False(Player.IsFreeNameChangeAvailable);
        Assert.Equal(nameAfter, Ui.playerName!.Text);
        Assert.Contains("EVENT_CHANGE_NICKNAME", Analytics.Events);
    }

    [Fact]
    public void AfterTheFreeChangeTheSaveButtonShowsThePrice()
    {
        Player.IsFreeNameChangeAvailable = true;
        OpenMenu();
        Rename.ShowPanel();
        Assert.True(Rename._saveButton!._freeTxt!.ActiveSelf);
        // Type opens the panel again, which is harmless here; the label is read anew after the
        // third ShowPanel, once the free change has been spent.
        Type("Nova");
        Confirm();
        Rename.ShowPanel();
        Assert.False(Rename._saveButton._freeTxt.ActiveSelf);
        Assert.True(Rename._saveButton._starTicketTxt!.ActiveSelf);
    }

    [Fact]
    public void TheStoreDecidesAtConfirmationSoARacedNameIsRefusedUnpaid()
    {
        Player.IsFreeNameChangeAvailable = false;
        Player.StarTicket = 300;
        OpenMenu();
        Type("Nova");
        // Someone else takes it between the check and the confirmation.
        names.ClaimRefused = true;
        // The earlier check passed, so the refusal comes from the claim itself, and the 300
        // tickets must stay whole.
        Confirm();
        Assert.Same(Rename._nameTakenPanel, OpenNotice());
        Assert.Equal(("Kiko", 300), (Player.PlayerName, Player.StarTicket));
    }

    [Fact]
    public void TheBalanceIsCheckedAgainAtConfirmation()
    {
        Player.IsFreeNameChangeAvailable = false;
        Player.StarTicket = 100;
        OpenMenu();
        Type("Nova");
        // Drops the balance below the price of 100 while the confirmation panel is open.
        Player.StarTicket = 40;
        Confirm();
        Assert.Same(Rename._ticketInsufficientPanel, OpenNotice());
        // No claim was made, so the balance is tested before the name is reserved; otherwise a
        // player who cannot pay would still take the name.
        Assert.Empty(names.Claims);
        Assert.Equal(("Kiko", 40), (Player.PlayerName, Player.StarTicket));
    }

    [Fact]
    public void AnAnswerForAnEarlierClickDoesNotConfirmALaterName()
    {
        Player.IsFreeNameChangeAvailable = true;
        OpenMenu();
        // Answers are now held back, so two checks can be pending at once. The first Answer(0)
        // settles "First", which is stale by then and must open nothing; the second settles
        // "Second".
        names.Immediate = false;
        Type("First");
        Rename._nameIF!.Text = "Second";
        Rename.OnSaveButtonClicked();
        names.Answer(0);
        Assert.False(Rename._confirmationPanel!.IsShown);
        names.Answer(0);
        // Immediate again, so that the claim made by Confirm completes within its steps.
        names.Immediate = true;
        Confirm();
        Assert.Equal(new[] { "Second" }, names.Claims);
        Assert.Equal("Second", Player.PlayerName);
    }

    [Fact]
    public void ARenameIsTypedAndConfirmedWithKeysOnly()
    {
        Player.IsFreeNameChangeAvailable = true;
        OpenMenu();
        Rename.ShowPanel();
        Host.Step();
        Assert.True(Rename._nameIF!.IsFocused);
        // Typed characters go to the focused field and are read on the next step, so that step
        // must come before Enter.
        foreach (char c in "Nova") Host.Runtime.Input.AddTypedChar(c);
        Host.Step();
        Press(Key.Enter);
        Assert.True(Rename._confirmationPanel!.IsShown);
        Press(Key.Enter);
        Host.Step(3);
        Assert.Equal("Nova", Player.PlayerName);
        Assert.Same(Rename._successPanel, OpenNotice());
        // Escape closes the notice, then the rename panel.
        Press(Key.Escape);
        Assert.Null(OpenNotice());
        Press(Key.Escape);
        Assert.False(Rename._layout!.ActiveSelf);
    }

    /// <summary>
    /// The same refusals through the other entry point; "RudeBoy" and "TAKEN" again rely on case
    /// being ignored.
    /// </summary>
    public static TheoryData<string, bool, int, string> InputNameOutcomes => new()
    {
        // name typed, free change left, tickets -> notice
        { "Nova", true, 0, "success" },
        { "Nova", false, 99, "insufficient" },
        { "RudeBoy", true, 0, "banned" },
        { "TAKEN", true, 0, "taken" },
    };

    [Theory]
    [MemberData(nameof(InputNameOutcomes))]
    public void TheInputNamePanelMeetsTheRenamesRefusalsAndTakesANameOnlyThroughTheClaim(string typed, bool free, int tickets, string notice)
    {
        Player.IsFreeNameChangeAvailable = free;
        Player.StarTicket = tickets;
        OpenMenu();
        Ui.PlayInputNameLayoutAnim(false);
        // The field starts with the current name, so the typed text below replaces it.
        Assert.Equal("Kiko", Ui.nameField!.Text);
        Ui.nameField.Text = typed;
        Ui.SetPlayerName();
        Host.Step();
        if (notice == "success") Confirm();

        var r = Rename;
        var expected = notice switch
        {
            "success" => r._successPanel,
            "insufficient" => r._ticketInsufficientPanel,
            "banned" => r._bannedWordPanel,
            _ => r._nameTakenPanel,
        };
        Assert.Same(expected, OpenNotice());
        bool success = notice == "success";
        Assert.Equal(success ? "Nova" : "Kiko", Player.PlayerName);
        Assert.Equal(success ? new[] { "Nova" } : Array.Empty<string>(), names.Claims.ToArray());
        // The panel closes once the name is taken and stays for another try otherwise.
        Assert.Equal(!success, Ui.inputNameLayout!.ActiveSelf);
    }

    private void Press(Key key)
    {
        Host.Runtime.Input.SetKey(key, true);
        Host.Step();
        Host.Runtime.Input.SetKey(key, false);
        Host.Step();
    }
}
