/*
 * Checks how MainMenuManager.UpdatePlayerData treats a player record that arrives from elsewhere:
 * it replaces the local coins when nothing is unsaved, and leaves them alone while a save is
 * unconfirmed.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Menu;
using Nettlerun.Game.Tests.Core;

namespace Nettlerun.Game.Tests.Menu;

public sealed class LiveRecordTests : StoreTestBase
{
    private readonly HeadlessHost host = new();
    private readonly MainMenuManager manager;

    public LiveRecordTests()
    {
        host.Runtime.MakeCurrent();
        manager = new GameObject("Main Menu Manager").AddComponent<MainMenuManager>();
        host.Step(2);
        Player.Coin = 500;
    }

    private static string OtherDevice(int coins) => DataJson.Serialize(new PlayerData { Coin = coins, PlayerName = "Elsewhere" });

    [Fact]
    public void ANewerDocumentReplacesARecordWithNothingUnsaved()
    {
        manager.UpdatePlayerData(OtherDevice(100));
        Assert.Equal(100, Player.Coin);
    }

    [Fact]
    public void ADocumentArrivingDuringAnUnconfirmedSaveNeverRollsTheRecordBack()
    {
        // Held writes keep the save unconfirmed, so HasUnsavedWork is still true when the other
        // document arrives.
        Store.HoldWrites = true;
        SaveManager.SaveData();
        host.Step();
        Assert.True(SaveManager.HasUnsavedWork);

        manager.UpdatePlayerData(OtherDevice(100));
        Assert.Equal(500, Player.Coin);

        Store.CompleteHeldWrite();
        // The 100 must not be applied late either, once the held write has been confirmed.
        host.Step(5);
        Assert.False(SaveManager.HasUnsavedWork);
        Assert.Equal(500, Player.Coin);
    }
}
