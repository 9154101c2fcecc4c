using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Engine.Window;
using Nettlerun.Game.Content;
using Nettlerun.Game.Startup;

namespace Nettlerun.App;

/// <summary>
/// Plays the start unattended, the way a new player would: waits for the title's sign-in buttons and presses
/// "Play as Guest", walks the tutorial step by step (a picture of each practice's first step), and waits for the menu behind the loading scene. A returning
/// player's run skips what it never sees. With a folder it saves a PNG at each moment, and quits at the menu.
/// </summary>
public sealed class AutoplayDirector : IWindowHook
{
    public const string TitleShot = "title.png";
    public const string TutorialShot = "tutorial.png";
    public const string LoadingShot = "loading.png";
    public const string MenuShot = "menu.png";
    public const string LobbyShot = "lobby.png";
    public const string ArenaShot = "arena.png";
    public const string RankShot = "rank.png";
    public const string TutorialLobbyShot = "tutorial-lobby.png";
    public const string TutorialMenuShot = "tutorial-menu.png";

    // Frames each moment is held before its picture, so pop-ins, fades and the bar have moved.
    private const int TitleSettleFrames = 45;
    private const int TutorialSettleFrames = 30;
    private const int TutorialStepFrames = 6;
    private const int LoadingSettleFrames = 90;
    private const int MenuSettleFrames = 45;
    private const int RankSettleFrames = 90;

    // The first card of each practice, and the picture taken of it.
    private static readonly Dictionary<string, string> PracticeShots = new(StringComparer.Ordinal)
    {
        ["BOMB! Card"] = "tutorial-bomb.png",
        ["LETTERS Card"] = "tutorial-letters.png",
        ["TROPHY Card"] = "tutorial-trophy.png",
    };

    private const int PracticeSettleFrames = 60;
    private readonly HashSet<string> shotsTaken = new(StringComparer.Ordinal);
    private string? pendingShot;
    private int pictureAt;

    private readonly WindowHost window;
    private readonly string? folder;
    private readonly bool quickMatch;
    private bool menuDone;
    private bool lobbyShot;
    private bool leftTutorialLobby;
    private bool menuTutorialShown;
    private bool arenaShot;
    private bool titleDone;
    private bool tutorialDone;
    private bool loadingDone;
    private int held;
    private Moment holding;

    public AutoplayDirector(WindowHost window, string? screenshotFolder, bool quickMatch = false)
    {
        this.window = window;
        folder = screenshotFolder;
        this.quickMatch = quickMatch;
    }

    /// <summary>Where the run ends, for the message when it is not reached.</summary>
    public string Goal => quickMatch ? "the results of a quick match" : "the menu";

    private enum Moment
    {
        None,
        Title,
        Tutorial,
        Loading,
        Menu,
        Lobby,
        Arena,
        Rank,
    }

    /// <summary>The menu was reached (and its picture asked for).</summary>
    public bool Finished { get; private set; }

    public void OnWindowOpened()
    {
        if (folder is not null) Directory.CreateDirectory(folder);
    }

    public void OnWindowClosing()
    {
    }

    public void OnFrame(EngineRuntime runtime)
    {
        if (Finished) return;
        var moment = Current();
        if (moment != holding)
        {
            holding = moment;
            held = 0;
        }
        if (moment == Moment.None) return;
        held++;
        switch (moment)
        {
            case Moment.Title when held == TitleSettleFrames:
                titleDone = true;
                Shoot(TitleShot);
                var guest = Objects.FindObjectOfType<TitleSceneManager>()?.guestSignInBtn?.GetComponent<Button>();
                Press(runtime, guest);
                break;
            case Moment.Tutorial when held == TutorialSettleFrames:
                Shoot(TutorialShot);
                break;
            case Moment.Tutorial when held > TutorialSettleFrames && held % TutorialStepFrames == 0:
                // Each step's start and end run (the practices spawn and clear), a few frames apart; the first
                // step of a practice stays long enough for its picture.
                var tutorial = Objects.FindObjectOfType<Nettlerun.Game.Tutorial.TutorialManager>();
                string? card = tutorial?._activeSegment?.GameObject.Name;
                if (card is not null && PracticeShots.TryGetValue(card, out var shot) && shotsTaken.Add(shot))
                {
                    pictureAt = held + PracticeSettleFrames;
                    pendingShot = shot;
                    break;
                }
                if (pendingShot is not null)
                {
                    if (held < pictureAt) break;
                    Shoot(pendingShot);
                    pendingShot = null;
                }
                tutorial?.EndActiveSegment();
                if (tutorial is null or { _isTutorialFinished: true }) tutorialDone = true;
                break;
            case Moment.Loading when held == LoadingSettleFrames:
                loadingDone = true;
                Shoot(LoadingShot);
                break;
            case Moment.Menu when held == MenuSettleFrames / 2:
                // A new player's menu opens on its tutorial: its first card's button shows the lit mode cards.
                if (MenuTutorialButton() is not { } next) break;
                menuTutorialShown = true;
                Press(runtime, next);
                break;
            case Moment.Menu when held == MenuSettleFrames:
                menuDone = true;
                // A run that stops at the menu keeps its menu picture, tutorial card and all.
                Shoot(menuTutorialShown && quickMatch ? TutorialMenuShot : MenuShot);
                menuTutorialShown = false;
                if (quickMatch)
                {
                    // Any mode card asks for a quick match; the lobby starts by itself once four take part.
                    var menu = Objects.FindObjectOfType<Nettlerun.Game.Menu.MainMenuManagerUI>();
                    runtime.SyncContext.Post(_ => menu?.OnModeCardClick(), null);
                    break;
                }
                Finished = true;
                runtime.QuitRequested = true;
                break;
            case Moment.Lobby when !Nettlerun.Game.Core.DataManager.GetIsDoneTutorial():
                TutorialLobby(runtime);
                break;
            case Moment.Lobby when !leftTutorialLobby && IsTutorialRoom():
                leftTutorialLobby = true;
                menuDone = false;
                var lobby = Objects.FindObjectOfType<Nettlerun.Game.Online.OnlineLobbyManager>();
                runtime.SyncContext.Post(_ => lobby?.OnBackBtnClick(), null);
                break;
            case Moment.Lobby when !lobbyShot && Objects.FindObjectOfType<Nettlerun.Game.Online.CharSelectAutoStartCountdown>() is { CurrentCountdown: > 0 and <= 10 }:
                lobbyShot = true;
                Shoot(LobbyShot);
                break;
            case Moment.Arena when !arenaShot && held == 600:
                arenaShot = true;
                Shoot(ArenaShot);
                break;
            case Moment.Rank when held == RankSettleFrames:
                Finished = true;
                Shoot(RankShot);
                runtime.QuitRequested = true;
                break;
        }
    }

