using Nettlerun.Engine;
using Newtonsoft.Json;

namespace Nettlerun.Game.Core;

/// <summary>
/// Saves the whole player record as one document and loads the catalogue, then the player record.
/// A save reports success only once the store has committed it; one write is in flight at a time and saves
/// asked for meanwhile are merged into one write of the latest record. Echoes of our own writes and older
/// versions never replace the record in memory; a newer version written elsewhere does.
/// </summary>
public static class SaveManager
{
    private const int RememberedVersions = 8;

    private static readonly Queue<string> seenVersions = new();
    private static IPlayerDocumentStore? store;
    private static bool writeInFlight;
    private static bool savePending;
    private static bool playerLoaded;
    private static long knownRevision;

    // The newest version from elsewhere that arrived while it could not be judged (before the first load, or
    // while a write of ours was on its way).
    private static PlayerDocumentSnapshot? heldVersion;

    // Counts attaches, so answers to requests made before the latest one are recognised and ignored.
    private static int attachCount;

    /// <summary>Raised once per committed write of the player document.</summary>
    public static event Action? SaveGameSuccess;

    /// <summary>Raised when a save asked for writes nothing or its write fails; the record stays in memory for the next save.</summary>
    public static event Action<string>? SaveGameFailure;

    /// <summary>Raised at the end of every successful player load and for every newer version written elsewhere; true for a new player.</summary>
    public static event Action<bool>? LoadGameSuccess;

    /// <summary>Raised when a load cannot complete, so the caller can offer a retry.</summary>
    public static event Action<string>? LoadGameFailure;

    public static IPlayerDocumentStore? Store => store;

    /// <summary>A write has been handed to the store and has not completed yet.</summary>
    public static bool IsWriting => writeInFlight;

    /// <summary>A write is on its way or a later save waits behind it; quitting now would lose them.</summary>
    public static bool HasUnsavedWork => writeInFlight || savePending;

    /// <summary>The latest write failed, so the stored record is older than the one in memory until a save succeeds.</summary>
    public static bool LastWriteFailed { get; private set; }

    /// <summary>Connects the save layer to a database client (null disconnects) and forgets the previous account's versions.</summary>
    public static void Attach(IPlayerDocumentStore? newStore)
    {
        if (store is not null) store.PlayerDocumentChanged -= OnPlayerDocumentChanged;
        store = newStore;
        writeInFlight = false;
        savePending = false;
        playerLoaded = false;
        knownRevision = 0;
        heldVersion = null;
        LastWriteFailed = false;
        attachCount++;
        seenVersions.Clear();
        if (store is not null) store.PlayerDocumentChanged += OnPlayerDocumentChanged;
    }

    // Save ----------------------------------------------------------------------------

    /// <summary>Writes the whole live record; while a write is in flight the latest record is written after it.</summary>
    public static void SaveData()
    {
        if (store is null)
        {
            Log.Warning("Save Data: no cloud database client; nothing written.");
            Handlers.Raise(SaveGameFailure, "no cloud database client");
            return;
        }
        if (!playerLoaded)
        {
            // Before the load the record in memory is not the player's: writing it would replace the stored one.
            Log.Warning("Save Data: the player record has not been loaded yet; nothing written.");
            Handlers.Raise(SaveGameFailure, "the player record has not been loaded");
            return;
        }
        if (writeInFlight)
        {
            savePending = true;
            return;
        }
        WriteNow(store);
    }

    private static void WriteNow(IPlayerDocumentStore target)
    {
        writeInFlight = true;
        savePending = false;
        var attached = attachCount;
        target.WritePlayerRecord(DataManager.GetPlayerData(), result => OnWriteComplete(target, attached, result));
    }

