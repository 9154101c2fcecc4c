/*
 * Tests the database facade that takes its caller from the current sign-in, so the tests pass no
 * identity. The same calls are made before sign-in, while signed in and after sign-out to show
 * that rights follow the session. Other tests cover text that is not a valid document, delivery of
 * listener callbacks on the loop, and the key needed for the admin database.
 */
namespace Nettlerun.Cloud.Tests;

public sealed class CloudDatabaseTests : IDisposable
{
    private readonly ServicesFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public async Task The_database_acts_as_whoever_is_signed_in()
    {
        // Unix file modes do not exist on Windows. Elsewhere the data folder must be open to its
        // owner alone, which is mode 700.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(f.DataFolder));
        }
        var db = f.Services.Database;
        var before = await Assert.ThrowsAsync<CloudException>(() => db.SetJsonAsync("PLAYER", "someone", "{}"));
        Assert.Equal(CloudErrorCode.PermissionDenied, before.Code);

        var user = await f.Services.Auth.SignInAnonymouslyAsync();
        // Permitted because the document id equals the signed-in user's id; the id "someone" below
        // is refused.
        await db.SetJsonAsync("PLAYER", user.UserId, """{"PlayerName":"Guest1","UserId":"G1"}""");
        Assert.Equal("Guest1", (await db.GetAsync("PLAYER", user.UserId)).GetString("PlayerName"));
        Assert.True(await db.IsPublicUserIdTakenAsync("G1"));
        var other = await Assert.ThrowsAsync<CloudException>(() => db.GetAsync("PLAYER", "someone"));
        Assert.Equal(CloudErrorCode.PermissionDenied, other.Code);

        f.Services.Auth.SignOut();
        // Uses the same db object and the same id as the successful read, so only the sign-out can
        // explain the refusal.
        var after = await Assert.ThrowsAsync<CloudException>(() => db.GetAsync("PLAYER", user.UserId));
        Assert.Equal(CloudErrorCode.PermissionDenied, after.Code);
    }

    [Theory]
    [InlineData("[1]")]
    [InlineData("\"text\"")]
    [InlineData("{broken")]
    [InlineData("{\"A\":1,\"A\":2}")]
    public async Task Json_text_that_is_not_an_object_is_refused(string json)
    {
        // The admin may write LEVEL, so a failure here comes from the text and not from access
        // rules. The last case is an object but gives one key twice.
        var admin = f.Services.AdminDatabase(StoreFixture.AdminKey);
        var error = await Assert.ThrowsAsync<CloudException>(() => admin.SetJsonAsync("LEVEL", "1", json));
        Assert.Equal(CloudErrorCode.InvalidArgument, error.Code);
        Assert.Equal(CloudErrorCode.InvalidArgument, (await Assert.ThrowsAsync<CloudException>(() => admin.AddJsonAsync("LEVEL", json))).Code);
    }

    [Fact]
    public async Task Listeners_attached_from_the_loop_are_called_on_the_loop()
    {
        var user = await f.Services.Auth.SignInAnonymouslyAsync();
        var seen = new List<bool>();
        // Attaching inside the loop's context is what ties the callbacks to it; each callback
        // records whether the loop was pumping when it ran.
        using var registration = ContextScope.Call(f.Loop, () =>
            f.Services.Database.ListenDocument("PLAYER", user.UserId, _ => seen.Add(ManualContext.IsPumping)));
        // The first snapshot is read in the background; a write made before it would fold into it.
        await f.Loop.PumpUntil(() => seen.Count == 1);
        await f.Services.Database.SetJsonAsync("PLAYER", user.UserId, "{}");
        await f.Loop.PumpUntil(() => seen.Count == 2);
        Assert.All(seen, Assert.True);
    }

    [Fact]
    public void The_admin_database_needs_the_configured_key()
    {
        Assert.Equal(CloudErrorCode.PermissionDenied, Assert.Throws<CloudException>(() => f.Services.AdminDatabase("wrong")).Code);
        using var keyless = new ServicesFixture(o => o.AdminKey = null);
        // The refusal is checked only when the environment variable is unset, so a machine that
        // defines an admin key there does not fail the test.
        if (Environment.GetEnvironmentVariable(CloudOptions.AdminKeyVariable) is null)
        {
            Assert.Throws<CloudException>(() => keyless.Services.AdminDatabase(StoreFixture.AdminKey));
        }
    }
}
