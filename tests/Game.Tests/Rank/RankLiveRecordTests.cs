/*
 * Hands serialized player documents straight to the cloud component's change callback and checks
 * when they replace the device's record. The rank screen supplies the handler behind that
 * callback, so the constructor builds both objects and steps the host before a test may invoke it.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Tests.Core;

namespace Nettlerun.Game.Tests.Rank;

public sealed class RankLiveRecordTests : StoreTestBase
{
    private readonly HeadlessHost host = new();
    private readonly VTFirebaseFirestore cloud;
    private readonly LevelRankManagerUI ui;

    public RankLiveRecordTests()
    {
        host.Runtime.MakeCurrent();
        cloud = new GameObject("Cloud").AddComponent<VTFirebaseFirestore>();
        var canvas = UIFactory.Canvas();
        ui = canvas.GameObject.AddComponent<LevelRankManagerUI>();
        ui.playerName = UIFactory.Text(canvas, "Name", string.Empty);
        host.Step(2);
        Player.PlayerName = "Here";
    }

    private static string OtherDevice(int coins) => DataJson.Serialize(new PlayerData { Coin = coins, PlayerName = "Elsewhere" });

    [Fact]
    public void A_document_from_elsewhere_replaces_the_record_and_the_card_shows_it()
    {
        cloud.OnPlayerDataChange!(OtherDevice(40));
        Assert.Equal(40, Player.Coin);
        Assert.Equal("Elsewhere", ui.playerName!.Text);
    }

    [Fact]
    public void A_document_arriving_while_the_reward_is_saving_never_rolls_it_back()
    {
        // The held write keeps the save in flight while the other document arrives. The name still
        // being "Here" proves that the document was not applied.
        Store.HoldWrites = true;
        SaveManager.SaveData();
        host.Step();
        cloud.OnPlayerDataChange!(OtherDevice(40));
        Assert.Equal("Here", Player.PlayerName);

        // Disabling the screen takes its handler off, which leaves the callback null.
        ui.GameObject.SetActive(false);
        Assert.Null(cloud.OnPlayerDataChange);
    }
}
