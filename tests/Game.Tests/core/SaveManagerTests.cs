/*
 * Drives the static SaveManager and DataManager against the controllable Store of the base class.
 * A test sets what the store holds or how it behaves, changes the record through DataManager, then
 * saves or loads. It checks the outcome in Store.Writes, in the record in memory, and in the
 * successes, loads and failures that three event handlers collect. Held reads and writes, and
 * echoes delivered by index, let a test choose the order in which answers arrive. The events are
 * static, so handlers added in the constructor must be removed in OnDispose, or a finished test's
 * instance would go on being called.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Tests.Core;

public class SaveManagerTests : StoreTestBase
{
    private int successes;
    /// <summary>
    /// One entry per LoadGameSuccess, holding its flag: true for a player without a document, false
    /// when a stored version was taken. An unexpected extra event therefore shows up as an extra
    /// entry.
    /// </summary>
    private readonly List<bool> loads = new();
    private readonly List<string> failures = new();

    public SaveManagerTests()
    {
        // These tests start before any load.
        SaveManager.Attach(Store);
        SaveManager.SaveGameSuccess += OnSaved;
        SaveManager.LoadGameSuccess += OnLoaded;
        SaveManager.LoadGameFailure += OnFailed;
    }

    private void OnSaved() => successes++;
    private void OnLoaded(bool isNew) => loads.Add(isNew);
    private void OnFailed(string reason) => failures.Add(reason);

    /// <summary>
    /// Builds stored text with the game's own serializer, so the load path reads what a real save
    /// would have produced.
    /// </summary>
    private static string Doc(int coins, string name = "Rin") => DataJson.Serialize(new PlayerData { PlayerName = name, Coin = coins });

    /// <summary>
    /// Completes a load with no player document, because saves write nothing until a load has
    /// finished. The load's own entry is cleared so that a test sees only later events.
    /// </summary>
    private void LoadNewPlayer()
    {
        SaveManager.LoadData();
        loads.Clear();
    }

    /// <summary>
    /// Starts from a stored document at revision 1, so the first save of the test becomes revision
    /// 2. Document and revision must be set before LoadData reads them.
    /// </summary>
    private void LoadReturningPlayer(int coins)
    {
        Store.PlayerJson = Doc(coins);
        Store.Revision = 1;
        SaveManager.LoadData();
        loads.Clear();
    }

    [Fact]
    public void Success_is_raised_only_after_the_store_commits()
    {
        LoadNewPlayer();
        // With writes held, SaveData returns while its write is still open, which makes the state
        // between sending and committing visible.
        Store.HoldWrites = true;
        DataManager.SetCoin(5);
        SaveManager.SaveData();
        Assert.Equal(0, successes);
        Assert.True(SaveManager.IsWriting);

        Store.CompleteHeldWrite();
        Assert.Equal(1, successes);
        Assert.Equal(5, DataJson.Deserialize<PlayerData>(Store.PlayerJson!).Coin);
    }

    [Fact]
    public void A_failed_write_logs_raises_no_success_and_the_next_save_writes_the_record()
    {
        var errors = new List<string>();
        // Only error lines are collected, so other log output cannot satisfy the check for the
        // store's message.
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        Log.MessageLogged += OnLog;
        try
        {
            LoadNewPlayer();
            Store.FailWrites = true;
            DataManager.SetCoin(9);
            SaveManager.SaveData();
            Assert.Equal(0, successes);
            Assert.Contains(errors, e => e.Contains("store unavailable"));
            // The failure leaves the record in memory alone, which is why the next save can still
            // write 9.
            Assert.Equal(9, DataManager.GetCoin());

            Store.FailWrites = false;
            SaveManager.SaveData();
            Assert.Equal(1, successes);
            // Single also shows that the failed attempt left no entry in Store.Writes.
            Assert.Equal(9, DataJson.Deserialize<PlayerData>(Assert.Single(Store.Writes)).Coin);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }
    }

    [Fact]
    public void Saves_asked_for_during_a_write_merge_into_one_write_of_the_latest_record()
    {
        LoadNewPlayer();
        Store.HoldWrites = true;
        DataManager.SetCoin(1);
        SaveManager.SaveData();
        DataManager.SetCoin(2);
        SaveManager.SaveData();
        DataManager.SetCoin(3);
        SaveManager.SaveData();
        // The first save is on its way with 1 coin; the two later requests wait instead of opening
        // writes of their own.
        Assert.Equal(1, Store.HeldWriteCount);

        // Completing the first write sends the merged one straight away, so the held count goes
        // from 1 to 0 and back to 1, and there is still unsaved work.
        Store.CompleteHeldWrite();
        Assert.Equal(1, Store.HeldWriteCount);
        Assert.True(SaveManager.HasUnsavedWork);
        Store.CompleteHeldWrite();

        Assert.False(SaveManager.HasUnsavedWork);
        // The waiting save takes the record as it is when sent, so the value 2 is never written.
        // Three requests give two writes and two successes.
        Assert.Equal(new[] { 1, 3 }, Store.Writes.Select(w => DataJson.Deserialize<PlayerData>(w).Coin));
        Assert.Equal(2, successes);
    }

    [Fact]
    public void A_save_before_the_record_has_loaded_writes_nothing_over_the_stored_one()
    {
        Store.PlayerJson = Doc(40);
        Store.Revision = 1;
        DataManager.SetCoin(1);   // the empty record of a run that has not loaded yet
        SaveManager.SaveData();
        Assert.Empty(Store.Writes);

        // The load replaces the 1 set above with the stored 40, and only from here on does a save
        // reach the store.
        SaveManager.LoadData();
        Assert.Equal(40, DataManager.GetCoin());
        SaveManager.SaveData();
        Assert.Equal(40, DataJson.Deserialize<PlayerData>(Assert.Single(Store.Writes)).Coin);
    }

    [Fact]
    public void A_late_answer_for_the_previous_account_does_not_touch_the_next_ones_saves()
    {
        LoadNewPlayer();
        Store.HoldWrites = true;
        SaveManager.SaveData();                    // account A's write, still on its way

        // Attaching again starts a new session while A's write stays held in the same store, so
        // two held writes follow: A's and B's first.
        SaveManager.Attach(Store);                 // account B on the same client
        LoadNewPlayer();
        SaveManager.SaveData();                    // B's first write goes out
        SaveManager.SaveData();                    // B's second waits behind it
        // Held writes complete oldest first. If A's answer were taken for B's, it would raise a
        // success and release B's second write while B's first is still open.
        Store.CompleteHeldWrite();                 // A's late answer

        Assert.Equal(0, successes);
        Assert.True(SaveManager.IsWriting);
        Assert.Equal(1, Store.HeldWriteCount);     // B's second has not been sent beside its first
        // Now B's own first write commits: it raises the one success and lets the second go out,
        // which leaves one held write again.
        Store.CompleteHeldWrite();
        Assert.Equal(1, successes);
        Assert.Equal(1, Store.HeldWriteCount);
    }

    [Fact]
    public void A_throwing_save_listener_does_not_strand_the_save_merged_behind_its_write()
    {
        LoadNewPlayer();
        Store.HoldWrites = true;
        void Throws() => throw new InvalidOperationException("a faulty listener");
        SaveManager.SaveGameSuccess += Throws;
        try
        {
            // This write is held, and the save after SetCoin(8) merges behind it. Completing it
            // runs the throwing listener, and that exception must not keep the merged save from
            // being sent.
            SaveManager.SaveData();
            DataManager.SetCoin(8);
            SaveManager.SaveData();
            Store.CompleteHeldWrite();
            Assert.Equal(1, successes);                 // the other listener still heard it
            Assert.Equal(1, Store.HeldWriteCount);      // and the merged save went out
        }
        finally
        {
            SaveManager.SaveGameSuccess -= Throws;
        }
    }

    [Fact]
    public void A_throwing_load_listener_does_not_stop_the_others_at_the_load_or_at_a_newer_version()
    {
        // The faulty listener comes first, so the others only hear the event if it is isolated.
        SaveManager.LoadGameSuccess -= OnLoaded;
        void Throws(bool _) => throw new InvalidOperationException("a faulty listener");
        SaveManager.LoadGameSuccess += Throws;
        SaveManager.LoadGameSuccess += OnLoaded;
        try
        {
            Store.PlayerJson = Doc(3);
            Store.Revision = 1;
            SaveManager.LoadData();
            // Revision 2 is above the loaded revision 1 and is not an own write, so it replaces
            // the record and raises LoadGameSuccess a second time. That gives the two false
            // entries.
            Store.Announce(new PlayerDocumentSnapshot(Doc(9), 2, IsOwnWrite: false));

            Assert.Equal(new[] { false, false }, loads);
            Assert.Equal(9, DataManager.GetCoin());
        }
        finally
        {
            SaveManager.LoadGameSuccess -= Throws;
        }
    }

    [Fact]
    public void A_failed_write_is_remembered_until_a_save_succeeds()
    {
        LoadNewPlayer();
        Store.FailWrites = true;
        SaveManager.SaveData();
        Assert.True(SaveManager.LastWriteFailed);
        // A failed write is not kept as pending work. LastWriteFailed alone carries the news until
        // a later save succeeds and clears it.
        Assert.False(SaveManager.HasUnsavedWork);
        Store.FailWrites = false;
        SaveManager.SaveData();
        Assert.False(SaveManager.LastWriteFailed);
    }

    [Fact]
    public void Without_a_database_client_nothing_is_written_and_no_success_is_raised()
    {
        // With no store attached, SaveData does nothing visible and the two calls together report
        // exactly one failure, without throwing.
        SaveManager.Attach(null);
        SaveManager.SaveData();
        SaveManager.LoadData();
        Assert.Equal(0, successes);
        Assert.Single(failures);
    }

    [Fact]
    public void Load_reads_the_catalogue_before_the_player()
    {
        Store.CatalogueJson = "{\"Costume\":[{\"ItemId\":\"c1\"}]}";
        Store.PlayerJson = Doc(42);
        bool catalogueWasThere = false;
        // The look-up runs inside the event, at the moment success is announced. Checking after
        // LoadData returned could not tell whether the catalogue was there in time.
        void Check(bool _) => catalogueWasThere = DataManager.GetCostumeData("c1") is not null;
        SaveManager.LoadGameSuccess += Check;
        try
        {
            SaveManager.LoadData();
        }
        finally
        {
            SaveManager.LoadGameSuccess -= Check;
        }
        Assert.True(catalogueWasThere);
        Assert.Equal(new[] { false }, loads);
        Assert.Equal(42, DataManager.GetCoin());
    }

    [Fact]
    public void A_player_without_a_document_is_new_and_keeps_the_empty_record()
    {
        // Compared by reference below: for a new player the load must keep the same record object,
        // not swap in an equal one.
        var before = DataManager.GetPlayerData();
        SaveManager.LoadData();
        Assert.Equal(new[] { true }, loads);
        Assert.Same(before, DataManager.GetPlayerData());
    }

    [Theory]
    [InlineData(null, false, "catalogue read failed")]
    [InlineData("", false, "the catalogue is empty")]
    [InlineData("{broken", false, "the catalogue does not parse")]
    [InlineData("{}", true, "catalogue read failed")]
    public void A_load_that_cannot_finish_reports_a_failure_and_no_success(string? catalogue, bool readFails, string reason)
    {
        Store.CatalogueJson = catalogue;
        // A null catalogue also makes the read fail, so the first and last rows take the same
        // path. The last row shows that a failed read counts even when the text would parse.
        Store.FailCatalogueRead = catalogue is null || readFails;
        SaveManager.LoadData();
        Assert.Empty(loads);
        // Only the start of the reason is compared, so details may follow it.
        Assert.StartsWith(reason, Assert.Single(failures));
    }

    [Fact]
    public void A_player_document_that_does_not_parse_fails_the_load_and_keeps_the_record()
    {
        // The text lacks its closing brace and gives a word where a number belongs. The 3 coins
        // set before the load must survive it.
        Store.PlayerJson = "{\"Coin\": \"lots\"";
        DataManager.SetCoin(3);
        SaveManager.LoadData();
        Assert.Empty(loads);
        Assert.Single(failures);
        Assert.Equal(3, DataManager.GetCoin());
    }

    [Fact]
    public void Nothing_is_lost_to_a_late_echo_and_a_newer_remote_version_replaces_the_record()
    {
        LoadReturningPlayer(coins: 10);

        DataManager.SetCoin(20);
        SaveManager.SaveData();                    // revision 2
        DataManager.SetCoin(30);                   // changed after the save, not saved yet
        Assert.Equal(30, DataManager.GetCoin());

        // The index counts the store's pending echoes, and delivering one does not remove it.
        // Index 0 thus stays revision 2 and index 1 revision 3, so both can be delivered again
        // below.
        Store.DeliverEcho(0);                      // the echo of revision 2 arrives late
        Assert.Equal(30, DataManager.GetCoin());
        Assert.Empty(loads);

        SaveManager.SaveData();                    // revision 3 holds 30
        Store.DeliverEcho(1);
        Store.DeliverEcho(0);                      // an older version arriving out of order
        Assert.Equal(30, DataManager.GetCoin());

        Store.WriteFromElsewhere(Doc(99, "Other device"));   // revision 4 from another device
        Assert.Equal(99, DataManager.GetCoin());
        Assert.Equal("Other device", DataManager.GetPlayerName());
        // Own echoes raise no load event; the single entry comes from the other device's version.
        Assert.Equal(new[] { false }, loads);

        Store.DeliverEcho(1);                      // our revision 3 again: older, ignored
        Assert.Equal(99, DataManager.GetCoin());
    }

    [Fact]
    public void An_echo_that_overtakes_its_own_write_completion_is_still_an_echo()
    {
        LoadReturningPlayer(coins: 10);
        Store.HoldWrites = true;
        DataManager.SetCoin(20);
        SaveManager.SaveData();
        DataManager.SetCoin(25);

        // Revision + 1 is the number the held write will get, here 2. Memory has already moved on
        // to 25, so taking this echo for a remote version would bring back 20.
        Store.Announce(new PlayerDocumentSnapshot(Doc(20), Store.Revision + 1, IsOwnWrite: true));
        Assert.Equal(25, DataManager.GetCoin());

        Store.CompleteHeldWrite();
        Assert.Equal(1, successes);
        Assert.Equal(25, DataManager.GetCoin());
    }

    [Theory]
    [InlineData("before our commit", 5)]    // our write lands last: the document and memory hold ours
    [InlineData("after our commit", 77)]    // the other device lands last: its version replaces memory
    [InlineData("our write fails", 77)]     // only the other device's version is in the document
    public void A_version_from_elsewhere_during_our_write_is_judged_by_the_writes_outcome(string when, int coins)
    {
        LoadReturningPlayer(coins: 10);
        Store.HoldWrites = true;
        DataManager.SetCoin(5);
        SaveManager.SaveData();

        switch (when)
        {
            case "before our commit":
                Store.WriteFromElsewhere(Doc(77, "Other device"));
                // While our write is open, the foreign version is set aside and not applied. The
                // store is then at revision 2 and our commit makes revision 3, so 5 stands.
                Assert.Equal(5, DataManager.GetCoin());
                Store.CompleteHeldWrite();
                Store.DeliverEcho(0);
                break;
            case "after our commit":
                // Commits our write as revision 2 but keeps back the answer. The other device then
                // makes revision 3, which is applied only once the answer shows that ours was
                // older; the late echo of revision 2 changes nothing.
                var answer = Store.CommitHeldWriteAnswerLater();
                Store.WriteFromElsewhere(Doc(77, "Other device"));
                Assert.Equal(5, DataManager.GetCoin());
                answer();
                Store.DeliverEcho(0);
                break;
            default:
                // Set while the write is already held, so completing it fails. Nothing of ours
                // supersedes the foreign version, and it is taken over.
                Store.FailWrites = true;
                Store.WriteFromElsewhere(Doc(77, "Other device"));
                Store.CompleteHeldWrite();
                break;
        }

        Assert.Equal(coins, DataManager.GetCoin());
        // A load event is expected only where memory was replaced: one false entry for 77, none
        // for 5.
        Assert.Equal(coins == 77 ? new[] { false } : Array.Empty<bool>(), loads);
    }

    [Fact]
    public void A_version_from_elsewhere_that_overtakes_the_first_load_is_the_one_loaded()
    {
        Store.PlayerJson = Doc(10);
        Store.Revision = 1;
        Store.HoldReads = true;
        SaveManager.LoadData();                               // the read takes revision 1

        Store.WriteFromElsewhere(Doc(40, "Other device"));    // revision 2 arrives before the read's answer
        // The read answers with revision 1 after revision 2 has arrived. The older answer must not
        // win, and both together raise a single load event.
        Store.CompleteHeldRead();

        Assert.Equal(40, DataManager.GetCoin());
        Assert.Equal(new[] { false }, loads);
        SaveManager.UpdatePlayerData(Store.PlayerJson, null); // the menu's copy of it changes nothing more
        Assert.Equal(40, DataManager.GetCoin());
    }

    [Fact]
    public void The_menus_update_path_does_not_apply_a_version_the_save_layer_dropped()
    {
        LoadReturningPlayer(coins: 10);
        DataManager.SetCoin(20);
        SaveManager.SaveData();
        DataManager.SetCoin(30);
        Store.DeliverEcho(0);
        int refreshed = 0;

        // This is the text of our own save, already dropped as an echo. The record keeps 30, yet
        // the callback still runs.
        SaveManager.UpdatePlayerData(Store.PendingEchoes[0].Json, () => refreshed++);
        Assert.Equal(30, DataManager.GetCoin());
        Assert.Equal(1, refreshed);

        SaveManager.UpdatePlayerData(Doc(77), () => refreshed++);   // a text the save layer never saw
        Assert.Equal(77, DataManager.GetCoin());
        // Null and empty text neither change the record nor call back, so the count stays at 2
        // from the two calls before.
        SaveManager.UpdatePlayerData(null, () => refreshed++);
        SaveManager.UpdatePlayerData("", () => refreshed++);
        Assert.Equal(2, refreshed);
    }

    [Fact]
    public void A_reload_does_not_roll_back_to_the_version_memory_already_passed()
    {
        LoadReturningPlayer(coins: 10);
        DataManager.SetCoin(20);
        SaveManager.SaveData();
        DataManager.SetCoin(30);
        Store.PlayerJson = Doc(20);   // the store's latest is our own save

        // The load still reports success for an existing player, but it keeps the unsaved 30
        // because the store's 20 is a version this session wrote itself.
        SaveManager.LoadData();

        Assert.Equal(30, DataManager.GetCoin());
        Assert.Equal(new[] { false }, loads);
    }

    [Fact]
    public void Catalogue_updates_replace_it_only_with_a_text_that_parses()
    {
        int refreshed = 0;
        SaveManager.UpdateServerData("{\"Pillar\":[{\"ItemId\":\"p\"}]}", () => refreshed++);
        SaveManager.UpdateServerData("", () => refreshed++);
        SaveManager.UpdateServerData("{oops", () => refreshed++);
        // Only the first text counts. The empty and the broken one skip the callback and leave the
        // first catalogue in place, so its pillar can still be found.
        Assert.Equal(1, refreshed);
        Assert.NotNull(DataManager.GetPillarData("p"));
    }

    [Fact]
    public void Match_history_reports_its_new_id()
    {
        string? id = null;
        SaveManager.SaveMatchHistory(new MatchHistoryData { RoomName = "ABCDEF" }, recorded => id = recorded);
        Assert.Equal("match-1", id);
    }

    /// <summary>
    /// Removes exactly the handlers the constructor added; listeners added inside a test are
    /// removed by that test's own finally block.
    /// </summary>
    protected override void OnDispose()
    {
        SaveManager.SaveGameSuccess -= OnSaved;
        SaveManager.LoadGameSuccess -= OnLoaded;
        SaveManager.LoadGameFailure -= OnFailed;
    }
}
