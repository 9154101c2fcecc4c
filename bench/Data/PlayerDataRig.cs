using Nettlerun.Cloud;
using Nettlerun.Common;
using Nettlerun.Engine;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;

namespace Nettlerun.Bench.Data;

/// <summary>
/// The game's data path on the embedded store, as the game wires it: cloud services over a temp data folder,
/// the packaged catalogue published by the upload tools, a signed-in guest, the database client bound and the
/// save layer attached. The headless loop is ticked back to back, so a measurement holds the layer's work and
/// the loop's own cost per frame, not the wait for the next frame of a paced window.
/// </summary>
public sealed class PlayerDataRig : IDisposable
{
    private const string AdminKey = "bench-admin-key";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "nettlerun-bench-data-" + Guid.NewGuid().ToString("N"));
    private readonly string? previousDataDir = Environment.GetEnvironmentVariable(AppDataFolder.OverrideVariable);

    public PlayerDataRig()
    {
        Log.Enabled = false;
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable(AppDataFolder.OverrideVariable, folder);
        Services = CloudServices.Create(new CloudOptions { DataFolder = folder, AdminKey = AdminKey });
        GameCloud.Use(Services);
        Host = new HeadlessHost();
        Host.Runtime.MakeCurrent();

        var content = ContentScenes.InstallContent();
        var report = new CatalogueUploader(Services.AdminDatabase(AdminKey)).UploadCatalogueAsync(content).GetAwaiter().GetResult();
        if (report.Failed.Count > 0) throw new InvalidOperationException("Catalogue upload failed: " + string.Join("; ", report.Failed));

        Task<AuthUser>? signIn = null;
        Host.Runtime.SyncContext.Post(_ => signIn = Services.Auth.SignInAnonymouslyAsync(), null);
        Require(() => signIn is { IsCompleted: true }, "guest sign-in");
        var user = signIn!.Result;

        Firestore = VTFirebaseFirestore.Instance;
        Host.Runtime.SyncContext.Post(_ => Firestore.Initialize(true, user.UserId), null);
        Host.Step(2);
        SaveManager.Attach(Firestore);
        SaveManager.SaveGameSuccess += OnSaved;
        SaveManager.LoadGameSuccess += OnLoaded;
        SaveManager.LoadGameFailure += OnLoadFailed;
        Firestore.PlayerDocumentChanged += OnEcho;

        Record = FullPlayerRecord.Build(user.UserId, "BENCH001");
        DataManager.SetPlayerData(Record);
        // The first load finds a new player (the record stays) and fills the catalogue; the first save creates
        // the document, which the next load reads.
        LoadAndWait();
        SaveAndWait();
        LoadAndWait();
        // The listeners' first deliveries (catalogue, own echo) are behind us before anything is measured.
        Host.StepUntil(() => false, TimeSpan.FromMilliseconds(200));
    }

    public CloudServices Services { get; }

    public HeadlessHost Host { get; }

    public VTFirebaseFirestore Firestore { get; }

    public PlayerData Record { get; }

    public int Saves { get; private set; }

    public int Loads { get; private set; }

    public int Echoes { get; private set; }

    public string? LoadFailure { get; private set; }

    /// <summary>Changes the record, calls SaveData inside a frame and ticks until the store has confirmed the commit.</summary>
    public void SaveAndWait()
    {
        int target = Saves + 1;
        Record.Coin++;
        Host.Runtime.SyncContext.Post(static _ => SaveManager.SaveData(), null);
        Spin(() => Saves >= target, "save");
    }

    /// <summary>As <see cref="SaveAndWait"/>, then also until the store's echo of that write has been handled.</summary>
    public void SaveAndWaitForEcho()
    {
        int echoes = Echoes + 1;
        SaveAndWait();
        Spin(() => Echoes >= echoes, "echo");
    }

    /// <summary>Loads catalogue and player from a fresh attach (so the player record is parsed, as at start-up) inside a frame.</summary>
    public void LoadAndWait()
    {
        int target = Loads + 1;
        Host.Runtime.SyncContext.Post(_ =>
        {
            SaveManager.Attach(Firestore);
            SaveManager.LoadData();
        }, null);
        Spin(() => Loads >= target, "load");
    }

    private void OnSaved() => Saves++;

    private void OnLoaded(bool isNewUser) => Loads++;

    private void OnLoadFailed(string reason) => LoadFailure = reason;

    private void OnEcho(PlayerDocumentSnapshot snapshot) => Echoes++;

    // Back-to-back frames: the awaited store work finishes on pool threads while the loop keeps turning.
    private void Spin(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            if (LoadFailure is not null) throw new InvalidOperationException("Load failed: " + LoadFailure);
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The " + what + " never completed.");
            Host.Runtime.Tick(Host.FrameDelta);
        }
    }

    private void Require(Func<bool> condition, string what)
    {
        if (!Host.StepUntil(condition, Patience)) throw new TimeoutException("The " + what + " never completed.");
    }

    public void Dispose()
    {
        SaveManager.SaveGameSuccess -= OnSaved;
        SaveManager.LoadGameSuccess -= OnLoaded;
        SaveManager.LoadGameFailure -= OnLoadFailed;
        Firestore.PlayerDocumentChanged -= OnEcho;
        SaveManager.Attach(null);
        GameCloud.Reset();
        DataManager.SetPlayerData(new PlayerData());
        DataManager.SetServerData(new ServerData());
        Services.Dispose();
        Environment.SetEnvironmentVariable(AppDataFolder.OverrideVariable, previousDataDir);
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
