using System.Diagnostics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Ai.Simulation;

/// <summary>
/// Plays a whole offline match headless: the mode's arena with four seats, bots on the empty ones, stepped at a
/// fixed delta from a seed as fast as the machine runs. The same settings give the same match.
/// </summary>
public sealed class MatchSimulator : IDisposable
{
    // The packaged content is read once per process: parsing it took about as long as building the arena.
    private static readonly Lazy<ContentCatalogue> Content = new(ContentCatalogue.Load);

    private readonly MatchSettings settings;
    private readonly GameMode.Modes modeBefore = GameManagerRemake.SelectedMode;
    private readonly GameMode.Connection connectionBefore = GameManagerRemake.SelectedConnection;
    private readonly Action onComplete;
    private bool completed;

    public MatchSimulator(MatchSettings settings)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        Host = new HeadlessHost(settings.Seed, settings.FrameDelta);
        Host.Runtime.MakeCurrent();
        GameManagerRemake.SelectedConnection = GameMode.Connection.Local;
        GameManagerRemake.SelectedMode = settings.Mode;
        ContentScenes.Install(Content.Value);
        ContentScenes.Register(Host.Runtime.Scenes.Catalogue);
        onComplete = () => { if (EngineRuntime.Current == Host.Runtime) completed = true; };
        ModeManager.OnModeComplete += onComplete;
        Host.Runtime.Scenes.LoadScene(ArenaFor(settings.Mode));
        SeatBots();
    }

    public HeadlessHost Host { get; }

    public MultiplayerLevelManagerRemake? Level { get; private set; }

    public static string ArenaFor(GameMode.Modes mode) => mode switch
    {
        GameMode.Modes.Steal => CityArenaScene.Name,
        GameMode.Modes.Bomb => HauntedHouseArenaScene.Name,
        GameMode.Modes.Chest => PirateShipArenaScene.Name,
        _ => SurvivalArenaScene.Name,
    };

    /// <summary>Plays one match with these settings and tidies up.</summary>
    public static MatchResult Play(MatchSettings settings)
    {
        using var simulator = new MatchSimulator(settings);
        return simulator.Run();
    }

    // The arena stores its four characters for the one-device start; the seats past the humans become bots.
    private void SeatBots()
    {
        GameManagerRemake.InstanceRemake.ResetStoredAndIdCharacter();
        var stored = Objects.FindObjectOfType<StoredCharacter>(includeInactive: true);
        if (stored is null) return;
        for (int i = settings.Humans; i < stored.playersID.Count; i++) stored.playersID[i] = MultiplayerLevelManagerRemake.AICharacterType;
    }

    public MatchResult Run()
    {
        var clock = Stopwatch.StartNew();
        int maxFrames = (int)Math.Ceiling(settings.MaxSeconds / settings.FrameDelta);
        int frame = 0;
        var characters = new List<Character>();
        for (; frame < maxFrames && !completed; frame++)
        {
            Level ??= Objects.FindObjectOfType<MultiplayerLevelManagerRemake>();
            if (Level is not null && characters.Count != Level.Players.Count)
            {
                characters.Clear();
                characters.AddRange(Level.Players);
            }
            DriveHumans(characters, frame * (double)settings.FrameDelta);
            Host.Runtime.Tick(settings.FrameDelta);
            settings.OnFrame?.Invoke(frame, characters);
        }
        clock.Stop();
        return Result(characters, frame, clock.Elapsed.TotalSeconds);
    }

    private void DriveHumans(List<Character> characters, double time)
    {
        if (settings.HumanInput is null) return;
        for (int i = 0; i < characters.Count; i++)
        {
            var c = characters[i];
            if (!c.IsAlive() || c.CharacterType == Character.CharacterTypes.AI) continue;
            if (c.GetComponent<CharacterHorizontalMovement>() is not { } move) continue;
            move.ReadInput = false;
            move.SetHorizontalMove(settings.HumanInput(i, time));
        }
    }

    private MatchResult Result(List<Character> characters, int frames, double realSeconds)
    {
        var seats = new List<SeatResult>();
        foreach (var c in characters)
        {
            if (!c.IsAlive()) continue;
            var counter = c.GetComponent<CharacterActionCounter>()?.GetActionCounter();
            seats.Add(new SeatResult(c.GameObject.Name, c.CharacterType == Character.CharacterTypes.AI, counter is null ? 0 : PointsOf(counter)));
        }
        string winner = string.Empty;
        if (completed && seats.Count > 0)
        {
            var best = seats[0];
            foreach (var s in seats)
                if (s.Points > best.Points) best = s;
            winner = best.Character;
        }
        return new MatchResult(completed, winner, seats, frames * (double)settings.FrameDelta, realSeconds, frames);
    }

    private int PointsOf(ActionCounter counter) => settings.Mode switch
    {
        GameMode.Modes.Steal => counter.namePoint,
        GameMode.Modes.Bomb => counter.survivePoint,
        GameMode.Modes.Chest => counter.grailPoint,
        _ => counter.towerHealth,
    };

    public void Dispose()
    {
        ModeManager.OnModeComplete -= onComplete;
        Retire();
        GameManagerRemake.SelectedConnection = connectionBefore;
        GameManagerRemake.SelectedMode = modeBefore;
    }

    // The kit's event bus and other process-wide events hold this match's listeners until its objects are
    // disabled or destroyed: a process that plays many matches (the tests, the bench) would otherwise hand every
    // event to every match it ever played, and keep them all alive.
    private void Retire()
    {
        var runtime = Host.Runtime;
        if (runtime.InFrame) return;
        runtime.MakeCurrent();
        var scenes = runtime.Scenes;
        var roots = new List<GameObject>();
        foreach (var scene in scenes.LoadedScenes) roots.AddRange(scene.RootObjects);
        roots.AddRange(scenes.PersistentScene.RootObjects);
        foreach (var root in roots) root.SetActive(false);
        foreach (var root in roots) Objects.Destroy(root);
        // Destroys happen at the end of a frame; with everything inactive that frame runs nothing else.
        runtime.Tick(settings.FrameDelta);
    }
}
