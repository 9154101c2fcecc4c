using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;

namespace Nettlerun.Game.Menu;

/// <summary>Plays the tweens of its object when it starts; an animation event may remove the object.</summary>
public sealed class PlayDotween : Behaviour
{
    public const float DestroyDelay = 0.1f;

    protected override void Start()
    {
        Tweening.Play(GameObject);
        GetComponent<TweenSet>()?.PlayAll();
    }

    public void DestroyObject() => Objects.Destroy(GameObject, DestroyDelay);
}
