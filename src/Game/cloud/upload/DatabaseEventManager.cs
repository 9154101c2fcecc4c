/*
 * Hands the listed events to the uploader one at a time; UpdateDatabase does so only while
 * UpdateData is set and then clears it, while AddToDatabase ignores the flag.
 */
namespace Nettlerun.Game.Cloud;

/// <summary>Publishes the listed timed events when asked to.</summary>
public sealed class DatabaseEventManager
{
    public bool UpdateData;
    public List<Core.EventSO> datasToAdd = new();

    public async Task UpdateDatabase(CatalogueUploader uploader)
    {
        if (UpdateData) await AddToDatabase(uploader);
        UpdateData = false;
    }

    public async Task AddToDatabase(CatalogueUploader uploader)
    {
        foreach (var e in datasToAdd) await uploader.AddEventToDatabase(e);
    }
}
