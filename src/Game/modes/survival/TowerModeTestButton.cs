using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>A developer's button: straight into the survival test tower, without the loading scene.</summary>
public class TowerModeTestButton : Behaviour
{
    public const string TowerModeTestScene = "Tower Mode Test";

    private Action? onClick;

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(onClick ??= LoadTowerModeTest);

    public void LoadTowerModeTest() => Runtime.Scenes.LoadScene(TowerModeTestScene);
}
