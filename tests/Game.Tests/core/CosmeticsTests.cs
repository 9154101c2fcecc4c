/*
 * Exercises the cosmetic side of DataManager: owned lists, selections, equipped and trial
 * costumes, and purchases and grants. The constructor puts a fixed set of defaults into the static
 * DataManager.Cosmetics, so a test can predict what an absent or empty list is seeded with. Tests
 * act through DataManager and then read the outcome from Player, from the store's Writes and
 * Purchases, or from the logged analytics events. Where a test checks that Writes is empty, the
 * change is expected to stay in memory until something else saves it.
 */
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Tests.Core;

public class CosmeticsTests : StoreTestBase
{
    /// <summary>
    /// The ids differ from kind to kind, so a list seeded from the wrong set fails the equality
    /// checks. Avatars and emoticons have two entries, which lets the tests check the seed's order
    /// as well.
    /// </summary>
    private sealed class Defaults : ICosmeticDefaults
    {
        public IReadOnlyList<string> FreeAvatarIds { get; } = new[] { "av_free1", "av_free2" };
        public string? DefaultAvatarId => "av_free1";
        public IReadOnlyList<string> FreeFrameIds { get; } = new[] { "fr_free" };
        public string? DefaultFrameId => "fr_free";
        public IReadOnlyList<string> DefaultEmoticonIds { get; } = new[] { "em_wave", "em_laugh" };
        public string? DefaultPillarId => "pod_default";
        public string? DefaultScoreboardId => "sb_default";
    }

    /// <summary>
    /// xUnit builds a new instance for each test case, so the defaults are set again before each
    /// one, after the base constructor has run.
    /// </summary>
    public CosmeticsTests() => DataManager.Cosmetics = new Defaults();

    /// <summary>
    /// Gives each kind its check, its add, a reader and the seed it should get. The reader is a
    /// lambda and not the list itself, because the calls under test may put a new list object into
    /// Player. "emote" has no arm of its own and takes the last one, as would a misspelled kind.
    /// </summary>
    private static (Func<string, bool> Check, Action<string> Add, Func<List<string>?> Stored, string[] Seed) Kind(string kind) => kind switch
    {
        "podium" => (DataManager.CheckPurchasedPodium, DataManager.AddPurchasedPodiumList, () => Player.PurchasedPodiumList, new[] { "pod_default" }),
        "scoreboard" => (DataManager.CheckPurchasedScoreboard, DataManager.AddPurchasedScoreboardList, () => Player.PurchasedScoreboardList, new[] { "sb_default" }),
        "avatar" => (DataManager.CheckPurchasedAvatar, DataManager.AddPurchasedAvatar, () => Player.PurchasedAvatarList, new[] { "av_free1", "av_free2" }),
        "frame" => (DataManager.CheckPurchasedAvatarFrame, DataManager.AddPurchasedAvatarFrameList, () => Player.PurchasedAvatarFrameList, new[] { "fr_free" }),
        _ => (DataManager.CheckPurchasedEmoticon, DataManager.AddPurchasedEmoticonList, () => Player.PurchasedEmoticonList, new[] { "em_wave", "em_laugh" }),
    };

    [Theory]
    [InlineData("podium")]
    [InlineData("scoreboard")]
    [InlineData("avatar")]
    [InlineData("frame")]
    [InlineData("emote")]
    public void Absent_or_empty_owned_lists_are_seeded_before_any_use_and_an_add_appends_after_the_seed(string kind)
    {
        // Null and empty both mean that nothing is stored yet. The five kinds share the two forms
        // between them, each kind being tried with one.
        Player.PurchasedPodiumList = null;
        Player.PurchasedScoreboardList = new();
        Player.PurchasedAvatarList = null;
        Player.PurchasedAvatarFrameList = new();
        Player.PurchasedEmoticonList = null;

        var (check, add, stored, seed) = Kind(kind);

        // This check is the first call made, so the seed found right after it must have been
        // stored by the check itself, even though its answer is false.
        Assert.False(check("bought"));
        Assert.Equal(seed, stored());
        add("bought");
        add("bought");
        // Two adds of the same id leave one entry: a podium list ends as pod_default, bought.
        Assert.Equal(seed.Append("bought"), stored());
        Assert.True(check("bought"));
        Assert.False(check("BOUGHT")); // ordinal, case-sensitive
    }

