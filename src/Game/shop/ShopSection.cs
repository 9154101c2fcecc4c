using Nettlerun.Engine;

namespace Nettlerun.Game.Shop;

/// <summary>One section of a catalogue page: its panel and the container its tiles go under.</summary>
public sealed record ShopSection(ShopManager.ShopSectionType Type, GameObject Section, Transform Container);
