using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>Several items sold together; each is granted with the bundle's currency and whole price.</summary>
public sealed class Bundle : ShopItem
{
    public Sprite? bundleImg;
    public List<ShopItem> items = new();
    public ItemGrade? itemGrade;
    public Sprite? borderGrade;
    public Sprite? gradePlate;

    public override void AddItemToDatabase(string currency, int price)
    {
        foreach (var item in items) item.AddItemToDatabase(currency, price);
    }
}
