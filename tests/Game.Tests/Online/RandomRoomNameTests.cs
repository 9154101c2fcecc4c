using Nettlerun.Game.Online;

namespace Nettlerun.Game.Tests.Online;

public sealed class RandomRoomNameTests
{
    [Fact]
    public void DrawsInOneClockTickAreSixCapitalsAndDiffer()
    {
        var names = new HashSet<string>();
        for (int i = 0; i < 2000; i++)
        {
            var name = RandomRoomName.GetRoomName();
            Assert.Equal(6, name.Length);
            Assert.All(name, c => Assert.InRange(c, 'A', 'Z'));
            names.Add(name);
        }
        // 2000 draws from 26^6 names: a repeat is all but impossible unless draws share a seed.
        Assert.True(names.Count >= 1999);
    }
}
