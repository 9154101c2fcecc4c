/*
 * Tests how documents are stored, read, queried and validated in the SQLite file. Most tests go
 * through the service as admin, so access rules stay out of the way. Some go round it: they open
 * the file directly to damage a row, read a setting or inspect a query plan. Object writes and
 * text writes are separate paths, so they are compared with each other and given the same limits.
 * The fixture's clock supplies the time for server timestamps, which makes stored values
 * predictable.
 */
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Nettlerun.Cloud.Tests;

public sealed class DocumentStoreTests : IDisposable
{
    private readonly StoreFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public async Task The_store_files_are_the_users_alone()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        await f.Service.SetAsync(f.Admin, "LEVEL", "1", StoreFixture.Doc(("Key", "1")));
        // The write above comes first because SQLite creates the -wal and -shm files only once the
        // database is in use. They hold document data as well, so they need the same owner-only
        // mode, 600.
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f.DatabasePath + suffix));
        }
    }

    [Fact]
    public async Task Set_get_update_delete_round_trip()
    {
        var admin = f.Admin;
        // Reading a missing document is not an error; it gives a snapshot with Exists false and no
        // text.
        var missing = await f.Service.GetAsync(admin, "LEVEL", "1");
        Assert.False(missing.Exists);
        Assert.Null(missing.Json);

        await f.Service.SetAsync(admin, "LEVEL", "1", StoreFixture.Doc(("Key", "1"), ("Exp", 100), ("Name", "Zoë")));
        var read = await f.Service.GetAsync(admin, "LEVEL", "1");
        Assert.True(read.Exists);
        // The exact text matters: fields keep the order they were given in, and "ë" is stored as
        // itself, not as an escape.
        Assert.Equal("""{"Key":"1","Exp":100,"Name":"Zoë"}""", read.Json);

        // Update merges: Exp is replaced, Key stays, and a null value stores the field as null
        // where one might expect it to be removed.
        await f.Service.UpdateAsync(admin, "LEVEL", "1", new Dictionary<string, JsonNode?> { ["Exp"] = 250, ["Extra"] = null });
        var updated = await f.Service.GetAsync(admin, "LEVEL", "1");
        Assert.Equal(250, updated.GetLong("Exp"));
        Assert.Equal("1", updated.GetString("Key"));
        Assert.True(updated.ToJsonObject()!.ContainsKey("Extra"));
        Assert.True(updated.Version > read.Version);

        // Set replaces the whole document: fields not given are gone.
        await f.Service.SetAsync(admin, "LEVEL", "1", StoreFixture.Doc(("Key", "1")));
        Assert.Equal("""{"Key":"1"}""", (await f.Service.GetAsync(admin, "LEVEL", "1")).Json);

        await f.Service.DeleteAsync(admin, "LEVEL", "1");
        Assert.False((await f.Service.GetAsync(admin, "LEVEL", "1")).Exists);
        // Deleting a document that is already gone must not throw.
        await f.Service.DeleteAsync(admin, "LEVEL", "1");
    }

    [Fact]
    public async Task Update_of_a_missing_document_fails_with_not_found()
    {
        // Unlike Set, Update does not create the document, since there is nothing to merge into.
        var error = await Assert.ThrowsAsync<CloudException>(() =>
            f.Service.UpdateAsync(f.Admin, "LEVEL", "nope", new Dictionary<string, JsonNode?> { ["Exp"] = 1 }));
        Assert.Equal(CloudErrorCode.NotFound, error.Code);
    }

    [Fact]
    public async Task Add_generates_distinct_ids_and_collection_reads_keep_insertion_order()
    {
        var admin = f.Admin;
        var ids = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            ids.Add(await f.Service.AddAsync(admin, "MATCH_HISTORY", StoreFixture.Doc(("RoomName", "room" + i))));
        }
        Assert.Equal(5, ids.Distinct().Count());
        Assert.All(ids, id => Assert.Equal(20, id.Length));

        var all = await f.Service.GetCollectionAsync(admin, "MATCH_HISTORY");
        // Compares the sequences element by element, so the same ids in another order would fail.
        Assert.Equal(ids, all.Documents.Select(d => d.Id));
    }

    [Theory]
    [InlineData("Ann", true)]
    [InlineData("ann", false)]
    [InlineData(" Ann", false)]
    [InlineData("Ann ", false)]
    public async Task Queries_match_text_exactly(string name, bool found)
    {
        // One stored name is queried in four spellings, so matching must neither ignore case nor
        // trim spaces.
        await f.Service.SetAsync(f.Admin, "SHOP_ITEM", "a", StoreFixture.Doc(("PlayerName", "Ann")));
        var result = await f.Service.QueryAsync(f.Admin, "SHOP_ITEM", "PlayerName", name);
        Assert.Equal(found, !result.IsEmpty);
    }

    [Fact]
    public async Task Queries_keep_numbers_flags_and_text_apart()
    {
        var admin = f.Admin;
        // SQLite itself has no boolean type and would treat true as 1, so the query has to compare
        // the JSON type as well as the value.
        await f.Service.SetAsync(admin, "SHOP_ITEM", "number", StoreFixture.Doc(("Value", 1)));
        await f.Service.SetAsync(admin, "SHOP_ITEM", "flag", StoreFixture.Doc(("Value", true)));
        await f.Service.SetAsync(admin, "SHOP_ITEM", "text", StoreFixture.Doc(("Value", "1")));

        Assert.Equal(["number"], (await f.Service.QueryAsync(admin, "SHOP_ITEM", "Value", 1)).Documents.Select(d => d.Id));
        Assert.Equal(["flag"], (await f.Service.QueryAsync(admin, "SHOP_ITEM", "Value", true)).Documents.Select(d => d.Id));
        Assert.Equal(["text"], (await f.Service.QueryAsync(admin, "SHOP_ITEM", "Value", "1")).Documents.Select(d => d.Id));
    }

    [Theory]
    [InlineData("PlayerName")]
    [InlineData("UserId")]
    [InlineData("Code")]
    [InlineData("Email")]
    public void Hot_lookups_use_an_index(string field)
    {
        using var connection = f.Service.Store.OpenConnectionForTests();
        var plan = SqliteDocumentStore.ExplainQuery(connection, field);
        // A plan that names the index shows the lookup does not scan the whole table. The query
        // and the index must use the same expression, so changing one alone would fail here.
        Assert.Contains("ix_documents_" + field, plan);
    }

    [Fact]
    public async Task Server_timestamps_are_filled_with_the_commit_time_at_any_depth()
    {
        // Fixes the clock, so the text expected below can be written out in full.
        f.Clock.UtcNow = new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        var data = new JsonObject
        {
            ["Created"] = ServerValue.Timestamp(),
            ["Nested"] = new JsonObject { ["At"] = ServerValue.Timestamp() },
            ["List"] = new JsonArray(ServerValue.Timestamp()),
        };
        await f.Service.SetAsync(f.Admin, "EVENTS", "e", data);
        var read = (await f.Service.GetAsync(f.Admin, "EVENTS", "e")).ToJsonObject()!;
        // UTC with seven decimal places, even when they are zero; the constant width keeps such
        // texts in time order when sorted.
        const string expected = "2026-05-06T07:08:09.0000000Z";
        Assert.Equal(expected, read["Created"]!.GetValue<string>());
        Assert.Equal(expected, read["Nested"]!["At"]!.GetValue<string>());
        Assert.Equal(expected, read["List"]![0]!.GetValue<string>());
        // The server time must come from the same clock as the stored timestamps.
        Assert.Equal(f.Clock.UtcNow, await f.Service.GetServerTimeAsync());
    }

    [Fact]
    public async Task Texts_and_objects_that_only_look_like_a_timestamp_marker_are_stored_as_written()
    {
        // Only an object whose single field is the marker set to true is replaced. Here one value
        // is plain text, one has false and one has a second field, so all three stay. The real
        // marker in At shows that replacement was active during the same write.
        var data = new JsonObject
        {
            ["Note"] = "$serverTimestamp",
            ["Off"] = new JsonObject { ["$serverTimestamp"] = false },
            ["Extra"] = new JsonObject { ["$serverTimestamp"] = true, ["Other"] = 1 },
            ["At"] = ServerValue.Timestamp(),
        };
        await f.Service.SetAsync(f.Admin, "EVENTS", "e", data);
        var read = (await f.Service.GetAsync(f.Admin, "EVENTS", "e")).ToJsonObject()!;
        Assert.Equal("$serverTimestamp", read["Note"]!.GetValue<string>());
        Assert.False(read["Off"]!["$serverTimestamp"]!.GetValue<bool>());
        Assert.Equal(1, read["Extra"]!["Other"]!.GetValue<int>());
        Assert.Equal(ServerValue.FormatTimestamp(f.Clock.UtcNow), read["At"]!.GetValue<string>());
    }

    /// <summary>
    /// The 95 characters from space to tilde, less the quote and the backslash, leave 93. Those two
    /// must be escaped in JSON and would break the text built from this by plain concatenation.
    /// </summary>
    private static readonly string PrintableAscii = string.Concat(Enumerable.Range(' ', '~' - ' ' + 1).Select(c => (char)c).Where(c => c is not '"' and not '\\'));

    /// <summary>
    /// Covers what could make the two write paths differ: number spellings, characters an encoder
    /// may escape, extra spaces, escape sequences and a timestamp marker.
    /// </summary>
    public static TheoryData<string> DocumentTexts => new()
    {
        """{"Key":"1","Exp":100,"On":true,"None":null,"List":[1,2.5,-0.0,1E+20,{"A":[]}]}""",
        "{\"" + PrintableAscii + "\":\"" + PrintableAscii + "\"}",
        """{ "Spaced" : [ 1 , 2 ],"Name":"a b"}""",
        """{"Name":"Zoë","Emoji":"\ud83d\ude00","Line":"a\nb\u0001","Quote":"\"\\","Slash":"\/","Tab":"\t"}""",
        """{"At":{"$serverTimestamp":true},"Note":"$serverTimestamp"}""",
    };

    [Theory]
    [MemberData(nameof(DocumentTexts))]
    public async Task A_text_write_stores_what_the_object_write_stores_and_answers_its_version(string text)
    {
        // The same text is parsed and written as an object, which gives the form that the text
        // write has to match.
        await f.Service.SetAsync(f.Admin, "EVENTS", "object", JsonNode.Parse(text)!.AsObject());
        var version = await f.Service.SetJsonAsync(f.Admin, "EVENTS", "text", text);

        var byObject = await f.Service.GetAsync(f.Admin, "EVENTS", "object");
        var byText = await f.Service.GetAsync(f.Admin, "EVENTS", "text");
        // Timestamps match as well, because both writes take their time from the fixture's clock.
        Assert.Equal(byObject.Json, byText.Json);
        Assert.Equal(byText.Version, version);
        // Converting a text that is already stored must change nothing, otherwise rewriting a
        // document would alter it.
        Assert.Equal(byText.Json, StoredJson.ToStoredForm(byText.Json!));
        // A text in stored form must be kept exactly, and any other must differ from what is
        // stored. The spaced text, for example, is false on both sides. Texts with the marker are
        // exempt, because the store puts a time in its place even when the form is already right.
        Assert.True(StoredJson.IsStoredForm(text) == (text == byText.Json) || text.Contains("$serverTimestamp"));
    }

    /// <summary>
    /// Covers other JSON values, cut-off text, trailing content, repeated keys and excess size. The
    /// last row adds 11 characters of JSON around a value that already fills the limit.
    /// </summary>
    public static TheoryData<string> NotDocuments => new()
    {
        "[1,2]",
        "null",
        "{\"A\":1",
        "{}{}",
        "{\"A\":1} x",
        "",
        // A key given twice: at the top, nested, inside a list, with spaces, and spelled with an escape.
        "{\"A\":1,\"A\":2}",
        "{\"A\":{\"B\":1,\"C\":{\"D\":1},\"B\":2}}",
        "{\"L\":[{\"B\":1},{\"B\":1,\"B\":2}]}",
        "{\"A\": 1, \"A\": 2}",
        "{\"A\":1,\"\\u0041\":2}",
        "{\"Blob\":\"" + new string('x', SqliteDocumentStore.MaxDocumentBytes) + "\"}",
    };

    /// <summary>
    /// In the last row the outer object array is the argument list itself, so the test receives an
    /// int array holding 1. NaN equals nothing, not even itself, so it cannot be looked up either.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(float.NaN)]
    [InlineData(new object[] { new[] { 1 } })]
    public async Task A_query_value_the_store_cannot_compare_is_an_invalid_argument(object value)
    {
        // Gives the query a number to compare with, so the error cannot be avoided by the
        // collection being empty.
        await f.Service.SetAsync(f.Admin, "SHOP_ITEM", "number", StoreFixture.Doc(("Value", 1)));

        var error = await Assert.ThrowsAsync<CloudException>(() => f.Service.QueryAsync(f.Admin, "SHOP_ITEM", "Value", value));

        Assert.Equal(CloudErrorCode.InvalidArgument, error.Code);
    }

    [Theory]
    [MemberData(nameof(NotDocuments))]
    public async Task A_text_write_of_anything_but_one_object_within_the_size_limit_is_refused(string text)
    {
        var error = await Assert.ThrowsAsync<CloudException>(() => f.Service.SetJsonAsync(f.Admin, "EVENTS", "e", text));
        Assert.Equal(CloudErrorCode.InvalidArgument, error.Code);
        // The refusal must come before anything is stored, so no partial document may remain.
        Assert.False((await f.Service.GetAsync(f.Admin, "EVENTS", "e")).Exists);
    }

    /// <summary>
    /// The first three rows fail on the collection name or the document id. In the last row both
    /// are valid, so only the field name is left to be refused.
    /// </summary>
    [Theory]
    [InlineData("PLAYER; DROP TABLE documents", "x", "F")]
    [InlineData("PLAYER", "a/b", "F")]
    [InlineData("PLAYER", "", "F")]
    [InlineData("SHOP_ITEM", "x", "a.b')--")]
    public async Task Unsafe_names_are_refused_before_reaching_sql(string collection, string id, string field)
    {
        var admin = f.Admin;
        var error = await Assert.ThrowsAsync<CloudException>(async () =>
        {
            // For the SHOP_ITEM row this read finds no document and returns normally, so control
            // goes on to the query; the other rows throw here.
            await f.Service.GetAsync(admin, collection, id);
            await f.Service.QueryAsync(admin, collection, field, "v");
        });
        Assert.Equal(CloudErrorCode.InvalidArgument, error.Code);
    }

    [Fact]
    public async Task A_document_over_one_mebibyte_is_refused()
    {
        // The value alone fills the limit, and the field name and punctuation push the document
        // over it. An object write has to measure the text it would store.
        var big = StoreFixture.Doc(("Blob", new string('x', SqliteDocumentStore.MaxDocumentBytes)));
        var error = await Assert.ThrowsAsync<CloudException>(() => f.Service.SetAsync(f.Admin, "EVENTS", "big", big));
        Assert.Equal(CloudErrorCode.InvalidArgument, error.Code);
        Assert.False((await f.Service.GetAsync(f.Admin, "EVENTS", "big")).Exists);
    }

    [Fact]
    public async Task Documents_survive_reopening_the_file()
    {
        await f.Service.SetAsync(f.Alice, "PLAYER", "alice-account", StoreFixture.Doc(("PlayerName", "Alice")));
        // Closes the first service, so the read below must come from the file and not from
        // anything held in memory.
        f.Service.Dispose();
        using var reopened = new DocumentService(f.DatabasePath, null);
        var read = await reopened.GetAsync(f.Alice, "PLAYER", "alice-account");
        Assert.Equal("Alice", read.GetString("PlayerName"));
        // WAL mode is recorded in the database file, so a separate connection sees it without
        // setting it.
        Assert.Equal("wal", ScalarText(f.DatabasePath, "PRAGMA journal_mode;"));
    }

    /// <summary>
    /// Three kinds of damage: a cut-off object, valid JSON that is not an object, and text that is
    /// not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"PlayerName\":\"Al")]
    [InlineData("[1,2,3]")]
    [InlineData("not json at all")]
    public async Task A_corrupt_document_is_an_error_for_the_caller(string damaged)
    {
        await f.Service.SetAsync(f.Alice, "PLAYER", "alice-account", StoreFixture.Doc(("PlayerName", "Alice")));
        await f.Service.SetAsync(f.Admin, "LEVEL", "1", StoreFixture.Doc(("Key", "1")));
        Damage(f.DatabasePath, "PLAYER", "alice-account", damaged);
        Damage(f.DatabasePath, "LEVEL", "1", damaged);

        var read = await Assert.ThrowsAsync<CloudException>(() => f.Service.GetAsync(f.Alice, "PLAYER", "alice-account"));
        Assert.Equal(CloudErrorCode.DataCorrupt, read.Code);
        // One damaged document makes the whole collection read fail, so the caller is not given a
        // list with a silent gap.
        var list = await Assert.ThrowsAsync<CloudException>(() => f.Service.GetCollectionAsync(f.Alice, "LEVEL"));
        Assert.Equal(CloudErrorCode.DataCorrupt, list.Code);
        // An update has to read the old document to merge into it, so it meets the damage. The
        // complete rewrite further down does not need the old content.
        var update = await Assert.ThrowsAsync<CloudException>(() =>
            f.Service.UpdateAsync(f.Alice, "PLAYER", "alice-account", new Dictionary<string, JsonNode?> { ["Coin"] = 1 }));
        Assert.Equal(CloudErrorCode.DataCorrupt, update.Code);

        // Other documents and whole-document rewrites still work.
        Assert.False(await f.Service.IsPlayerNameTakenAsync(f.Bob, "Alice"));
        await f.Service.SetAsync(f.Alice, "PLAYER", "alice-account", StoreFixture.Doc(("PlayerName", "Alice")));
        // After the rewrite the name is found again, so the lookup works from the current data and
        // the damage leaves no trace.
        Assert.True(await f.Service.IsPlayerNameTakenAsync(f.Bob, "Alice"));
    }

    [Fact]
    public async Task A_listener_on_a_corrupt_document_gets_an_error()
    {
        await f.Service.SetAsync(f.Alice, "PLAYER", "alice-account", StoreFixture.Doc(("PlayerName", "Alice")));
        Damage(f.DatabasePath, "PLAYER", "alice-account", "{broken");
        // The listener delivers to this context, so its error arrives only while the test pumps
        // it.
        var context = new ManualContext();
        CloudException? error = null;
        // The snapshot callback does nothing; a listener that reported no error would leave
        // PumpUntil waiting for its condition.
        using var registration = f.Service.ListenDocument(f.Alice, "PLAYER", "alice-account", context, _ => { }, e => error = e);
        await context.PumpUntil(() => error is not null);
        Assert.Equal(CloudErrorCode.DataCorrupt, error!.Code);
    }

    /// <summary>
    /// Overwrites a stored document with raw SQL, going round the checks that would keep such text
    /// out. It leaves the other columns alone, so only the data is wrong.
    /// </summary>
    internal static void Damage(string databasePath, string collection, string id, string data)
    {
        // Without pooling, disposing the connection really closes the file, so no handle outlives
        // the helper.
        using var connection = new SqliteConnection("Data Source=" + databasePath + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "UPDATE documents SET data = @d WHERE collection = @c AND id = @i;";
        command.Parameters.AddWithValue("@d", data);
        command.Parameters.AddWithValue("@c", collection);
        command.Parameters.AddWithValue("@i", id);
        // Exactly one row must change; a mistyped collection or id would otherwise leave the
        // document intact and make the corruption tests misleading.
        Assert.Equal(1, command.ExecuteNonQuery());
    }

    /// <summary>
    /// Runs a statement on a connection of its own and returns the first value. The cast means it
    /// suits only statements that return text.
    /// </summary>
    private static string ScalarText(string databasePath, string sql)
    {
        using var connection = new SqliteConnection("Data Source=" + databasePath + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (string)command.ExecuteScalar()!;
    }
}
