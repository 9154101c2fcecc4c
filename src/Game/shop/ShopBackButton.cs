/*
 * Ties the Button on the same object to the shop screen's way out, finding that screen even while
 * it is inactive.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Shop;

/// <summary>The shop's back button: leaves the shop.</summary>
public sealed class ShopBackButton : Behaviour
{
    private bool hooked;

    protected override void OnEnable()
    {
        // Without the flag, each re-enable would add another listener.
        if (hooked) return;
        hooked = true;
        GetComponent<Button>()?.OnClick.AddListener(BackToMainMenu);
    }

    public void BackToMainMenu() => Objects.FindObjectOfType<ShopManagerUI>(includeInactive: true)?.OnCharacterBackBtnClick();
}
