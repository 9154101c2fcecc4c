/*
 * Checks how ServerLimits.TrySet reads a Name=value argument into the server options. Its return
 * value tells only whether the text has that form; a bad name or value still returns true and is
 * reported through the out message.
 */
namespace Nettlerun.RoomServer.Tests;

public class ServerLimitsTests
{
    [Theory]
    [InlineData("MaxRoomsPerAddress=16", null)]
    [InlineData("MaxBufferedBytes=1073741824", null)]
    [InlineData("MaxRoomsPerAddress=-1", "needs a whole number")]
    [InlineData("MaxRoomsPerAddress=99999999999", "needs a whole number")]
    [InlineData("AppId=x", "No whole-number limit named AppId")]
    [InlineData("NoSuchLimit=3", "No whole-number limit named NoSuchLimit")]
    public void The_standalone_servers_limit_arguments_set_a_bound_or_say_what_is_wrong(string text, string? problem)
    {
        // Fresh options for each row, so a bound set by one cannot satisfy another.
        var options = new RoomServerOptions();
        Assert.True(ServerLimits.TrySet(options, text, out var said));
        if (problem is null)
        {
            Assert.Null(said);
            // One assertion serves both good rows: 1073741824 is 1L << 30.
            Assert.True(options.MaxRoomsPerAddress == 16 || options.MaxBufferedBytes == 1L << 30);
        }
        else Assert.Contains(problem, said);
    }

    [Fact]
    public void Text_without_a_name_and_value_is_not_a_limit()
        => Assert.False(ServerLimits.TrySet(new RoomServerOptions(), "MaxRooms", out _));
}
