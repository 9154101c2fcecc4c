/*
 * Tests engine-side services on a HeadlessHost: the VTSingleton base class, the connectivity
 * watcher, the log file writer and the country look-up. Frames pass when a test steps the host,
 * and scene loads, destruction and coroutines are checked after such steps. Network, Lookup,
 * LookupTimeout and the connectivity events are static, so tests that change them put them back in
 * a finally block; otherwise the next test would inherit them.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Tests.Core;

public sealed class TestService : VTSingleton<TestService> { }

/// <summary>Reads the accessor from its own creation hook before the base runs, as a scene search would.</summary>
public sealed class EagerService : VTSingleton<EagerService>
{
    public EagerService? SeenInAwake;

    protected override void Awake()
    {
        // Must come before base.Awake. The accessor then has to find this copy by itself, which is
        // the path under test.
        SeenInAwake = Instance;
        base.Awake();
    }
}

public class SingletonAndServicesTests
{
    private readonly HeadlessHost host = new();

    public SingletonAndServicesTests()
    {
        host.Runtime.Scenes.Catalogue.Register("Next", _ => { });
        // Loading this scene creates a second TestService, standing for a copy placed in a later
        // scene.
        host.Runtime.Scenes.Catalogue.Register("WithCopy", _ => new GameObject("copy").AddComponent<TestService>());
    }

    [Fact]
    public void Instance_creates_one_object_named_after_the_type_and_it_survives_scene_loads()
    {
        var first = TestService.Instance;
        Assert.Same(first, TestService.Instance);
        Assert.Equal(typeof(TestService).FullName, first.GameObject.Name);
        Assert.Single(Objects.FindObjectsOfType<TestService>());

        host.Runtime.Scenes.LoadScene("Next");
        // The load takes effect during the step, so the survival checks make sense only after it.
        host.Step();
        Assert.Same(first, TestService.Instance);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void Of_two_copies_the_first_to_be_created_stays_and_the_other_object_goes_with_everything_on_it()
    {
        var a = new GameObject("a").AddComponent<TestService>();
        var bObject = new GameObject("b");
        // An unrelated component shares the object with the second copy. Its destruction shows
        // that the whole object goes, not just the extra TestService.
        var other = bObject.AddComponent<InternetConnection>();
        bObject.AddComponent<TestService>();
        host.Step();

        Assert.Same(a, TestService.Instance);
        Assert.True(bObject.IsDestroyed);
        Assert.True(other.IsDestroyed);
    }

    [Fact]
    public void A_later_scenes_copy_destroys_itself()
    {
        var first = TestService.Instance;
        host.Runtime.Scenes.LoadScene("WithCopy");
        // Two frames leave room for the scene to load and then for its copy to be removed.
        host.Step(2);
        Assert.Same(first, TestService.Instance);
        Assert.Single(Objects.FindObjectsOfType<TestService>());
    }

    [Fact]
    public void A_copy_found_before_its_creation_hook_ran_is_kept_but_not_marked_to_survive()
    {
        var eager = new GameObject("scene copy").AddComponent<EagerService>();
        Assert.Same(eager, eager.SeenInAwake);
        Assert.Same(eager, EagerService.Instance);

        host.Runtime.Scenes.LoadScene("Next");
        host.Step();
        // Having been found by the accessor first, this copy was never marked to survive, so the
        // scene load takes it away. The next read of Instance must create a live one instead of
        // returning the destroyed reference.
        Assert.True(eager.IsDestroyed);
        var replacement = EagerService.Instance;
        Assert.NotSame(eager, replacement);
        Assert.False(replacement.IsDestroyed);
    }

    /// <summary>
    /// Both connection properties follow Online, which a test controls. A connect request is only
    /// counted and never brings the room online by itself.
    /// </summary>
    private sealed class FakeRoom : IRoomConnection
    {
        public bool Online;
        public int ConnectRequests;
        public bool IsConnectedAndReady => Online;
        public bool IsConnected => Online;
        public void ConnectUsingSettings() => ConnectRequests++;
        public event Action? ConnectedToServer;
        public event Action? DisconnectedFromServer;
        /// <summary>
        /// The state changes before the event is raised, so a handler that reads it sees the new
        /// value.
        /// </summary>
        public void RaiseDisconnected() { Online = false; DisconnectedFromServer?.Invoke(); }
        public void RaiseConnected() { Online = true; ConnectedToServer?.Invoke(); }
    }

    [Fact]
    public void Connectivity_checks_once_per_request_repeats_while_online_and_stops_after_a_disconnect()
    {
        var room = new FakeRoom { Online = true };
        InternetConnection.Network = room;
        int connected = 0, disconnected = 0;
        void OnConnected() => connected++;
        void OnDisconnected() => disconnected++;
        InternetConnection.Connected += OnConnected;
        InternetConnection.Disconnected += OnDisconnected;
        try
        {
            host.FrameDelta = 0.25f;
            var watcher = new GameObject("net").AddComponent<InternetConnection>();
            watcher.alwaysCheckWhenConnect = true;
            watcher.internetCheckTimer = 10f;
            host.Step();
            watcher.CheckInternetConnection();
            watcher.CheckInternetConnection();
            // Two requests in a row give one event, not two.
            Assert.Equal(1, connected);

            // 120 frames of 0.25 s make 30 s, and a 10 s timer repeats about three times on top of
            // the first event. The range leaves room for frame rounding.
            host.Step(120);                   // 30 s online: about three repeats
            Assert.InRange(connected, 3, 5);

            room.RaiseDisconnected();
            // Taken after the disconnect: another 30 s must add nothing, which proves that the
            // repeating check has stopped.
            int atDisconnect = connected;
            host.Step(120);
            Assert.Equal(atDisconnect, connected);
            Assert.Equal(1, disconnected);

            watcher.CheckInternetConnection(); // offline: asks to connect, raises nothing
            Assert.Equal(atDisconnect, connected);
            Assert.True(room.ConnectRequests >= 2);
            room.RaiseConnected();
            Assert.Equal(atDisconnect + 1, connected);
        }
        finally
        {
            InternetConnection.Connected -= OnConnected;
            InternetConnection.Disconnected -= OnDisconnected;
            InternetConnection.Network = null;
        }
    }

    [Fact]
    public void Log_lines_go_to_the_file_of_their_level_with_emails_masked()
    {
        // A fresh name per run keeps old files out, since the checks depend on the exact content
        // and on one file being absent.
        var folder = Path.Combine(Path.GetTempPath(), "nettlerun-log-" + Guid.NewGuid().ToString("N"));
        var writer = new GameObject("log").AddComponent<LogFileWriter>();
        writer.filepath = folder;
        // Logged before the first step, when the writer has not started yet, so it must not reach
        // the file.
        Log.Warning("before start");
        host.Step();
        try
        {
            Log.Warning("low on coins for rin@example.com");
            Log.Info("plain");
            Log.Error("bad");
            // An assertion that holds writes nothing; one that fails goes to the general log, as
            // checked below.
            Log.Assert(true, "holds");
            Log.Assert(false, "assumption broken");

            var warning = File.ReadAllText(folder + "/WarningLog.txt");
            Assert.DoesNotContain("before start", warning);
            // Anchored at both ends, so the file must hold this one line after its bracketed
            // prefix. Of the address only the first and last letters remain, with asterisks
            // between.
            Assert.Matches(@"^\[[^\]]+\] low on coins for r\*+m\r?\n$", warning);
            var log = File.ReadAllText(folder + "/Log.txt");
            Assert.Contains("plain", log);
            Assert.Contains("assumption broken", log);
            Assert.DoesNotContain("holds", log);
            Assert.Contains("bad", File.ReadAllText(folder + "/ErrorLog.txt"));
            Assert.False(File.Exists(folder + "/ExceptionLog.txt"));
        }
        finally
        {
            // The writer must be gone before its folder is deleted, and the step lets the
            // destruction happen.
            Objects.Destroy(writer.GameObject);
            host.Step();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The code matches in either case. An unknown or empty code leaves the country null.
    /// </summary>
    [Theory]
    [InlineData("ID", "Indonesia")]
    [InlineData("id", "Indonesia")]
    [InlineData("ZZ", null)]
    [InlineData("", null)]
    public void Country_look_up_names_the_country_of_the_devices_code(string code, string? country)
    {
        IpApiDataManager.ipApiData = null;
        IpApiDataManager.Lookup = new Nettlerun.Game.Cloud.CountryGeolocation(() => code);
        try
        {
            var routine = IpApiDataManager.GetCountry();
            // The coroutine is driven by hand here, without a host.
            while (routine.MoveNext()) { }   // the stand-in answers at once
            Assert.Equal(country, IpApiDataManager.ipApiData?.Country);
        }
        finally
        {
            IpApiDataManager.Lookup = null;
            IpApiDataManager.ipApiData = null;
        }
    }

    [Fact]
    public void A_country_look_up_that_never_answers_ends_with_the_country_unknown()
    {
        IpApiDataManager.ipApiData = null;
        IpApiDataManager.Lookup = new SilentLookup();
        // Kept short so the test ends quickly. StepUntil allows 5 s, so a look-up that ignored the
        // timeout fails the test instead of hanging it.
        IpApiDataManager.LookupTimeout = TimeSpan.FromMilliseconds(50);
        try
        {
            var runner = new GameObject("runner").AddComponent<TestBehaviour>();
            bool ended = false;
            runner.StartCoroutine(Then(IpApiDataManager.GetCountry(), () => ended = true));
            Assert.True(host.StepUntil(() => ended, TimeSpan.FromSeconds(5)));
            Assert.Null(IpApiDataManager.ipApiData);
        }
        finally
        {
            IpApiDataManager.Lookup = null;
            IpApiDataManager.LookupTimeout = TimeSpan.FromSeconds(10);
        }
    }

    private static System.Collections.IEnumerator Then(System.Collections.IEnumerator routine, Action done)
    {
        // Yielding the inner routine makes the runner finish it first, so done marks its true end.
        yield return routine;
        done();
    }

    private sealed class SilentLookup : ICountryLookup
    {
        /// <summary>
        /// Nothing ever completes this task source, so the task stays pending and only the timeout
        /// can end the look-up.
        /// </summary>
        public Task<string?> GetGeolocationJsonAsync() => new TaskCompletionSource<string?>().Task;
    }

    private sealed class TestBehaviour : Behaviour { }

    [Fact]
    public void Country_look_up_without_an_answer_leaves_the_country_unknown()
    {
        IpApiDataManager.ipApiData = null;
        IpApiDataManager.Lookup = null;
        var routine = IpApiDataManager.GetCountry();
        // With no look-up set, the routine must still run to its end without throwing.
        while (routine.MoveNext()) { }
        Assert.Null(IpApiDataManager.ipApiData);
        // Pins Survival to the number 3, so reordering the enum's members fails here.
        Assert.Equal(GameMode.Modes.Survival, (GameMode.Modes)3);
    }
}