    // A new player's first match request leads to the tutorial's own lobby: pick and get ready there (which finishes
    // the tutorial), then back to the menu for the quick match.
    private void TutorialLobby(EngineRuntime runtime)
    {
        if (held == TutorialLobbyFrames - 1)
            Shoot(TutorialLobbyShot);
        else if (held == TutorialLobbyFrames)
            Press(runtime, Objects.FindObjectOfType<Nettlerun.Game.Online.SelectableCharacter>()?.GetComponent<Button>());
        else if (held == TutorialLobbyFrames * 2)
            Press(runtime, Objects.FindObjectOfType<Nettlerun.Game.Online.CharSelectManagerUI>()?.readyBtn?.GetComponent<Button>());
        else if (held == TutorialLobbyFrames * 3)
            Log.Warning("Autoplay: the tutorial's lobby did not finish the tutorial.");
    }

    private const int TutorialLobbyFrames = 45;

    private static Button? MenuTutorialButton()
        => Objects.FindObjectOfType<Nettlerun.Game.Tutorial.TutorialButtonContinueSegment>() is { IsActiveAndEnabled: true } next ? next.btn : null;

    private static bool IsTutorialRoom()
        => Nettlerun.Game.Startup.GameNetwork.Client?.CurrentRoom?.Name.StartsWith(Nettlerun.Game.Tutorial.TutorialMatchMakingRoom.RoomPrefix, StringComparison.Ordinal) == true;

    private Moment Current()
    {
        if (!titleDone && Objects.FindObjectOfType<TitleSceneManager>() is { Stage: StartupStage.ChoosingSignIn }) return Moment.Title;
        if (!tutorialDone && Objects.FindObjectOfType<Nettlerun.Game.Tutorial.TutorialManager>() is { _activeSegment: not null }) return Moment.Tutorial;
        if (LoadingScreenManager.instance is { } loading) return loadingDone || loading.IsLoadingDone ? Moment.None : Moment.Loading;
        if (!menuDone && Objects.FindObjectOfType<Nettlerun.Game.Menu.MainMenuManagerUI>() is not null) return Moment.Menu;
        if (!quickMatch || !menuDone) return Moment.None;
        if (Objects.FindObjectOfType<Nettlerun.Game.Online.OnlineLobbyManager>() is not null) return Moment.Lobby;
        if (Objects.FindObjectOfType<Nettlerun.Game.Match.LevelRankManagerUI>() is not null) return Moment.Rank;
        if (Objects.FindObjectOfType<Nettlerun.Game.Match.MultiplayerLevelManagerRemake>() is not null) return Moment.Arena;
        return Moment.None;
    }

    private void Shoot(string name)
    {
        if (folder is null) return;
        window.RequestScreenshot(Path.Combine(folder, name));
        Log.Info("Autoplay: saving " + name);
    }

    // Posted into the loop, so the sign-in it starts continues on the loop's thread as a real press would.
    private static void Press(EngineRuntime runtime, Button? button)
    {
        if (button is null)
        {
            Log.Warning("Autoplay: the button to press is missing.");
            return;
        }
        runtime.SyncContext.Post(_ =>
        {
            if (button.IsInteractable()) button.OnClick.Invoke();
            else Log.Warning("Autoplay: " + button.GameObject.Name + " is not interactable.");
        }, null);
    }
}