    private static void OnWriteComplete(IPlayerDocumentStore target, int attached, DocumentWriteResult result)
    {
        // Attached again meanwhile (another account, even through the same client): this write is not the new
        // account's, and its answer must not touch the new account's state.
        if (target != store || attached != attachCount) return;
        writeInFlight = false;
        LastWriteFailed = !result.Committed;
        if (result.Committed)
        {
            if (result.Revision > knownRevision) knownRevision = result.Revision;
            // A listener that throws must not stop the next save (merged behind this one) from being written.
            Handlers.Raise(SaveGameSuccess);
        }
        else
        {
            // The record stays in memory; the next save writes it again.
            Log.Error("Save Data failed: " + (result.Error ?? "unknown error"));
            Handlers.Raise(SaveGameFailure, result.Error ?? "unknown error");
        }
        if (playerLoaded) ApplyHeldVersion();
        if (savePending && store is not null && !writeInFlight) WriteNow(store);
    }

    // Load ----------------------------------------------------------------------------

    /// <summary>Loads the catalogue, then the player record, and raises <see cref="LoadGameSuccess"/> or <see cref="LoadGameFailure"/>.</summary>
    public static void LoadData()
    {
        Log.Info("Load Data!!");
        if (store is null)
        {
            Fail("no cloud database client");
            return;
        }
        var target = store;
        var attached = attachCount;
        target.ReadCatalogue(result => OnLoadServerSuccess(target, attached, result));
    }

    private static void OnLoadServerSuccess(IPlayerDocumentStore target, int attached, DocumentReadResult result)
    {
        if (target != store || attached != attachCount) return;
        if (!result.Succeeded)
        {
            Fail("catalogue read failed: " + result.Error);
            return;
        }
        if (string.IsNullOrEmpty(result.Json))
        {
            Fail("the catalogue is empty");
            return;
        }
        try
        {
            DataManager.SetServerData(DataJson.Deserialize<ServerData>(result.Json));
        }
        catch (JsonException ex)
        {
            Log.Error("xxx server load error 1 : " + ex.Message);
            Fail("the catalogue does not parse");
            return;
        }
        Log.Info("Set Server Data");
        target.ReadPlayerDocument(r => OnLoadPlayerSuccess(target, attached, r));
    }

    private static void OnLoadPlayerSuccess(IPlayerDocumentStore target, int attached, DocumentReadResult result)
    {
        if (target != store || attached != attachCount) return;
        if (!result.Succeeded)
        {
            Fail("player read failed: " + result.Error);
            return;
        }
        bool isNewUser = string.IsNullOrEmpty(result.Json);
        string? json = result.Json;
        long revision = result.Revision;
        // A version from elsewhere that arrived while the read was on its way may be newer than what it read.
        if (heldVersion is { } held && !writeInFlight)
        {
            heldVersion = null;
            if (held.Revision > revision)
            {
                json = held.Json;
                revision = held.Revision;
                isNewUser = false;
            }
        }
        // A reload never rolls back: only a version newer than what memory holds, with no write of ours under way, replaces it.
        bool newer = revision > knownRevision;
        bool replaces = !playerLoaded || (newer && !writeInFlight);
        if (!isNewUser && replaces)
        {
            try
            {
                DataManager.SetPlayerData(DataJson.Deserialize<PlayerData>(json!));
            }
            catch (JsonException ex)
            {
                Log.Error("Player load error : " + ex.Message);
                Fail("the player document does not parse");
                return;
            }
        }
        if (!isNewUser) Remember(json!);
        if (!isNewUser && newer && !replaces) Hold(new PlayerDocumentSnapshot(json, revision, IsOwnWrite: false));
        else if (revision > knownRevision) knownRevision = revision;
        playerLoaded = true;
        Log.Info("On Load Game Success!");
        Handlers.Raise(LoadGameSuccess, isNewUser);
    }

    private static void Fail(string reason)
    {
        Log.Error("Load Data failed: " + reason);
        Handlers.Raise(LoadGameFailure, reason);
    }

    // Live versions -------------------------------------------------------------------

    private static void OnPlayerDocumentChanged(PlayerDocumentSnapshot snapshot)
    {
        if (string.IsNullOrEmpty(snapshot.Json)) return;
        Remember(snapshot.Json);
        if (snapshot.Revision <= knownRevision) return;
        // Before the first load, or while a write of ours is on its way, a version from elsewhere cannot be judged
        // yet: the load or the write's outcome decides whether it is still the newest.
        if (!playerLoaded || (writeInFlight && !snapshot.IsOwnWrite))
        {
            if (!snapshot.IsOwnWrite) Hold(snapshot);
            return;
        }
        knownRevision = snapshot.Revision;
        // Our own write: memory is at least as new as what we wrote.
        if (snapshot.IsOwnWrite) return;
        Apply(snapshot);
    }

