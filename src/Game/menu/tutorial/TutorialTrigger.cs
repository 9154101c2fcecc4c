using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Tutorial;

/// <summary>A zone that ends the running step when the player walks into it.</summary>
public class TutorialTrigger : Behaviour
{
    public UIEvent _onTriggerEnter = new();
    public TutorialManager? _tutorialManager;

    protected override void Awake() => _tutorialManager ??= Objects.FindObjectOfType<TutorialManager>();

    protected override void OnTriggerEnter(Collider2D other)
    {
        Log.Info("Trigger : " + other.GameObject.Tag);
        if (other.GameObject.Tag != "Player") return;
        _tutorialManager?.EndActiveSegment();
        _onTriggerEnter.Invoke();
    }
}
