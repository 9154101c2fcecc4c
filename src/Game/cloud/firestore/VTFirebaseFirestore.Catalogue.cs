/*
 * Keeps seven catalogue collections in one in-memory structure, filled both by a one-time download
 * and by live listeners. Both routes end in the same Handle methods, which parse a whole snapshot,
 * swap in the new list and call UpdateServerData to publish the catalogue as JSON. ReadCatalogue
 * and GetServerData answer their own callback after the seven reads, separately from the
 * OnServerDataChange event. A snapshot that does not parse leaves the list already held in place.
 */
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Cloud;

// The catalogue: seven collections read once at start-up and listened to, kept as one copy.
public sealed partial class VTFirebaseFirestore
{
    private static readonly SemiNumericComparer levelKeyComparer = new();

    /// <summary>
    /// A null list means that collection has not been read since the last clear; an empty list
    /// means it was read and held no documents. UpdateServerData relies on the difference.
    /// </summary>
    private FirestoreServerData _serverData;
    private ListenerRegistration? _shopItemListener;
    private ListenerRegistration? _levelListener;
    private ListenerRegistration? _costumeListener;
    private ListenerRegistration? _pillarListener;
    private ListenerRegistration? _scoreboardListener;
    private ListenerRegistration? _seasonPassListener;
    private ListenerRegistration? _eventsListener;

    /// <summary>The catalogue JSON whenever a listened collection changes, once shop items, costumes, levels and seasons are all in.</summary>
    public Action<string>? OnServerDataChange;

    /// <summary>The cached catalogue as it stands.</summary>
    public FirestoreServerData ServerDataCopy => _serverData;

    /// <summary>
    /// Sets the lists back to null, which also silences OnServerDataChange until the four required
    /// collections have arrived again.
    /// </summary>
    private void ClearServerData() => _serverData = default;

    /// <summary>
    /// The lambdas drop the handler's true or false, so an unreadable live snapshot shows only in
    /// the log. Call RemoveCatalogueListeners before binding again: the fields are overwritten
    /// here, and the earlier registrations could then no longer be removed through them.
    /// </summary>
    private void BindCatalogueListeners(CloudDatabase database)
    {
        _shopItemListener = database.ListenCollection(_shopItemCollection, s => HandleShopItemDataChanged(s), OnListenerError);
        _levelListener = database.ListenCollection(_levelCollection, s => HandleLevelDataChanged(s), OnListenerError);
        _costumeListener = database.ListenCollection(_costumeCollection, s => HandleCostumeDataChanged(s), OnListenerError);
        _pillarListener = database.ListenCollection(_pillarCollection, s => HandlePillarDataChanged(s), OnListenerError);
        _scoreboardListener = database.ListenCollection(_scoreboardCollection, s => HandleScoreboardDataChanged(s), OnListenerError);
        _seasonPassListener = database.ListenCollection(_seasonPassCollection, s => HandleSeasonPassDataChanged(s), OnListenerError);
        _eventsListener = database.ListenCollection(_eventsCollection, s => HandleEventDataChanged(s), OnListenerError);
    }

    /// <summary>
    /// Works before any bind and when called twice, since the fields are null then. The cached
    /// lists stay; ClearServerData is the separate step for those.
    /// </summary>
    private void RemoveCatalogueListeners()
    {
        _shopItemListener?.Remove();
        _levelListener?.Remove();
        _costumeListener?.Remove();
        _pillarListener?.Remove();
        _scoreboardListener?.Remove();
        _seasonPassListener?.Remove();
        _eventsListener?.Remove();
        _shopItemListener = _levelListener = _costumeListener = _pillarListener = _scoreboardListener = _seasonPassListener = _eventsListener = null;
    }

    /// <summary>Downloads the whole catalogue once; the callback gets its JSON. Nothing happens while the database is off.</summary>
    public void GetServerData(Action<string> OnServerLoadSuccess)
    {
        if (!_isUsingFirestore) return;
        ReadCatalogue(result =>
        {
            // A failed download never reaches this callback. A caller that has to react to failure
            // should use ReadCatalogue.
            if (result.Succeeded) OnServerLoadSuccess(result.Json!);
        });
    }

    public void ReadCatalogue(Action<DocumentReadResult> onComplete)
    {
        // With no database the callback runs before this method returns, so callers must be ready
        // for an immediate answer.
        if (!_isUsingFirestore || _database is null)
        {
            onComplete(DocumentReadResult.Failure("the cloud database is not bound"));
            return;
        }
        _ = GetServerDataAsync(_database, onComplete);
    }

