/*
 * Runs the local character select frame by frame, from the opening fade to the scene change.
 * Update first enables the players' input once the fade is over, then checks for a start, then for
 * a step back, so an accepted start wins when both fall in one frame. The start check polls the
 * inputs gathered in Awake, shows the banner while everyone who joined has submitted, and listens
 * for a pause press after the banner's entrance. Both ways out end in Request, which accepts a
 * single scene and shuts off player input.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Game.Core;
using Nettlerun.Game.Startup;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>
/// The local select as a whole: everyone who joined has submitted, the start banner, the start press that opens
/// the mode's arena, and the way back to the mode select.
/// </summary>
public sealed class CharacterSelectManager : Behaviour
{
    public const string ModeSelectSceneName = "ModeSelect";

    /// <summary>The start banner; its first two children carry its tweens.</summary>
    public GameObject? startGameLayout;
    public DOTransition? _animationTransition;

    /// <summary>The arena each mode opens.</summary>
    public Dictionary<GameMode.Modes, string> arenaScenes = new();

    private CharacterSelectInput[] _charSelectInputs = Array.Empty<CharacterSelectInput>();
    /// <summary>
    /// Written by CheckAllPlayerReady when it succeeds, so it holds the joined count of the last
    /// ready check and not a live count.
    /// </summary>
    private int _currentJoinedPlayer;
    private bool _inputEnabledOnce;

    /// <summary>
    /// True from the banner's start until CheckStart sees its clips finished, or until a withdrawn
    /// pick stops it.
    /// </summary>
    public bool IsStartGamePlaying { get; set; }

    /// <summary>The scene asked for by a start or back press; the first request stands.</summary>
    public string? RequestedScene { get; private set; }

    public int CurrentJoinedPlayer => _currentJoinedPlayer;

    protected override void Awake()
    {
        // The inputs are gathered once here; one created later would not be counted, enabled or
        // asked for a pick.
        _charSelectInputs = Objects.FindObjectsOfType<CharacterSelectInput>().ToArray();
        EnableAllPlayerInput(false);
    }

    protected override void Start() => _animationTransition?.PlayOpeningTransition();

    protected override void Update()
    {
        OpenInputAfterOpening();
        CheckStart();
        CheckBack();
    }

    // The players take input once the opening fade is over (or at once without one).
    private void OpenInputAfterOpening()
    {
        if (_inputEnabledOnce || OpeningActive()) return;
        _inputEnabledOnce = true;
        EnableAllPlayerInput(true);
    }

    /// <summary>
    /// Asking also finishes the fade: a raised completion flag is lowered and the transition
    /// disabled before its active state is read. Update reaches this through both the input and the
    /// back check, and whichever comes first does that work.
    /// </summary>
    private bool OpeningActive()
    {
        if (_animationTransition is null) return false;
        if (_animationTransition.OpeningTransitionComplete)
        {
            _animationTransition.OpeningTransitionComplete = false;
            _animationTransition.DisableOpeningTransition();
        }
        return _animationTransition.openingTransition is { GameObject.ActiveSelf: true };
    }

    public bool CheckAllPlayerReady()
    {
        int joined = 0, submitted = 0;
        foreach (var input in _charSelectInputs)
        {
            if (input.IsJoined) joined++;
            if (input.IsSubmit) submitted++;
        }
        // Two submitted of three joined is not ready, and neither is an empty select, where 0 == 0
        // would otherwise pass.
        bool ready = submitted > 0 && joined == submitted;
        if (ready) _currentJoinedPlayer = joined;
        return ready;
    }

    /// <summary>Another player than <paramref name="playerID"/> has submitted this character.</summary>
    public bool CheckSameCharacter(Character character, string playerID)
    {
        // The asking player is skipped, so a player's own submitted pick does not count as a
        // clash.
        foreach (var input in _charSelectInputs)
            if (input.playerID != playerID && input.IsSubmit && input.SubmittedCharacter == character) return true;
        return false;
    }

    public void EnableAllPlayerInput(bool isEnabled)
    {
        foreach (var input in _charSelectInputs) input.IsEnable = isEnabled;
    }

    /// <summary>
    /// Works as a small state machine over several frames: ready with a hidden banner starts it, a
    /// playing banner blocks presses, and a finished one lets them through. Without a banner
    /// object, a ready select takes presses at once.
    /// </summary>
    private void CheckStart()
    {
        if (!CheckAllPlayerReady())
        {
            // A withdrawn pick or a newly joined player ends readiness, so the banner is hidden
            // and plays from its beginning the next time all are ready.
            if (IsStartGamePlaying || startGameLayout is { ActiveSelf: true }) StopStartGameAnimation();
            return;
        }
        if (IsStartGamePlaying)
        {
            // The banner takes presses once its entrance is over.
            if (BannerPlaying()) return;
            IsStartGamePlaying = false;
        }
        if (startGameLayout is { ActiveSelf: false })
        {
            PlayStartGameAnimation();
            // Leaving here keeps the press that submitted the last pick from also starting the
            // game in the same frame.
            return;
        }
        if (StartPressed()) StartGame();
    }

    private bool StartPressed()
    {
        var input = Runtime.Input;
        // Relies on the count stored by the ready check that CheckStart has just passed.
        switch (_currentJoinedPlayer)
        {
            case 4:
                return Pressed(input, "Player1_Pause") || Pressed(input, "Player2_Pause") || Pressed(input, "Player3_Pause") || Pressed(input, "Player4_Pause");
            case 3:
                string? third = ThirdJoinedPlayer();
                return Pressed(input, "Player1_Pause") || Pressed(input, "Player2_Pause") || (third is not null && Pressed(input, third + "_Pause"));
            case 2:
                return Pressed(input, "Player1_Pause") || Pressed(input, "Player2_Pause");
            default:
                return false;
        }
    }

    /// <summary>
    /// With three joined, the third seat may belong to Player3 or Player4, so the joined one is
    /// looked up to learn whose pause button counts.
    /// </summary>
    private string? ThirdJoinedPlayer()
    {
        foreach (var input in _charSelectInputs)
            if (input.IsJoined && input.playerID is "Player3" or "Player4") return input.playerID;
        return null;
    }

    private static bool Pressed(InputState input, string name) => InputBindings.GetButtonDown(input, name);

    private void CheckBack()
    {
        if (OpeningActive()) return;
        var input = Runtime.Input;
        // Escape goes back even while picks are submitted, whereas a cancel press counts for a
        // player without one. Both are tested inside the loop, for Player1 and Player2.
        bool escape = input.GetKeyDown(Key.Escape);
        foreach (var player in _charSelectInputs)
        {
            if (player.playerID is not ("Player1" or "Player2")) continue;
            // A cancel that has just withdrawn a pick is not also a step back, whichever runs first.
            bool cancel = !player.IsSubmit && !player.WithdrewThisFrame && Pressed(input, player.cancelInput);
            if (cancel || escape)
            {
                BackToModeSelect();
                return;
            }
        }
    }

    public void StartGame()
    {
        // A mode without an arena returns before anything is requested, so the select stays
        // usable.
        if (!arenaScenes.TryGetValue(GameManagerRemake.SelectedMode, out var arena))
        {
            Log.Error("No arena for mode " + GameManagerRemake.SelectedMode);
            return;
        }
        // Seats are filled before the scene is requested, and skipped once a request stands, so a
        // repeated press cannot draw the bots again.
        if (RequestedScene is null) FillEmptySeatsWithBots();
        Request(arena);
    }

    /// <summary>
    /// Seats the picks by player number and gives every seat nobody took to a bot, which plays a character
    /// nobody picked, drawn from the scene's list. A bot's seat is stored with the bots' player id.
    /// </summary>
    public void FillEmptySeatsWithBots()
    {
        var game = GameManagerRemake.InstanceRemake;
        const int seats = MultiplayerLevelManagerRemake.MaxParticipants;
        var humans = new Character?[seats];
        // The two lists are parallel, pick i belonging to id i; the shorter one sets the limit.
        for (int i = 0; i < game.playersID.Count && i < game.multiStoredCharacter.Count; i++)
        {
            // An unknown id or a second pick for a taken seat leaves the method here, before the
            // reset below, so the stored lists are still untouched.
            int seat = SeatOf(game.playersID[i]);
            // Ids of another kind: leave the picks as they are.
            if (seat < 0 || humans[seat] is not null) return;
            humans[seat] = game.multiStoredCharacter[i];
        }
        // Characters no human holds, each listed once even if several entries share a prefab.
        // Without a list in the scene there are none, and no bots are seated.
        var free = new List<Character>();
        if (Objects.FindObjectOfType<CharacterList>() is { } list)
            foreach (var entry in list.characters)
                if (entry.characterPrefab is { } c && Array.IndexOf(humans, c) < 0 && !free.Contains(c)) free.Add(c);

        // The picks must already be in humans, because both lists are rebuilt from it in seat
        // order. If Player1 and Player3 picked, seat index 1 goes to a bot between them.
        game.ResetStoredAndIdCharacter();
        for (int seat = 0; seat < seats; seat++)
        {
            if (humans[seat] is { } human)
            {
                game.StoreSelectedCharacter(human);
                game.StorePlayerID("Player" + (seat + 1));
                continue;
            }
            // With no character left the seat gets neither a pick nor an id, which keeps the two
            // lists in step.
            if (free.Count == 0) continue;
            int drawn = Runtime.Random.Range(0, free.Count);
            game.StoreSelectedCharacter(free[drawn]);
            game.StorePlayerID(MultiplayerLevelManagerRemake.AICharacterType);
            Log.Info("Bot seat " + (seat + 1) + ": " + free[drawn].GameObject.Name);
            // Taking the drawn character out keeps two bots from playing the same one.
            free.RemoveAt(drawn);
        }
    }

    private static int SeatOf(string playerID) => playerID switch
    {
        "Player1" => 0,
        "Player2" => 1,
        "Player3" => 2,
        "Player4" => 3,
        _ => -1,
    };

    public void BackToModeSelect() => Request(ModeSelectSceneName);

    private void Request(string sceneName)
    {
        if (RequestedScene is not null) return;
        // Recorded before loading, so presses in the following frames return at the check above.
        RequestedScene = sceneName;
        EnableAllPlayerInput(false);
        if (Runtime.Scenes.Catalogue.Contains(sceneName)) Runtime.Scenes.LoadScene(sceneName);
        else Log.Error("Scene " + sceneName + " is not in the catalogue.");
    }

    public void PlayStartGameAnimation()
    {
        if (startGameLayout is null) return;
        startGameLayout.SetActive(true);
        // The layout is switched on before its tweens restart.
        for (int i = 0; i < BannerCount(); i++) Banner(i)?.RestartAll();
        IsStartGamePlaying = true;
    }

    public void StopStartGameAnimation()
    {
        for (int i = 0; i < BannerCount(); i++)
        {
            if (Banner(i) is not { } tweens) continue;
            foreach (var clip in tweens.Clips) clip.Complete();
        }
        startGameLayout?.SetActive(false);
        IsStartGamePlaying = false;
    }

    private bool BannerPlaying()
    {
        for (int i = 0; i < BannerCount(); i++)
        {
            if (Banner(i) is not { } tweens) continue;
            foreach (var clip in tweens.Clips)
                if (clip.IsPlaying) return true;
        }
        return false;
    }

    /// <summary>
    /// Zero for a missing layout, which is what lets Banner go without a null check; call Banner
    /// with indexes below this count.
    /// </summary>
    private int BannerCount() => startGameLayout is null ? 0 : Math.Min(2, startGameLayout.Transform.ChildCount);

    private TweenSet? Banner(int i) => startGameLayout!.Transform.GetChild(i).GameObject.GetComponent<TweenSet>();
}
