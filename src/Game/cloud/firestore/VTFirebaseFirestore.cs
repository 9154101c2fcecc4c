using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Cloud;

/// <summary>
/// The one component that talks to the cloud document database: binds the game's collections after sign-in,
/// keeps the player document in step (whole-document writes and a change listener), answers lookups, and
/// carries the catalogue download, the append-only logs and the code claims. It is the save layer's store.
/// </summary>
public sealed partial class VTFirebaseFirestore : VTSingleton<VTFirebaseFirestore>, IPlayerDocumentStore
{
    private const int RememberedOwnWrites = 8;

    private static readonly JsonSerializerOptions storeTextOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string _playerCollection = CollectionNames.Player;
    private readonly string _costumeCollection = CollectionNames.Costume;
    private readonly string _pillarCollection = CollectionNames.Pillar;
    private readonly string _scoreboardCollection = CollectionNames.Scoreboard;
    private readonly string _levelCollection = CollectionNames.Level;
    private readonly string _shopItemCollection = CollectionNames.ShopItem;
    private readonly string _iapTransactionListCollection = CollectionNames.IapTransactionList;
    private readonly string _seasonPassCollection = CollectionNames.SeasonPass;
    private readonly string _eventsCollection = CollectionNames.Events;
    private readonly string _matchHistoryCollection = CollectionNames.MatchHistory;
    private readonly string _openBetaUserCollection = CollectionNames.OpenBetaUser;
    private readonly string _redemptionCodeCollection = CollectionNames.RedemptionCode;
    private readonly string _playWithGMUserCollection = CollectionNames.PlayWithGmUser;
    private readonly string _userZuvarAzudoderCollection = CollectionNames.UserPialaPresiden;
    private readonly string _newFeedbackUserCollection = CollectionNames.NewFeedbackUser;

    // Texts of our recent writes, so their echoes can be told apart from versions written elsewhere.
    private readonly List<OwnWrite> ownWrites = new();

    private CloudDatabase? _database;
    private bool _isUsingFirestore;
    private string? _user;
    private ListenerRegistration? _userListener;

    /// <summary>Every version of the player document that arrives (JSON, property names as keys).</summary>
    public Action<string>? OnPlayerDataChange;

    /// <summary>The callback of the most recent <see cref="GetPlayerData"/>; it hears the answer of that read.</summary>
    public Action<string?>? OnLoadPlayerData;

    public event Action<PlayerDocumentSnapshot>? PlayerDocumentChanged;

    /// <summary>The account whose document is bound; none before <see cref="Initialize"/>.</summary>
    public string? BoundUserId => _user;

    public bool IsUsingFirestore => _isUsingFirestore;

    /// <summary>
    /// Binds the collections for the signed-in account and starts listening to its document and the catalogue.
    /// A repeated call first removes the listeners of the earlier one, so notifications never double up.
    /// </summary>
    public void Initialize(bool isUsingFirestore, string? userId)
    {
        Log.Info("Initialize Firestore: " + isUsingFirestore + ", user " + LogMask.Mask(userId));
        _isUsingFirestore = isUsingFirestore;
        RemoveListeners();
        _user = null;
        ownWrites.Clear();
        if (string.IsNullOrEmpty(userId))
        {
            Log.Error("Initialize Firestore: the user id is missing; nothing is bound.");
            return;
        }
        if (!isUsingFirestore) return;
        _database = GameCloud.Database;
        if (_database is null)
        {
            Log.Error("Initialize Firestore: no cloud database is configured.");
            return;
        }
        _user = userId;
        _userListener = _database.ListenDocument(_playerCollection, userId, HandleUserDataChanged, OnListenerError);
        ClearServerData();
        BindCatalogueListeners(_database);
    }

    protected override void OnDestroy()
    {
        RemoveListeners();
        base.OnDestroy();
    }

    private void RemoveListeners()
    {
        _userListener?.Remove();
        _userListener = null;
        RemoveCatalogueListeners();
    }

    private static void OnListenerError(CloudException error) => Log.Error("Firestore listener failed: " + error.Message);

    // Player document -----------------------------------------------------------------

    /// <summary>Writes the whole player document; the outcome is logged only. The save layer uses <see cref="WritePlayerRecord"/>.</summary>
    public void SavePlayerData(string playerDataJson)
        => WritePlayerDocument(playerDataJson, static result =>
        {
            if (!result.Committed) Log.Error("Save player data failed: " + result.Error);
        });

