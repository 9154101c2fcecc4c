namespace Nettlerun.Game.Cloud;

/// <summary>Publishes promotional codes: the listed ones, or every code (of one batch) from the storage.</summary>
public sealed class DatabaseRedeemCodeManager
{
    public bool UpdateData;
    public List<RedemptionCode> itemsToAdd = new();
    public bool updateAll;
    public string updateByKey = string.Empty;
    public RedemptionCodeStorage storage = new();
    public bool addToStorage;

    public async Task UpdateDatabase(CatalogueUploader uploader)
    {
        if (UpdateData) await AddToDatabase(uploader);
        UpdateData = false;
    }

    public async Task AddToDatabase(CatalogueUploader uploader)
    {
        if (updateAll)
        {
            var codes = string.IsNullOrEmpty(updateByKey) ? storage.CodeList : storage.GetRedeemCodesByKey(updateByKey);
            foreach (var code in codes.ToArray()) await uploader.AddRedeemCodeToDatabase(code);
            return;
        }
        foreach (var code in itemsToAdd) await uploader.AddRedeemCodeToDatabase(code);
        if (!addToStorage) return;
        foreach (var code in itemsToAdd) storage.AddRedemptionCode(code);
        addToStorage = false;
    }

    /// <summary>Lists the code unless that very asset is listed already.</summary>
    public void AddItemToAdd(RedemptionCode item)
    {
        if (!itemsToAdd.Contains(item)) itemsToAdd.Add(item);
    }
}
