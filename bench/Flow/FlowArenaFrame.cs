using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Match;
using Nettlerun.Game.Match.Props;
using Nettlerun.Platformer;

namespace Nettlerun.Bench.Flow;

/// <summary>
/// "Tower Mode Test", the arena with one of every prop, started as a one-device match: the four game characters
/// the arena makes from their templates at its four-player spawn set, the battle intro played and everyone
/// unfrozen, then all four running, jumping and stomping on their own keys, the cannons armed, clouds and the
/// bird flying and a shockwave every half second; warmed up before measuring.
/// </summary>
public sealed class FlowArenaFrame
{
    private readonly ShockwaveAnimManager shockwaves;
    private readonly Transform landing;
    private int frame;

    public FlowArenaFrame(int warmUpFrames = 600)
    {
        Log.Enabled = false;
        GameManagerRemake.SelectedConnection = Game.Core.GameMode.Connection.Local;
        Host = new HeadlessHost();
        Host.Runtime.MakeCurrent();
        InputBindings.LoadDefaults();
        ContentScenes.Register(Host.Runtime.Scenes.Catalogue);
        Host.Runtime.Scenes.LoadScene(TowerModeTestScene.Name);
        Host.Step(2);
        Host.Runtime.MakeCurrent();
        Level = Objects.FindObjectOfType<MultiplayerLevelManagerRemake>()!;
        Host.StepUntil(() => !BattleIntroAndOutro.Instance.Intro, 600);
        foreach (var cannon in Objects.FindObjectsOfType<CannonLauncher>()) cannon.OnLevelIntroComplete();
        shockwaves = ShockwaveAnimManager.Instance;
        landing = Level.Players[0].Transform;
        for (int i = 0; i < warmUpFrames; i++) Frame();
    }

    public HeadlessHost Host { get; }

    public MultiplayerLevelManagerRemake Level { get; }

    public void Frame()
    {
        var input = Host.Runtime.Input;
        input.SetKey(Key.D, frame % 150 < 75);
        input.SetKey(Key.A, frame % 150 >= 75);
        input.SetKey(Key.Space, frame % 50 < 12);
        input.SetKey(Key.Q, frame % 90 == 40);
        input.SetKey(Key.Right, frame % 110 < 55);
        input.SetKey(Key.Left, frame % 110 >= 55);
        input.SetKey(Key.RightControl, frame % 60 < 15);
        input.SetKey(Key.RightShift, frame % 80 == 30);
        input.SetKey(Key.L, frame % 130 < 65);
        input.SetKey(Key.J, frame % 130 >= 65);
        input.SetKey(Key.U, frame % 45 < 10);
        input.SetKey(Key.O, frame % 100 == 20);
        input.SetKey(Key.B, frame % 170 < 85);
        input.SetKey(Key.C, frame % 170 >= 85);
        input.SetKey(Key.N, frame % 70 < 14);
        input.SetKey(Key.M, frame % 120 == 60);
        if (frame % 30 == 0) shockwaves.PlayShockwaveAnim(landing);
        frame++;
        Host.Step();
    }
}
