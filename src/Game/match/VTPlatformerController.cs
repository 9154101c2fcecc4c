using System.Numerics;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>The game's controller: the kit's, with a way to overwrite the current speed outright.</summary>
public class VTPlatformerController : PlatformerController
{
    /// <summary>Replaces the controller's current speed vector.</summary>
    public virtual void SetNewSpeed(Vector2 speed) => this.speed = speed;
}
