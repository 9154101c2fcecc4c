using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Shop;

/// <summary>One box of the wardrobe grid: the costume it shows and that costume's preview look.</summary>
public sealed class CostumeBox : Behaviour
{
    public UIImage? _btnImage;

    public string CostumeId { get; set; } = string.Empty;

    public RuntimeAnimatorController? Animator { get; set; }

    public UIImage? GetCostumeBtnImg() => _btnImage;
}
