/*
 * Checks the lives row of the survival HUD, first in a full offline match and then on a single
 * avatar built in code. The match test holds the challenges back with StartQuiet, so the pips
 * change through its own hits. Both tests read the pips through Filled, which lists their active
 * states in row order.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Survival;

namespace Nettlerun.Game.Tests.SurvivalMode;

public sealed class LivesHudTests
{
    private static bool[] Filled(HealthAvatar avatar) => avatar._filledScoreList.Select(p => p.ActiveSelf).ToArray();

    [Fact]
    public void The_row_shows_every_recorded_player_with_full_lives_and_empties_a_pip_per_lost_life()
    {
        using var match = new OfflineSurvival();
        match.StartQuiet();
        var ui = Objects.FindObjectOfType<HealthGameplayUI>()!;
        var records = Objects.FindObjectOfType<PlayerGameplayDataHandler>()!.GetListTempPlayerGameplayData();
        // Compares sequences, so the avatars must also stand in the order of the records.
        Assert.Equal(records.Select(r => r._charName), ui._healthAvatars.Select(a => a.GetCharacterName()));
        Assert.All(ui._healthAvatars, a => Assert.Equal(new[] { true, true, true }, Filled(a)));
        Assert.All(ui._healthAvatars, a => Assert.NotNull(a._avatar!.Sprite));

        var player = match.Players[0];
        var avatar = ui._healthAvatars.Single(a => a.GetCharacterName() == player.GameObject.Name);
        match.Hit(player);
        Assert.Equal(new[] { true, true, false }, Filled(avatar));
        for (int i = 0; i < 2; i++)
        {
            // A hit player has to be active and vulnerable again before the next hit, so that the
            // three hits cost three separate lives.
            match.Host.StepUntil(() => player.GameObject.ActiveSelf && !player.CharacterHealth!.Invulnerable, 600);
            match.Hit(player);
        }
        Assert.Equal(new[] { false, false, false }, Filled(avatar));
        Assert.All(ui._healthAvatars.Where(a => a != avatar), a => Assert.Equal(new[] { true, true, true }, Filled(a)));
    }

    /// <summary>
    /// Three pips have indexes 0 to 2, so -1 and 3 are the nearest values outside on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_value_outside_the_pips_changes_nothing(int health)
    {
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        var avatar = new GameObject("Avatar").AddComponent<HealthAvatar>();
        // Must be set before InstantiateHealth, which uses it to build the three pips.
        avatar._prefabScore = parent =>
        {
            var pip = new GameObject("Pip");
            pip.Transform.SetParent(parent, false);
            new GameObject("Filled").Transform.SetParent(pip.Transform, false);
            return pip;
        };
        avatar.InstantiateHealth(3);
        avatar.UpdateHealth(health);
        Assert.Equal(new[] { true, true, true }, Filled(avatar));
    }
}