    public void WritePlayerDocument(string json, Action<DocumentWriteResult> onComplete)
        => WriteConverted(() => ToPlayerDocumentText(json), "the player record does not convert: ", onComplete);

    /// <summary>Writes the live record as the player document, converted on the calling thread before anything else can change it.</summary>
    public void WritePlayerRecord(PlayerData record, Action<DocumentWriteResult> onComplete)
        => WriteConverted(() => ToPlayerDocumentText(record), "the player record does not serialise: ", onComplete);

    private void WriteConverted(Func<string> convert, string failure, Action<DocumentWriteResult> onComplete)
    {
        if (!_isUsingFirestore || _database is null || _user is null)
        {
            onComplete(DocumentWriteResult.Failure("no player document is bound"));
            return;
        }
        string document;
        try
        {
            document = convert();
        }
        catch (Exception ex) when (ex is Newtonsoft.Json.JsonException or JsonException)
        {
            onComplete(DocumentWriteResult.Failure(failure + ex.Message));
            return;
        }
        var write = new OwnWrite(document);
        ownWrites.Add(write);
        if (ownWrites.Count > RememberedOwnWrites) ownWrites.RemoveAt(0);
        _ = WriteAsync(_database, _user, write, onComplete);
    }

    private async Task WriteAsync(CloudDatabase database, string userId, OwnWrite write, Action<DocumentWriteResult> onComplete)
    {
        try
        {
            var committed = database.SetJsonVersionedAsync(_playerCollection, userId, write.Text);
            // The echo's conversion runs beside the store's write (queued after it, so it never holds the write up).
            write.Echo = Task.Run(() => ConvertEcho(write.Text));
            write.Version = await committed;
        }
        catch (Exception ex)
        {
            // Any failure completes the write, or the save layer would wait for it for the rest of the run.
            ownWrites.Remove(write);
            onComplete(DocumentWriteResult.Failure(ex.Message));
            return;
        }
        onComplete(DocumentWriteResult.Success(write.Version));
    }

    /// <summary>
    /// Reads the player document once. An existing document reaches <see cref="OnPlayerDataChange"/> first, then the
    /// callback; a new player's answer (no text) reaches the callback only. The callback stays stored and hears
    /// every later version too. A failed read calls nothing back.
    /// </summary>
    public void GetPlayerData(Action<string?> onLoadPlayerData)
    {
        if (!_isUsingFirestore) return;
        OnLoadPlayerData = onLoadPlayerData;
        ReadPlayer(result =>
        {
            if (!result.Succeeded)
            {
                Log.Error("Get player data failed: " + result.Error);
                return;
            }
            if (result.Json is not null) Handlers.Raise(OnPlayerDataChange, result.Json);
            Handlers.Raise(OnLoadPlayerData, result.Json);
        });
    }

    /// <summary>The save layer's read: its callback first, so it judges the version before the document's other listeners hear of it.</summary>
    public void ReadPlayerDocument(Action<DocumentReadResult> onComplete)
        => ReadPlayer(result =>
        {
            onComplete(result);
            if (result.Succeeded && result.Json is not null) Handlers.Raise(OnPlayerDataChange, result.Json);
        });

    private void ReadPlayer(Action<DocumentReadResult> onComplete)
    {
        if (!_isUsingFirestore || _database is null || _user is null)
        {
            onComplete(DocumentReadResult.Failure("no player document is bound"));
            return;
        }
        _ = ReadPlayerAsync(_database, _user, onComplete);
    }

    private async Task ReadPlayerAsync(CloudDatabase database, string userId, Action<DocumentReadResult> onComplete)
    {
        DocumentSnapshot snapshot;
        string? json;
        try
        {
            snapshot = await database.GetAsync(_playerCollection, userId);
            json = snapshot.Exists ? FromPlayerDocument(snapshot.Json!) : null;
        }
        catch (Exception ex) when (ex is CloudException or Newtonsoft.Json.JsonException)
        {
            onComplete(DocumentReadResult.Failure(ex.Message));
            return;
        }
        onComplete(DocumentReadResult.Found(json, snapshot.Exists ? snapshot.Version : 0));
    }

