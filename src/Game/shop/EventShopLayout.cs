using Nettlerun.Engine;

namespace Nettlerun.Game.Shop;

/// <summary>Marks the event shop's layout.</summary>
public sealed class EventShopLayout : Behaviour
{
}
