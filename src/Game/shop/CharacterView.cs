using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Shop;

/// <summary>A character's tab in the shop: its picture, and the selected picture while its page is open.</summary>
public class CharacterView : Behaviour
{
    public Button? actionButton;
    public UIImage? iconImage;

    public virtual void UpdateDisplay(Sprite? icon, Sprite? selectedIcon)
    {
        if (iconImage is not null && icon is not null) iconImage.Sprite = icon;
        if (actionButton is not null) actionButton.SpriteState = new SpriteState { Selected = selectedIcon };
    }

    public virtual Button? ActionButton() => actionButton;
}
