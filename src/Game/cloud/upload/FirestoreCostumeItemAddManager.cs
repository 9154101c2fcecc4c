/*
 * Awaits the uploader for one listed costume item after another; refusals and store errors go into
 * the uploader's Report, not back to the caller.
 */
namespace Nettlerun.Game.Cloud;

/// <summary>Publishes the listed costume shop items.</summary>
public sealed class FirestoreCostumeItemAddManager
{
    public List<Core.CostumeItem> _costumeToAdd = new();

    public async Task AddToDatabase(CatalogueUploader uploader, bool isEnabled = true)
    {
        _ = isEnabled;
        foreach (var item in _costumeToAdd) await uploader.AddCostumeItemToDatabase(item);
    }
}
