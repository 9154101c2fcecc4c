using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nettlerun.Cloud;

/// <summary>
/// The game's door to the document store, acting as whoever is signed in. Listener callbacks arrive
/// through the synchronization context of the call that attached them (the engine loop), and awaited
/// results resume there as usual.
/// </summary>
public sealed class CloudDatabase
{
    private readonly IDocumentService service;
    private readonly Func<CallerIdentity> caller;

    public CloudDatabase(IDocumentService service, Func<CallerIdentity> caller)
    {
        this.service = service;
        this.caller = caller;
    }

    public CallerIdentity Caller => caller();

    public Task<DocumentSnapshot> GetAsync(string collection, string id) => service.GetAsync(caller(), collection, id);

    public Task<QuerySnapshot> GetCollectionAsync(string collection) => service.GetCollectionAsync(caller(), collection);

    public Task<QuerySnapshot> WhereEqualToAsync(string collection, string field, object value) =>
        service.QueryAsync(caller(), collection, field, value);

    public Task SetAsync(string collection, string id, JsonObject data) => service.SetAsync(caller(), collection, id, data);

    /// <summary>Writes the whole document from JSON text whose keys are the field names.</summary>
    public Task SetJsonAsync(string collection, string id, string json)
    {
        if (!TryParseObject(json, out var data, out var error))
        {
            return Task.FromException(error!);
        }
        return service.SetAsync(caller(), collection, id, data!);
    }

    /// <summary>
    /// As <see cref="SetJsonAsync"/>, answering the version the write was committed at. A text in
    /// <see cref="StoredJson"/> form is stored as given, without being parsed into nodes.
    /// </summary>
    public Task<long> SetJsonVersionedAsync(string collection, string id, string json) => service.SetJsonAsync(caller(), collection, id, json);

    public Task UpdateAsync(string collection, string id, IReadOnlyDictionary<string, JsonNode?> fields) =>
        service.UpdateAsync(caller(), collection, id, fields);

    public Task DeleteAsync(string collection, string id) => service.DeleteAsync(caller(), collection, id);

    public Task<string> AddAsync(string collection, JsonObject data) => service.AddAsync(caller(), collection, data);

    public Task<string> AddJsonAsync(string collection, string json)
    {
        if (!TryParseObject(json, out var data, out var error))
        {
            return Task.FromException<string>(error!);
        }
        return service.AddAsync(caller(), collection, data!);
    }

    public Task<T> RunTransactionAsync<T>(Func<DocumentTransaction, Task<T>> body, int maxAttempts = 5) =>
        service.RunTransactionAsync(caller(), body, maxAttempts);

    public ListenerRegistration ListenDocument(string collection, string id, Action<DocumentSnapshot> onNext, Action<CloudException>? onError = null) =>
        service.ListenDocument(caller(), collection, id, SynchronizationContext.Current, onNext, onError);

    public ListenerRegistration ListenCollection(string collection, Action<QuerySnapshot> onNext, Action<CloudException>? onError = null) =>
        service.ListenCollection(caller(), collection, SynchronizationContext.Current, onNext, onError);

    public Task<bool> IsPlayerNameTakenAsync(string playerName) => service.IsPlayerNameTakenAsync(caller(), playerName);

    /// <summary>Renames the signed-in player when no other player has the name in any letter case (one atomic step).</summary>
    public Task<bool> ClaimPlayerNameAsync(string playerName) => service.ClaimPlayerNameAsync(caller(), playerName);

    public Task<bool> IsPublicUserIdTakenAsync(string userId) => service.IsPublicUserIdTakenAsync(caller(), userId);

    public Task<ClaimOutcome> ClaimCodeAsync(string codeDocumentId) => service.ClaimCodeAsync(caller(), codeDocumentId);

    public Task<ClaimOutcome> ClaimCodeOnceAsync(string codeDocumentId) => service.ClaimCodeOnceAsync(caller(), codeDocumentId);

    public Task<bool> ClaimGiftOnceAsync(string giftKey) => service.ClaimGiftOnceAsync(caller(), giftKey);

    public Task<DateTime> GetServerTimeAsync() => service.GetServerTimeAsync();

    private static bool TryParseObject(string json, out JsonObject? data, out CloudException? error)
    {
        data = null;
        error = null;
        try
        {
            data = JsonNode.Parse(json, null, StoredJson.DocumentOptions) as JsonObject;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
        }
        if (data is null)
        {
            error = new CloudException(CloudErrorCode.InvalidArgument, "A document is a JSON object.");
            return false;
        }
        return true;
    }
}
