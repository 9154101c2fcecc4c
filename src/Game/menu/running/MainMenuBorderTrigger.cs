/*
 * Takes runners out of the scene at a border and reports each one to the manager, which starts the
 * next group when its count reaches zero.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Menu;

/// <summary>A zone beyond an edge of the menu's background where runners leave the scene.</summary>
public sealed class MainMenuBorderTrigger : Behaviour
{
    private MainMenuRunningCharacterManager? _manager;

    protected override void Awake() => _manager = Objects.FindObjectOfType<MainMenuRunningCharacterManager>();

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.GameObject.Tag != "Player") return;
        var runner = other.GameObject.GetComponentInParent<MainMenuCharacterRun>();
        // Marking comes before Destroy, so a second contact cannot lower the count twice.
        if (runner is null || !runner.MarkLeft()) return;
        Objects.Destroy(runner.GameObject);
        (_manager ??= Objects.FindObjectOfType<MainMenuRunningCharacterManager>())?.HandleOnCharacterDestroyed();
    }
}
