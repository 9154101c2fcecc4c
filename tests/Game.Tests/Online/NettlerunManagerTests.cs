/*
 * Calls the static helpers of NettlerunManager directly, with no client, server or engine runtime
 * set up. The cases pin the player colours, the staff name prefix and the blank that tells the two
 * room visibility values apart.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Online;

namespace Nettlerun.Game.Tests.Online;

public sealed class NettlerunManagerTests
{
    /// <summary>
    /// Numbers just outside the range, -1 and 8, expect opaque black, the same colour as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0f, 0f)]
    [InlineData(3, 1f, 235f / 255f, 4f / 255f)]
    [InlineData(5, 0.5f, 0.5f, 0.5f)]
    [InlineData(7, 1f, 1f, 1f)]
    [InlineData(8, 0f, 0f, 0f)]
    [InlineData(-1, 0f, 0f, 0f)]
    public void PlayerColoursByNumberAreOpaque(int choice, float r, float g, float b)
        => Assert.Equal(new Color(r, g, b, 1f), NettlerunManager.GetColor(choice));

    [Theory]
    [InlineData("[GM]Nettle", true)]
    [InlineData("[GM]", true)]
    [InlineData("[gm]Nettle", false)]
    [InlineData("GM", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyNamesBeginningWithTheExactPrefixAreStaff(string? name, bool staff)
        => Assert.Equal(staff, NettlerunManager.IsUsernameGM(NettlerunManager.NamePrefix(name)));

    [Fact]
    public void TheTwoVisibilityValuesDifferByTheirBlank()
    {
        Assert.Contains(' ', NettlerunManager.PRIVATE_ROOM);
        Assert.DoesNotContain(' ', NettlerunManager.PUBLIC_ROOM);
        // The raw name is not staff although it begins with the prefix: IsUsernameGM takes the
        // result of NamePrefix.
        Assert.False(NettlerunManager.IsUsernameGM("[GM]x"));
    }
}
