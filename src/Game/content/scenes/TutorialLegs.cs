using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Menu;
using Nettlerun.Game.Online;
using Nettlerun.Game.Tutorial;

namespace Nettlerun.Game.Content;

/// <summary>
/// The tutorial's last two legs: in "Main Menu" a welcome card and the mode cards lit up for the first match, which
/// goes to the player's own tutorial room; in "Character Select" the pick and the ready, after which the tutorial is
/// done, and the start. Both start from outside (the menu's opening, the lobby's tutorial manager) and only before
/// the tutorial is done.
/// </summary>
public static class TutorialLegs
{
    public static readonly string[] ModeCards = { "Name Card", "Kaboom Card", "Chest Card" };
    public const string CharacterRow = "Character Buttons";

    // The dim covers the scene's canvas (order 0); lit targets sort at 2; the cards sit above both.
    private const int DimOrder = 1;
    private const int CardOrder = 3;
    private static readonly Vector2 CardAt = new(0, -250);
    private static readonly Vector2 LowCardAt = new(0, -40);

    public static void BuildMenuLeg()
    {
        var root = new GameObject("Menu Tutorial");
        var tutorial = Manager(root);
        var guide = root.AddComponent<TutorialMainMenuManager>();
        root.AddComponent<TutorialMatchMakingRoom>();
        guide._dimPanel = Dim("Menu Tutorial Dim");
        var canvas = UIFactory.Canvas("Menu Tutorial Canvas", sortingOrder: CardOrder);

        var welcome = Card(canvas, "YOUR MAIN MENU", "Your player card, coins and the game modes live here. Your first match starts from a mode card.", CardAt, "GOT IT");
        var ok = welcome.GetComponentInChildren<Button>(includeInactive: true)!;
        welcome._onSegmentStart.AddListener(() =>
        {
            guide.ToggleDimPanel(true);
            ok.Select();
        });
        welcome._onSegmentEnd.AddListener(() => guide.ToggleDimPanel(false));

        var cards = new List<Button>();
        foreach (var name in ModeCards)
            if (Objects.Find(name)?.GetComponent<Button>() is { } card) cards.Add(card);
        var pick = Card(canvas, "PLAY YOUR FIRST MATCH", "Pick any mode card: click it, or choose with the arrows and press Enter (A on a gamepad). Bots join you there.", CardAt);
        pick._onSegmentStart.AddListener(() =>
        {
            foreach (var card in cards) guide.AddTarget(card.GameObject);
            guide.ToggleDimPanel(true);
            if (cards.Count > 0) cards[0].Select();
        });
        pick._onSegmentEnd.AddListener(() => guide.ToggleDimPanel(false));
        foreach (var card in cards) card.OnClick.AddListener(() => EndWhenRunning(pick, tutorial));

        tutorial._segmentList.Add(welcome);
        tutorial._segmentList.Add(pick);
    }

    public static void BuildCharacterSelectLeg(OnlineLobbyManager lobby, CharSelectManagerUI screen)
    {
        var readyButton = screen.readyBtn;
        var startButton = screen.startGameBtn;
        // The tutorial room's name is longer than a room code.
        if (screen.roomCode is { } code)
        {
            code.MaxFontSize = code.FontSize;
            code.MinFontSize = 12f;
            code.BestFit = true;
        }
        var root = new GameObject("Character Select Tutorial");
        var tutorial = Manager(root);
        var guide = root.AddComponent<TutorialCharacterSelectManager>();
        guide._dimPanel = Dim("Character Select Tutorial Dim");
        var canvas = UIFactory.Canvas("Character Select Tutorial Canvas", sortingOrder: CardOrder);

        var row = Objects.Find(CharacterRow);
        var choose = Card(canvas, "CHOOSE A CHARACTER", "Click the one you want to play, or pick it with the arrows and Enter (A on a gamepad).", LowCardAt);
        Lights(choose, guide, row);
        foreach (var character in Objects.FindObjectsOfType<SelectableCharacter>())
            character.GetComponent<Button>()?.OnClick.AddListener(() => { if (lobby.HasPickCharacter) EndWhenRunning(choose, tutorial); });

        var ready = Card(canvas, "GET READY", "Happy with your pick? Press READY.", LowCardAt);
        Lights(ready, guide, readyButton);
        readyButton?.GetComponent<Button>()?.OnClick.AddListener(() => { if (lobby.IsPlayerReady) EndWhenRunning(ready, tutorial); });

        // Ready in a lobby of one's own is where the tutorial ends: leaving now does not send the player through it again.
        ready._onSegmentEnd.AddListener(guide.FinishTutorial);

        var start = Card(canvas, "START YOUR FIRST MATCH", "Bots take the other seats. Press START when they have picked: good luck!", LowCardAt);
        Lights(start, guide, startButton);
        startButton?.GetComponent<Button>()?.OnClick.AddListener(() => { if (lobby.MatchStarted || lobby.CheckPlayersReady()) EndWhenRunning(start, tutorial); });

        tutorial._segmentList.Add(choose);
        tutorial._segmentList.Add(ready);
        tutorial._segmentList.Add(start);
    }

    // Started from outside; the end of its list raises nothing, the scene goes on by itself.
    private static TutorialManager Manager(GameObject root)
    {
        var tutorial = root.AddComponent<TutorialManager>();
        tutorial.initOnStart = false;
        tutorial.finishOnEnd = false;
        return tutorial;
    }

    /// <summary>A step of these legs ends on its own control only: a press elsewhere would skip it.</summary>
    private static TutorialGameModeSegment Card(Canvas canvas, string title, string body, Vector2 at, string? continueLabel = null)
    {
        var step = TutorialScene.Card(canvas, title, body, null, at, continueLabel);
        step._closeOnTouch = false;
        return step;
    }

    private static void EndWhenRunning(TutorialGameModeSegment step, TutorialManager tutorial)
    {
        if (step.IsRunning) tutorial.ContinueTutorial(0f);
    }

    /// <summary>The step lights the target above the dim while it runs, and gives it the focus.</summary>
    private static void Lights(TutorialGameModeSegment step, TutorialMainMenuManager guide, GameObject? target)
    {
        step._onSegmentStart.AddListener(() =>
        {
            if (target is not null) guide.AddTarget(target);
            guide.ToggleDimPanel(true);
            var focus = target?.GetComponent<Selectable>() ?? target?.GetComponentInChildren<Selectable>();
            focus?.Select();
        });
        step._onSegmentEnd.AddListener(() => guide.ToggleDimPanel(false));
    }

    /// <summary>A dark layer over the scene's canvas that also keeps the pointer off what is not lit.</summary>
    private static GameObject Dim(string name)
    {
        var canvas = UIFactory.Canvas(name, sortingOrder: DimOrder);
        var dim = UIFactory.Image(canvas, "Dim", Color.Black.WithAlpha(0.6f));
        dim.RectTransform.Stretch();
        dim.RaycastTarget = true;
        canvas.GameObject.SetActive(false);
        return canvas.GameObject;
    }
}
