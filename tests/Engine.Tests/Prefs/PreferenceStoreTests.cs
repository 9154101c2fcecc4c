/*
 * Exercises a preference store that keeps typed values in memory, writes them to one JSON file
 * when saved and starts from defaults when that file is unusable. xUnit builds a new instance for
 * each test case, so each gets its own temporary folder, which Dispose removes. Opening a second
 * store on the same path stands in for restarting the program, since it can only know what reached
 * the disk. Listing the folder afterwards shows whether the file was left in place, moved aside or
 * joined by leftovers.
 */
using Nettlerun.Engine;

namespace Nettlerun.Engine.Tests.Prefs;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nettlerun-prefs-").FullName;

    private string FilePath => Path.Combine(folder, PreferenceStore.DefaultFileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Values_round_trip_through_the_file()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("control", 1);
        store.SetFloat("BGMValue", 0.35f);
        // JSON has no number for infinity, so this value checks that the store has its own way of
        // writing it.
        store.SetFloat("odd", float.PositiveInfinity);
        store.SetString("name", "Bob \"the\" ünïcode");
        store.SetInt("gone", 5);
        store.DeleteKey("gone");
        Assert.True(store.Save());

        var reopened = new PreferenceStore(FilePath);
        Assert.Equal(1, reopened.GetInt("control"));
        Assert.Equal(0.35f, reopened.GetFloat("BGMValue"));
        Assert.Equal(float.PositiveInfinity, reopened.GetFloat("odd"));
        Assert.Equal("Bob \"the\" ünïcode", reopened.GetString("name"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(7, reopened.GetInt("gone", 7));
        // Only the final file remains: the temporary one was renamed over it.
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(folder));
    }

    [Fact]
    public void A_file_that_cannot_be_read_at_start_is_neither_moved_nor_overwritten()
    {
        var first = new PreferenceStore(FilePath);
        first.SetInt("control", 2);
        Assert.True(first.Save());
        var kept = File.ReadAllText(FilePath);

        PreferenceStore locked;
        // FileShare.None makes the store's attempt to open the file fail while this stream is
        // held. The lock is released before Save, so the refusal below must come from what the
        // store remembers of its failed start, not from the lock.
        using (new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            locked = new PreferenceStore(FilePath);
        }
        // The result is the default 0, not the 2 on disk, because nothing could be read.
        Assert.Equal(0, locked.GetInt("control"));
        locked.SetInt("control", 9);
        Assert.False(locked.Save());

        Assert.Equal(kept, File.ReadAllText(FilePath));
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(folder));
        Assert.Equal(2, new PreferenceStore(FilePath).GetInt("control"));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read_and_kept()
    {
        File.WriteAllText(FilePath, "{\"int\": {\"control\": 2}, \"string\": {\"name\": \"Bö\"}}", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Confirms that the file really starts with the mark; without it the test would pass
        // without trying the case.
        Assert.Equal(0xEF, File.ReadAllBytes(FilePath)[0]);

        var store = new PreferenceStore(FilePath);

        Assert.Equal(2, store.GetInt("control"));
        Assert.Equal("Bö", store.GetString("name"));
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(folder));
    }

    [Fact]
    public void A_key_holds_one_kind_at_a_time()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("k", 3);
        store.SetString("k", "text");
        // Setting the string removed the integer under the same key, so GetInt falls back to 0 and
        // GetFloat to the default it is given.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("text", store.GetString("k"));
        Assert.Equal(2.5f, store.GetFloat("k", 2.5f));
        store.DeleteAll();
        Assert.False(store.HasKey("k"));
    }

    [Fact]
    public void Nothing_is_written_until_saved()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("a", 1);
        Assert.False(File.Exists(FilePath));
        Assert.True(store.IsDirty);
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("a"));
    }

    /// <summary>
    /// The cases fail at different depths: broken syntax, a root that is not an object, a value of
    /// the wrong type, a section that is not an object, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"int\": {\"a\": \"three\"}}")]
    [InlineData("{\"int\": 5}")]
    [InlineData("")]
    public void Unreadable_file_is_moved_aside_with_one_warning_and_defaults(string content)
    {
        File.WriteAllText(FilePath, content);
        var warnings = new List<string>();
        void Capture(LogLevel level, string message)
        {
            // The log event is static, so tests running at the same time can raise it too.
            // Filtering on this test's unique path keeps their messages out, and the lock guards
            // the list against calls from other threads.
            if (message.Contains(FilePath)) lock (warnings) warnings.Add($"{level}: {message}");
        }
        Log.MessageLogged += Capture;
        PreferenceStore store;
        try
        {
            store = new PreferenceStore(FilePath);
        }
        finally
        {
            // Unsubscribing in a finally block keeps the handler from outliving the test on the
            // static event.
            Log.MessageLogged -= Capture;
        }

        Assert.StartsWith("Warning", Assert.Single(warnings));
        Assert.Equal(4, store.GetInt("a", 4));
        Assert.False(File.Exists(FilePath));
        // The single file left has another name but the same content, so the unreadable data is
        // still there to recover.
        var aside = Assert.Single(Directory.GetFiles(folder));
        Assert.Equal(content, File.ReadAllText(aside));

        // The next save writes a good file again.
        store.SetInt("a", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("a"));
    }

    [Fact]
    public void Failed_save_reports_false_and_keeps_the_values()
    {
        // A file where the folder should be makes the write fail.
        File.WriteAllText(Path.Combine(folder, "blocker"), "");
        var impossible = new PreferenceStore(Path.Combine(folder, "blocker", "prefs.json"));
        impossible.SetInt("a", 2);
        Assert.False(impossible.Save());
        // A failed save must leave the store dirty, so that a later save still has something to
        // write.
        Assert.True(impossible.IsDirty);
        Assert.Equal(2, impossible.GetInt("a"));
    }

    [Fact]
    public void PlayerPrefs_use_the_runtime_store()
    {
        var host = new HeadlessHost();
        host.Runtime.Preferences = new PreferenceStore(FilePath);
        PlayerPrefs.SetInt("PlayMatchCount", PlayerPrefs.GetInt("PlayMatchCount") + 1);
        // Save is not called here, so the count reaches the file only if Shutdown writes the
        // store. It is 1 because GetInt starts from 0 on an empty store.
        host.Runtime.Shutdown();
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("PlayMatchCount"));
    }
}
