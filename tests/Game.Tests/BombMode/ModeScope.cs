using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Tests.Flow;

namespace Nettlerun.Game.Tests.BombMode;

/// <summary>A mode selected for one test, on top of the match flow's scope; the match end is counted per runtime.</summary>
internal sealed class ModeScope : IDisposable
{
    private readonly FlowScope flow;
    private readonly GameMode.Modes before = GameManagerRemake.SelectedMode;
    private readonly Action onComplete;

    public ModeScope(GameMode.Modes mode, GameMode.Connection connection = GameMode.Connection.Local)
    {
        flow = new FlowScope(connection);
        GameManagerRemake.SelectedMode = mode;
        onComplete = () => Completed.Add(EngineRuntime.Current);
        ModeManager.OnModeComplete += onComplete;
    }

    /// <summary>The runtime current at each match end.</summary>
    public List<EngineRuntime> Completed { get; } = new();

    /// <summary>An offline arena, started as the app starts one.</summary>
    public static HeadlessHost LoadOffline(string scene)
    {
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        ContentScenes.InstallContent();
        ContentScenes.Register(host.Runtime.Scenes.Catalogue);
        host.Runtime.Scenes.LoadScene(scene);
        host.Step(2);
        return host;
    }

    public void Dispose()
    {
        ModeManager.OnModeComplete -= onComplete;
        GameManagerRemake.SelectedMode = before;
        flow.Dispose();
    }
}