    private static void Hold(PlayerDocumentSnapshot snapshot)
    {
        if (heldVersion is null || snapshot.Revision > heldVersion.Value.Revision) heldVersion = snapshot;
    }

    /// <summary>Once our write has an outcome: a held version newer than what the write committed replaces the record.</summary>
    private static void ApplyHeldVersion()
    {
        if (heldVersion is not { } held) return;
        heldVersion = null;
        if (held.Revision <= knownRevision) return;
        knownRevision = held.Revision;
        Apply(held);
    }

    private static void Apply(PlayerDocumentSnapshot snapshot)
    {
        PlayerData record;
        try
        {
            record = DataJson.Deserialize<PlayerData>(snapshot.Json!);
        }
        catch (JsonException ex)
        {
            Log.Error("Player update error : " + ex.Message);
            return;
        }
        DataManager.SetPlayerData(record);
        Handlers.Raise(LoadGameSuccess, false);
    }

    /// <summary>
    /// Puts a player document text in the store and then calls updateInfo. A version the save layer has already
    /// judged (applied, or dropped as an echo or an older one) is not applied again; updateInfo still runs.
    /// </summary>
    public static void UpdatePlayerData(string? json, Action? updateInfo)
    {
        if (string.IsNullOrEmpty(json)) return;
        if (!WasSeen(json))
        {
            try
            {
                DataManager.SetPlayerData(DataJson.Deserialize<PlayerData>(json));
            }
            catch (JsonException ex)
            {
                Log.Error("Player update error : " + ex.Message);
                return;
            }
        }
        updateInfo?.Invoke();
    }

    /// <summary>Replaces the catalogue with the text and then calls updateInfo; an absent, empty or broken text changes nothing.</summary>
    public static void UpdateServerData(string? json, Action? updateInfo)
    {
        if (string.IsNullOrEmpty(json)) return;
        try
        {
            DataManager.SetServerData(DataJson.Deserialize<ServerData>(json));
        }
        catch (JsonException ex)
        {
            Log.Error("Server update error : " + ex.Message);
            return;
        }
        updateInfo?.Invoke();
    }

    private static void Remember(string json)
    {
        if (WasSeen(json)) return;
        if (seenVersions.Count == RememberedVersions) seenVersions.Dequeue();
        seenVersions.Enqueue(json);
    }

    private static bool WasSeen(string json)
    {
        foreach (var seen in seenVersions)
            if (ReferenceEquals(seen, json) || string.Equals(seen, json, StringComparison.Ordinal)) return true;
        return false;
    }

    // Append-only records -----------------------------------------------------------------

    /// <summary>Sends one purchase record, with the player's public id and name, to the purchase collection.</summary>
    public static void SaveIAPTransactionData(IAPTransactionData transaction)
    {
        if (store is null)
        {
            Log.Warning("Save IAP transaction: no cloud database client.");
            return;
        }
        store.AddIAPTransaction(transaction, DataManager.GetUserId(), DataManager.GetPlayerName());
    }

    /// <summary>Sends one match record to the match history; onMatchRecorded gets the new document's id, onFailed the error.</summary>
    public static void SaveMatchHistory(MatchHistoryData matchHistory, Action<string>? onMatchRecorded, Action<string>? onFailed = null)
    {
        if (store is null)
        {
            Log.Warning("Save match history: no cloud database client.");
            onFailed?.Invoke("no cloud database client");
            return;
        }
        store.AddMatchHistory(matchHistory, result =>
        {
            if (result.Committed && result.DocumentId is not null)
            {
                onMatchRecorded?.Invoke(result.DocumentId);
                return;
            }
            Log.Error("Save match history failed: " + (result.Error ?? "no document id"));
            onFailed?.Invoke(result.Error ?? "no document id");
        });
    }
}
