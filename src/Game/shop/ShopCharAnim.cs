using Nettlerun.Engine;

namespace Nettlerun.Game.Shop;

/// <summary>One character of the shop: its catalogue name, default look and tab.</summary>
public sealed class ShopCharAnim
{
    public string charName = string.Empty;
    public RuntimeAnimatorController? defaultAnim;
    public CharacterView? charView;
}