    [Fact]
    public void Adding_a_default_emote_to_an_empty_list_leaves_exactly_the_default_set()
    {
        Player.PurchasedEmoticonList = new();
        // The added id is already in the seed, so the order of steps shows. Seeding first gives
        // em_wave, em_laugh and the add then finds its id present; adding first would leave a list
        // that is no longer empty and lacks em_wave.
        DataManager.AddPurchasedEmoticonList("em_laugh");
        Assert.Equal(new[] { "em_wave", "em_laugh" }, Player.PurchasedEmoticonList);
    }

    [Fact]
    public void Adding_an_avatar_raises_the_picture_reload_once_per_new_avatar()
    {
        int reloads = 0;
        void OnAdded() => reloads++;
        DataManager.PurchasedAvatarAdded += OnAdded;
        try
        {
            DataManager.AddPurchasedAvatar("av_new");
            DataManager.AddPurchasedAvatar("av_new");
            // This id was not added by the test but comes from the seeded free set, so it counts
            // as owned and raises nothing. Three calls therefore give one reload.
            DataManager.AddPurchasedAvatar("av_free1");
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test. The finally
            // block removes it even when an add throws.
            DataManager.PurchasedAvatarAdded -= OnAdded;
        }
        Assert.Equal(1, reloads);
    }

    [Fact]
    public void Selections_need_ownership_and_missing_ones_store_the_default()
    {
        // An avatar that is not owned is refused without an exception, and the stored selection
        // stays null.
        DataManager.SetSelectedAvatar("av_not_owned");
        Assert.Null(Player.SelectedAvatar);
        Assert.False(DataManager.HaveSelectedAvatar());
        // The getter also writes: it stores the default it returns. HaveSelectedAvatar has to be
        // asked before this line, while the selection is still absent.
        Assert.Equal("av_free1", DataManager.GetSelectedAvatar());
        Assert.Equal("av_free1", Player.SelectedAvatar);

        Player.SelectedAvatar = "";
        Assert.Equal("", DataManager.GetSelectedAvatar());        // only an absent avatar gets the default
        Player.SelectedPodium = "";
        Assert.Equal("pod_default", DataManager.GetSelectedPodium()); // podiums also replace empty text
        Assert.Equal("pod_default", Player.SelectedPodium);
        Assert.Equal("sb_default", DataManager.GetSelectedScoreboard());

        DataManager.AddPurchasedPodiumList("pod_gold");
        DataManager.SetSelectedPodium("pod_gold");
        Assert.Equal("pod_gold", DataManager.GetSelectedPodium());
    }

    [Fact]
    public void Setting_podium_and_scoreboard_lists_appends_the_default_even_when_present()
    {
        // The setter appends its default without looking for a duplicate, so two ids go in and
        // three come out, with pod_default at both ends.
        DataManager.SetPurchasedPodiumList(new() { "pod_default", "pod_gold" });
        DataManager.SetPurchasedScoreboardList(new() { "sb_x" });
        Assert.Equal(new[] { "pod_default", "pod_gold", "pod_default" }, Player.PurchasedPodiumList);
        Assert.Equal(new[] { "sb_x", "sb_default" }, Player.PurchasedScoreboardList);
    }

    [Fact]
    public void UpdateSelectedCostume_equips_owned_or_trial_costumes_on_every_entry_of_the_character()
    {
        // Adding does not merge entries of one character. Kit gets two on purpose, so that the
        // update below has to reach both and not stop at the first.
        DataManager.AddSelectedCostume("Kit", "kit_default");
        DataManager.AddSelectedCostume("Kit", "kit_default");
        DataManager.AddSelectedCostume("Bo", "bo_default");
        DataManager.AddTrialCostumeList("kit_pirate", Noon.AddDays(-1)); // ended trial still counts

        DataManager.UpdateSelectedCostume("Kit", "kit_pirate");
        // This costume is neither bought nor on trial, so Bo keeps bo_default.
        DataManager.UpdateSelectedCostume("Bo", "bo_unowned");
        DataManager.UpdateSelectedCostume("Zed", "kit_pirate"); // no entry: none added

        Assert.Equal(new[] { "kit_pirate", "kit_pirate", "bo_default" }, Player.SelectedCostumeList!.Select(c => c.CostumeId));
        Assert.Equal(3, Player.SelectedCostumeList!.Count);
        // One event is logged per changed entry: Kit's two entries give two, and the call for Zed
        // adds none although it names the same costume.
        Assert.Equal(2, Analytics.Events.Count(e => e == "EVENT_SELECT_COSTUME:COSTUME_NAME=kit_pirate"));
        Assert.Equal("kit_pirate", DataManager.GetCharacterCostumeId("Kit"));
        Assert.Null(DataManager.GetCharacterCostumeId("Zed"));
        Assert.True(DataManager.CheckSelectedCostume("bo_default"));
        // Equipping only needed the trial to be listed; whether it has ended is a separate
        // question, answered here with false.
        Assert.False(DataManager.CheckTrialCostumeNotExpired("kit_pirate"));
        Assert.Empty(Store.Writes);
    }

