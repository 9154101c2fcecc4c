/*
 * Checks that LogMask.MaskEmails stars out an address's inner characters, keeping its length and
 * both ends.
 */
namespace Nettlerun.Cloud.Tests;

public sealed class LogMaskTests
{
    /// <summary>
    /// In the third case the closing full stop counts as the address's last character, so "s" is
    /// starred.
    /// </summary>
    [Theory]
    [InlineData("mail rin@example.com now", "mail r*************m now")]
    [InlineData("a@b.c", "a***c")]
    [InlineData("to ñoño@x.es.", "to ñ********.")]
    [InlineData("no address here", "no address here")]
    public void Addresses_in_log_text_are_masked_whatever_their_shape(string text, string masked)
        => Assert.Equal(masked, LogMask.MaskEmails(text));
}
