using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Content;

/// <summary>"Ad Offer Preview", for development and screenshots: the coin-pool restore offer's card, open over the menu's sky.</summary>
public static class AdOfferPreviewScene
{
    public const string Name = "Ad Offer Preview";

    public static void Build(Scene scene)
    {
        var canvas = AdOfferWidgets.Screen(Name);
        var dim = UIFactory.Image(canvas, "Ads Layout", Color.FromBytes(10, 8, 24, 150));
        dim.RectTransform.Stretch();
        var card = AdOfferPanels.OfferCard(dim, "Restore Energy", "Watch an ad for", MenuArt.Energy());
        card.UpdateRewardDesc("+20 Coin Pool");
        card.PlayAdsPanelAnim();
    }
}
