using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Menu;

/// <summary>Lets touches on the see-through pixels of a button's picture reach what lies behind it.</summary>
public sealed class ButtonAvoidTransparent : Behaviour
{
    public float _alphaThreshold = 0.001f;

    protected override void Start()
    {
        if (GetComponent<UIImage>() is { } image) image.AlphaHitTestMinimumThreshold = _alphaThreshold;
    }
}