    /// <summary>A version of the player document from the listener: to the save layer first, then to the subscribers.</summary>
    private void HandleUserDataChanged(DocumentSnapshot snapshot)
    {
        if (!snapshot.Exists || snapshot.Id != _user) return;
        var own = FindOwnWrite(snapshot.Json!);
        string json;
        try
        {
            json = own is not null && own.Text == snapshot.Json && own.Echo is { IsCompleted: true, Result: { } converted }
                ? converted
                : FromPlayerDocument(snapshot.Json!);
        }
        catch (Newtonsoft.Json.JsonException ex)
        {
            Log.Error("Player document does not read: " + ex.Message);
            return;
        }
        if (own is not null && own.Version == 0) own.Version = snapshot.Version;
        Handlers.Raise(PlayerDocumentChanged, new PlayerDocumentSnapshot(json, snapshot.Version, own is not null));
        Handlers.Raise(OnPlayerDataChange, json);
        Handlers.Raise(OnLoadPlayerData, json);
    }

    // A text that does not convert is left to the listener, which reports it.
    private static string? ConvertEcho(string documentJson)
    {
        try
        {
            return FromPlayerDocument(documentJson);
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return null;
        }
    }

    private OwnWrite? FindOwnWrite(string documentJson)
    {
        // Our texts are stored as given, so an echo is found by text first; other forms are compared as JSON.
        foreach (var write in ownWrites)
            if (string.Equals(documentJson, write.Text, StringComparison.Ordinal)) return write;
        foreach (var write in ownWrites)
            if (SameDocument(documentJson, write.Text)) return write;
        return null;
    }

    private static bool SameDocument(string a, string b)
    {
        if (string.Equals(a, b, StringComparison.Ordinal)) return true;
        try
        {
            return JsonNode.DeepEquals(JsonNode.Parse(a), JsonNode.Parse(b));
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The save layer's player JSON as the stored document: every key but PurchasedItemList.</summary>
    internal static JsonObject ToPlayerDocument(string playerDataJson)
    {
        var record = CloudJson.Deserialize<FirestorePlayerData>(playerDataJson);
        return JsonNode.Parse(CloudJson.Serialize(record))!.AsObject();
    }

    /// <summary>
    /// <see cref="ToPlayerDocument"/> as the text the store keeps, in one Newtonsoft pass each way: its compact
    /// output is already the stored form unless it holds escapes or non-ASCII text, which the store's writer may spell otherwise.
    /// </summary>
    internal static string ToPlayerDocumentText(string playerDataJson)
    {
        var text = CloudJson.Serialize(CloudJson.Deserialize<FirestorePlayerData>(playerDataJson));
        return StoredJson.IsStoredForm(text) ? text : JsonNode.Parse(text)!.ToJsonString(storeTextOptions);
    }

    /// <summary>
    /// The record as the text <see cref="ToPlayerDocumentText(string)"/> makes of its JSON, written in one pass
    /// when the stored record pairs with the game record (a test holds that it does), else through its JSON.
    /// </summary>
    internal static string ToPlayerDocumentText(PlayerData record)
    {
        var writer = storedPlayerWriter.Value.Writer;
        if (writer is null) return ToPlayerDocumentText(DataJson.Serialize(record));
        using var text = new StringWriter(new System.Text.StringBuilder(64 * 1024), System.Globalization.CultureInfo.InvariantCulture);
        writer.Serialize(text, record, typeof(PlayerData));
        var document = text.ToString();
        return StoredJson.IsStoredForm(document) ? document : JsonNode.Parse(document)!.ToJsonString(storeTextOptions);
    }

    /// <summary>Why the one-pass writer of player documents is not in use; null when it is.</summary>
    internal static string? StoredPlayerWriterProblem => storedPlayerWriter.Value.Problem;

    private static readonly Lazy<(Newtonsoft.Json.JsonSerializer? Writer, string? Problem)> storedPlayerWriter = new(() =>
    {
        var writer = StoredRecordJson.TryCreate(typeof(PlayerData), typeof(FirestorePlayerData), out var problem);
        if (writer is null) Log.Warning("Player documents are converted through their JSON: " + problem);
        return (writer, problem);
    });

    /// <summary>The stored document as the save layer's JSON, keys in the record's order.</summary>
    internal static string FromPlayerDocument(string documentJson)
        => CloudJson.Serialize(CloudJson.Deserialize<FirestorePlayerData>(documentJson));

    private sealed class OwnWrite
    {
        public OwnWrite(string text) => Text = text;

        public string Text { get; }

        public long Version { get; set; }

        /// <summary>The save layer's JSON of this text, converted off the loop while the write is under way.</summary>
        public Task<string?>? Echo { get; set; }
    }
}
