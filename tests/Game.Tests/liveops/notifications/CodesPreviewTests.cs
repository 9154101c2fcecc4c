/*
 * Runs the code screen against an embedded cloud store that the constructor fills with the
 * packaged catalogue, so redeeming goes through real lookups and grants. Open loads a scene and
 * hands back its RedemptionCodeManager; the tests then step the host until the panel reports a
 * result. They compare what the panel shows with what the player record holds.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps;
using Nettlerun.Game.Tests.Cloud;

namespace Nettlerun.Game.Tests.LiveOps;

/// <summary>The code screen as the window shows it, over an embedded store holding the packaged catalogue and its codes.</summary>
public sealed class CodesPreviewTests : CloudTestBase
{
    public CodesPreviewTests()
    {
        ContentScenes.Register(Host.Runtime.Scenes.Catalogue);
        var content = ContentScenes.InstallContent();
        // Blocks until the upload is finished, because a scene opened earlier would look for its
        // code in an empty store.
        new CatalogueUploader(Admin).UploadIntoEmptyStoreAsync(content).GetAwaiter().GetResult();
    }

    private RedemptionCodeManager Open(string scene)
    {
        Host.Runtime.Scenes.LoadScene(scene);
        Host.Step();
        return Objects.FindObjectOfType<RedemptionCodeManager>()!;
    }

    private static bool RewardsShown(RedemptionCodeManager panel) => panel._rewardPanel!._redeemNotification!.ActiveSelf;

    [Theory]
    [InlineData(CodesPreviewScene.RedeemedName, " ", true)]
    [InlineData(CodesPreviewScene.RefusedName, RedemptionCodeManager.ALREADY_CLAIMED_MESSAGE, false)]
    public void A_new_guest_gets_the_packaged_code_once_and_sees_its_rewards_only_when_granted(string scene, string status, bool shown)
    {
        var panel = Open(scene);
        // A grant is awaited through the reward panel, since its status is just a space; a refusal
        // is awaited through its message.
        Assert.True(StepUntil(() => shown ? RewardsShown(panel) : panel.Status == status));
        Host.Step(3);

        Assert.Equal(status, panel.Status);
        Assert.Equal(shown, RewardsShown(panel));
        // Both rows expect the same balance: one grant of 500 coins and 20 tickets. In the refused
        // scene a second grant would make it 1000 and 40.
        Assert.Equal((500, 20), (DataManager.GetPlayerData().Coin, DataManager.GetPlayerData().StarTicket));
        if (shown) Assert.Equal(new[] { ("Coin", "500"), ("StarTicket", "20") }, panel._rewardPanel!.Shown);
        DataManager.GetRedemptionCodeData(CodesPreviewScene.PackagedCode, out bool canClaim);
        Assert.False(canClaim);
    }

    [Fact]
    public void A_reset_while_the_last_rewards_are_still_being_laid_out_keeps_them_hidden()
    {
        var panel = Open(CodesScene.Name);
        var rewards = panel._rewardPanel!;
        rewards.AddRewardType("Coin", "500", 500);
        rewards.AddRewardType("StarTicket", "20", 20);
        rewards.ShowNotification();
        Host.Step();
        // The next code's answer arrives while the entries of the last one are still being made.
        rewards.ResetNotification();
        // Ten more frames give leftover layout work the chance to reopen the panel, which is what
        // this test rules out.
        Host.Step(10);

        Assert.False(RewardsShown(panel));
        Assert.Empty(rewards.Shown);
    }

    [Fact]
    public void Over_a_folder_with_a_remembered_account_it_redeems_nothing()
    {
        SignInGuest();
        var panel = Open(CodesPreviewScene.RedeemedName);
        Assert.True(StepUntil(() => panel.Status == CodesPreviewScene.NeedsEmptyFolder));
        Host.Step(5);

        Assert.False(RewardsShown(panel));
        Assert.Null(SaveManager.Store);
        Assert.Equal(0, DataManager.GetPlayerData().Coin);
    }
}
