/*
 * Checks where remote configuration values come from and how the typed getters convert them.
 * Publish writes the configuration document with admin access, FetchAsync reads it through the
 * service, and the origin in the result says whether the values are remote, cached or default. A
 * successful fetch also leaves a copy in the data folder, which a new service can use when the
 * store is out of reach. The fixture owns the store, the folder and the loop, and is made afresh
 * for each test.
 */
using System.Text.Json.Nodes;

namespace Nettlerun.Cloud.Tests;

public sealed class RemoteConfigTests : IDisposable
{
    private readonly ServicesFixture f = new();

    public void Dispose() => f.Dispose();

    private RemoteConfigService Config => f.Services.RemoteConfig;

    private Task Publish(JsonObject values) =>
        f.Services.AdminDatabase(StoreFixture.AdminKey).SetAsync(CollectionNames.RemoteConfig, RemoteConfigService.DocumentId, values);

    [Fact]
    public async Task Without_a_configuration_document_a_fetch_is_remote_and_getters_fall_back()
    {
        Config.SetDefaults(new Dictionary<string, object?> { ["daily_reward_data"] = "{}", ["max_bots"] = 3 });
        await Config.InitializeAsync();
        // Configuration needs no player: the service reports itself signed in while Auth has no
        // current user.
        Assert.True(Config.IsServicesSignedIn);
        Assert.Null(f.Services.Auth.CurrentUser);

        var result = await Config.FetchAsync();
        // The store answered that there is no document, which still counts as a remote fetch.
        // Default is kept for a store that can't be reached.
        Assert.Equal(ConfigOrigin.Remote, result.Origin);
        // A key with neither value nor default gives false or an empty string. A default set
        // beforehand comes next, as with 3 for max_bots, and the caller's own fallback serves an
        // unknown key, as with 7.
        Assert.False(Config.GetBool("app_live"));
        Assert.Equal("", Config.GetString("app_version"));
        Assert.Equal("{}", Config.GetJson("daily_reward_data"));
        Assert.Equal(3, Config.GetLong("max_bots"));
        Assert.Equal(7, Config.GetLong("unknown", 7));
    }

    [Fact]
    public async Task Typed_getters_read_the_fetched_document()
    {
        // Values are stored both as native JSON types and as text, because the getters are
        // expected to accept either form where it converts.
        await Publish(new JsonObject
        {
            ["app_live"] = true,
            ["app_version"] = "12",
            ["flag_text"] = "TRUE",
            ["count"] = 42,
            ["count_text"] = "43",
            ["ratio"] = 0.25,
            ["daily_reset_time"] = new JsonObject { ["hour"] = 4, ["minute"] = 0, ["seconds"] = 0 },
            ["daily_reward_data"] = "{\"days\":[1,2]}",
        });
        Assert.Equal(ConfigOrigin.Remote, (await Config.FetchAsync()).Origin);
        Assert.True(Config.GetBool("app_live"));
        Assert.True(Config.GetBool("flag_text"));
        Assert.Equal("12", Config.GetString("app_version"));
        Assert.Equal(42, Config.GetLong("count"));
        Assert.Equal(43, Config.GetLong("count_text"));
        Assert.Equal(0.25, Config.GetDouble("ratio"));
        Assert.Equal(42.0, Config.GetDouble("count"));
        // An object is returned as compact JSON text, while a string that already holds JSON comes
        // back as it is, without a second layer of quotes.
        Assert.Equal("""{"hour":4,"minute":0,"seconds":0}""", Config.GetJson("daily_reset_time"));
        Assert.Equal("""{"days":[1,2]}""", Config.GetJson("daily_reward_data"));
        // A boolean does not convert to a number, so the getter returns the caller's fallback of 5
        // even though the key exists.
        Assert.Equal(5, Config.GetLong("app_live", 5));
    }

    [Fact]
    public async Task An_unreachable_store_gives_cached_values_after_a_good_fetch_and_defaults_before()
    {
        // A separate fixture is used so that its folder has no cached copy. With the store
        // disposed, only the defaults remain and the result carries the error.
        using (var fresh = new ServicesFixture())
        {
            fresh.Services.Dispose();
            var result = await fresh.Services.RemoteConfig.FetchAsync();
            Assert.Equal(ConfigOrigin.Default, result.Origin);
            Assert.Equal(CloudErrorCode.Unavailable, result.Error!.Code);
        }

        await Publish(new JsonObject { ["app_live"] = true, ["app_version"] = "3" });
        await Config.FetchAsync();
        Assert.True(File.Exists(Path.Combine(f.DataFolder, RemoteConfigService.CacheFileName)));

        // Next run, offline: a new service over the same folder reads the copy.
        f.Services.Documents.Dispose();
        var offline = new RemoteConfigService(f.Services.Database, f.DataFolder);
        Assert.Equal(ConfigOrigin.Cached, (await offline.FetchAsync()).Origin);
        Assert.True(offline.GetBool("app_live"));
        Assert.Equal("3", offline.GetString("app_version"));
    }

    [Fact]
    public async Task Every_subscriber_hears_every_fetch_on_the_loop()
    {
        var title = new List<(ConfigOrigin, bool)>();
        var dailyReset = new List<ConfigOrigin>();
        // Two handlers stand for independent subscribers. After two fetches each must have two
        // entries, which shows that neither replaces the other and that a repeated fetch is
        // announced again.
        Config.FetchCompleted += r => title.Add((r.Origin, ManualContext.IsPumping));
        Config.FetchCompleted += r => dailyReset.Add(r.Origin);
        await ContextScope.Call(f.Loop, () => Config.FetchAsync());
        await ContextScope.Call(f.Loop, () => Config.FetchAsync());
        await f.Loop.PumpUntil(() => title.Count == 2 && dailyReset.Count == 2);
        Assert.All(title, t => Assert.Equal((ConfigOrigin.Remote, true), t));
    }
}
