using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Steal;
using Nettlerun.Game.Tests.Flow;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.StealMode;

/// <summary>An offline match in the steal arena, stepped headless; "Game Rank" is replaced by a stand-in that records its load.</summary>
internal sealed class StealMatch : IDisposable
{
    private readonly FlowScope scope = new();
    private readonly Action onComplete;
    private readonly GameMode.Modes modeBefore = GameManagerRemake.SelectedMode;

    public StealMatch()
    {
        // Other arenas' tests select their own mode and leave it selected.
        GameManagerRemake.SelectedMode = GameMode.Modes.Steal;
        onComplete = () => { if (EngineRuntime.Current == Host.Runtime) ModeCompletes++; };
        Host.Runtime.MakeCurrent();
        ContentScenes.InstallContent();
        ContentScenes.Register(Host.Runtime.Scenes.Catalogue);
        // The real results scene is not what these tests look at: only that the match gets there.
        Host.Runtime.Scenes.Catalogue.Register(StealModeManager.RankScene, _ => RankLoaded = true);
        ModeManager.OnModeComplete += onComplete;
        Host.Runtime.Scenes.LoadScene(CityArenaScene.Name);
        Host.Step(2);
        Manager = Objects.FindObjectOfType<StealModeManager>()!;
        Display = Objects.FindObjectOfType<StealModeUI>()!;
        Level = Objects.FindObjectOfType<MultiplayerLevelManagerRemake>()!;
        ResultsBefore = GameManagerRemake.InstanceRemake.GetPlayerGameplayData().Count;
    }

    public HeadlessHost Host { get; } = new();

    public StealModeManager Manager { get; }

    public StealModeUI Display { get; }

    public MultiplayerLevelManagerRemake Level { get; }

    public int ModeCompletes { get; private set; }

    public bool RankLoaded { get; private set; }

    public int ResultsBefore { get; }

    public List<Character> Players => Manager.players;

    /// <summary>Steps until the level intro has ended and the match clock runs.</summary>
    public void RunIntro()
    {
        Assert.True(Host.StepUntil(() => Players.Count == 4 && Players.TrueForAll(p => !MultiplayerLevelManagerRemake.IsFrozen(p)), 900), "the intro ends and everyone moves");
    }

    public static NameSystem Names(Character c) => c.GetComponent<NameSystem>()!;

    /// <summary>Fills the given letters of the name, as picked-up letters would.</summary>
    public static void Give(Character c, string letters)
    {
        var names = Names(c);
        foreach (char letter in letters) names.CompareLetter(letter.ToString());
        names.ReplacePlayerName();
    }

    public static void Complete(Character c) => Give(c, Names(c).GetIncompleteName());

    public void Dispose()
    {
        ModeManager.OnModeComplete -= onComplete;
        GameManagerRemake.SelectedMode = modeBefore;
        scope.Dispose();
    }
}
