using Nettlerun.Engine;

namespace Nettlerun.Game.Shop;

/// <summary>Marks the emote picture of the shop's preview; it does nothing itself.</summary>
public sealed class EmoticonShopPreview : Behaviour
{
}