    /// <summary>Seven reads started together; each answer goes through its collection's handler. Any failure fails the download.</summary>
    public async Task GetServerDataAsync(CloudDatabase database, Action<DocumentReadResult> onComplete)
    {
        // Each Read call starts its request as the array is built, so the loop below waits for
        // requests already under way.
        var reads = new[]
        {
            Read(database, _shopItemCollection, HandleShopItemDataChanged),
            Read(database, _levelCollection, HandleLevelDataChanged),
            Read(database, _costumeCollection, HandleCostumeDataChanged),
            Read(database, _pillarCollection, HandlePillarDataChanged),
            Read(database, _scoreboardCollection, HandleScoreboardDataChanged),
            Read(database, _seasonPassCollection, HandleSeasonPassDataChanged),
            Read(database, _eventsCollection, HandleEventDataChanged),
        };
        string? failure = null;
        // All seven are awaited even after a failure, so no handler of this download is still
        // pending when onComplete runs. The first failure in array order is reported, not the
        // earliest in time: if events fails first and levels later, the levels message is given.
        foreach (var read in reads)
        {
            var error = await read;
            failure ??= error;
        }
        // Collections that did read have already replaced their cached lists, and they stay
        // replaced although the download as a whole fails.
        if (failure is not null)
        {
            Log.Error("Catalogue download failed: " + failure);
            onComplete(DocumentReadResult.Failure(failure));
            return;
        }
        onComplete(DocumentReadResult.Found(CloudJson.Serialize(_serverData)));
    }

    /// <summary>
    /// Answers null on success and an error text otherwise. Exceptions become text here, which lets
    /// the caller await all the reads without a try of its own. The handler runs inside the try
    /// too, so a throw while storing or publishing counts as this collection's failure.
    /// </summary>
    private static async Task<string?> Read(CloudDatabase database, string collection, Func<QuerySnapshot, bool> handler)
    {
        try
        {
            var snapshot = await database.GetCollectionAsync(collection);
            return handler(snapshot) ? null : collection + " does not read";
        }
        catch (CloudException ex)
        {
            return collection + ": " + ex.Message;
        }
        catch (Exception ex)
        {
            // Whatever went wrong, the download must still answer: the title waits on it.
            Log.Exception(ex);
            return collection + " does not read (" + ex.GetType().Name + ")";
        }
    }

    public bool HandleShopItemDataChanged(QuerySnapshot snapshot) => Replace(snapshot, ref _serverData.ShopItemList);

    /// <summary>
    /// Does not go through Replace because the list is sorted before it is stored: keys 10, boss
    /// and 2 end up as 2, 10, boss.
    /// </summary>
    public bool HandleLevelDataChanged(QuerySnapshot snapshot)
    {
        var levels = ReadAll<FirestoreLevelData>(snapshot);
        if (levels is null) return false;
        // Numbers first by value, then texts; a stable sort keeps the store's order among equal keys.
        _serverData.Levels = levels.OrderBy(l => l.Key, levelKeyComparer).ToList();
        UpdateServerData();
        return true;
    }

    public bool HandleCostumeDataChanged(QuerySnapshot snapshot) => Replace(snapshot, ref _serverData.Costume);

    public bool HandlePillarDataChanged(QuerySnapshot snapshot) => Replace(snapshot, ref _serverData.Pillar);

    public bool HandleScoreboardDataChanged(QuerySnapshot snapshot) => Replace(snapshot, ref _serverData.Scoreboard);

    public bool HandleSeasonPassDataChanged(QuerySnapshot snapshot) => Replace(snapshot, ref _serverData.SeasonPass);

    public bool HandleEventDataChanged(QuerySnapshot snapshot) => Replace(snapshot, ref _serverData.Events);

    /// <summary>
    /// The ref parameter points at the cache field itself, which is assigned only after the whole
    /// snapshot has parsed, so the cache never holds half a list. An empty snapshot stores an empty
    /// list and still counts as present.
    /// </summary>
    private bool Replace<T>(QuerySnapshot snapshot, ref List<T>? list) where T : struct
    {
        var fresh = ReadAll<T>(snapshot);
        if (fresh is null) return false;
        list = fresh;
        UpdateServerData();
        return true;
    }

    /// <summary>
    /// One unreadable document rejects the whole snapshot: if the third of five fails, null comes
    /// back and the two already parsed are dropped.
    /// </summary>
    private static List<T>? ReadAll<T>(QuerySnapshot snapshot) where T : struct
    {
        var list = new List<T>(snapshot.Count);
        foreach (var document in snapshot.Documents)
        {
            try
            {
                list.Add(CloudJson.Deserialize<T>(document.Json!));
            }
            catch (Newtonsoft.Json.JsonException ex)
            {
                // The cache keeps its previous list.
                Log.Error("Catalogue document " + snapshot.Collection + "/" + document.Id + " does not read: " + ex.Message);
                return null;
            }
        }
        return list;
    }

    /// <summary>Publishes the catalogue once shop items, costumes, levels and seasons are all present.</summary>
    public void UpdateServerData()
    {
        // Pillars, scoreboards and events are not waited for and may still be null in what is
        // published. Starting from an empty cache, seven good reads raise the event four times if
        // the required collections arrive first, but only once if one of them arrives last, so
        // subscribers must accept repeated full catalogues.
        if (_serverData.ShopItemList is null || _serverData.Costume is null || _serverData.Levels is null || _serverData.SeasonPass is null) return;
        Handlers.Raise(OnServerDataChange, CloudJson.Serialize(_serverData));
    }
}