    [Fact]
    public void Trials_replace_their_end_and_owned_costumes_pay_ten_tickets_instead()
    {
        DataManager.AddPurchasedCostume("kit_owned");
        // An owned costume makes the trial pointless, so the call pays 10 tickets and adds no
        // entry.
        DataManager.AddTrialCostumeList("kit_owned", Noon.AddDays(3));
        Assert.Equal(10, DataManager.GetTicket());
        Assert.Empty(Player.TrialCostumeList!);

        DataManager.AddTrialCostumeList("kit_lent", Noon.AddDays(3));
        // The second end is earlier than the first and still wins: the entry is replaced, not
        // extended to the later time.
        DataManager.AddTrialCostumeList("kit_lent", Noon.AddHours(1));
        var trial = Assert.Single(Player.TrialCostumeList!);
        Assert.Equal(Noon.AddHours(1), trial.EndTrialTimestamp);
        Assert.True(DataManager.CheckTrialCostumeNotExpired("kit_lent"));
        Clock.Advance(TimeSpan.FromHours(1));
        Assert.False(DataManager.CheckTrialCostumeNotExpired("kit_lent")); // the end itself is past
        // This check only asks whether an entry exists, so it stays true after the end has passed.
        Assert.True(DataManager.CheckTrialCostume("kit_lent"));
    }

    [Fact]
    public void A_loaded_record_without_a_trial_list_gets_one_on_first_ask_and_it_is_saved()
    {
        // The explicit null overrides the empty list that the constructor makes, which is how the
        // list comes to be absent here.
        DataManager.SetPlayerData(DataJson.Deserialize<PlayerData>("{\"TrialCostumeList\":null}"));
        // Both lookups treat an absent list as empty, and neither creates nor saves one.
        Assert.False(DataManager.CheckTrialCostume("x"));
        Assert.Null(DataManager.GetTrialCostumeDataByID("x"));
        Assert.Empty(Store.Writes);

        // The list getter does create the missing list and saves the document at once. The second
        // call finds a list and writes nothing more.
        Assert.Empty(DataManager.GetTrialCostumeList());
        Assert.NotNull(DataJson.Deserialize<PlayerData>(Assert.Single(Store.Writes)).TrialCostumeList);
        DataManager.GetTrialCostumeList();
        Assert.Single(Store.Writes);
    }

    [Fact]
    public void Sales_purchases_and_grants()
    {
        Assert.True(DataManager.IsEligibleForSale("starter"));
        DataManager.AddPurchasedSaleProduct("starter");
        DataManager.AddPurchasedSaleProduct("starter");
        Assert.False(DataManager.IsEligibleForSale("starter"));
        Assert.Single(Player.PurchasedSaleProduct!);

        Assert.False(DataManager.CheckPurchasedValidation("pack"));
        // A recorded transaction for the product id is enough to count as a purchase, even with an
        // amount of 0.
        DataManager.AddProductTransaction("pack", "t", "IAPPayout", 0);
        Assert.True(DataManager.CheckPurchasedValidation("pack"));

        // The id and name are set first because the purchase record sent to the store carries them
        // along with the transaction.
        DataManager.SetUserId("AbCd1234");
        DataManager.SetPlayerName("Rin");
        DataManager.AddIAPTransaction("tx-123456", "pack", "receipt-secret", "2026-03-01");
        var sent = Assert.Single(Store.Purchases);
        Assert.Equal(("tx-123456", "AbCd1234", "Rin"), (sent.Transaction.TransactionId, sent.UserId, sent.PlayerName));
        Assert.Single(Player.IAPTransactionList!);
        Assert.Empty(Store.Writes); // the player document is saved by the caller

        DataManager.AddPurchaseditem("hat");
        DataManager.AddPurchaseditem("hat");
        Assert.True(DataManager.CheckPurchasedItem("hat"));
        Assert.Single(DataManager.GetPurchasedItemList());
    }

    [Fact]
    public void Costume_character_lookup_uses_the_catalogue()
    {
        // With no catalogue set, the lookup answers null and does not throw.
        Assert.Null(DataManager.GetCharacterNameFromCostumeId("kit_pirate"));
        DataManager.SetServerData(new ServerData { Costume = new() { new CostumeData { Character = "Kit", ItemId = "kit_pirate" } } });
        Assert.Equal("Kit", DataManager.GetCharacterNameFromCostumeId("kit_pirate"));
    }
}
