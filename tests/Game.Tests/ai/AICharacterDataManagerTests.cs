/*
 * Checks the bots' name fragments, the names joined from them, and the roster that maps a
 * character to its bot's name. The roster is static, so it is cleared before and after each test.
 */
using Nettlerun.Game.Ai;

namespace Nettlerun.Game.Tests.Ai;

public sealed class AICharacterDataManagerTests : IDisposable
{
    public AICharacterDataManagerTests() => AICharacterDataManager.ClearRoster();

    public void Dispose() => AICharacterDataManager.ClearRoster();

    [Fact]
    public void FragmentsAreFiftyDistinctCapitalisedWordsOfTheGivenLengths()
    {
        var fragments = AICharacterDataManager.NameFragments;
        Assert.Equal(50, fragments.Count);
        Assert.Equal(50, fragments.Distinct(StringComparer.Ordinal).Count());
        Assert.All(fragments, f => Assert.Matches("^[A-Z][a-z]{1,4}$", f));
        // The expected groups add up to the whole list: 1 + 16 + 28 + 5 = 50.
        var byLength = fragments.GroupBy(f => f.Length).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<int, int> { [2] = 1, [3] = 16, [4] = 28, [5] = 5 }, byLength);
    }

    [Fact]
    public void AGeneratedNameJoinsTwoDifferentFragments()
    {
        var fragments = AICharacterDataManager.NameFragments;
        for (int i = 0; i < 500; i++)
        {
            var name = AICharacterDataManager.GetAiRandomName();
            // Keeps the fragments that start the name and leave another fragment as the rest. A
            // name may split in more than one way; at least one split must exist, and none may
            // have two equal halves.
            var pairs = fragments.Where(name.StartsWith).Where(a => fragments.Contains(name[a.Length..])).ToList();
            Assert.NotEmpty(pairs);
            Assert.DoesNotContain(pairs, a => name[a.Length..] == a);
        }
    }

    [Fact]
    public void TheRosterIsTheLobbysMapAndNullKeepsIt()
    {
        Assert.Empty(AICharacterDataManager.GetAiSpawnableCharacter());
        var picks = new Dictionary<string, string> { ["Dizer"] = "KipLark" };
        AICharacterDataManager.SetAiSpawnableCharacter(picks);
        // Added after the map was handed over, yet the roster lists Rivod: it holds this same
        // dictionary, not a copy. The null that follows leaves it in place.
        picks["Rivod"] = "ZedOrbo";
        AICharacterDataManager.SetAiSpawnableCharacter(null);

        Assert.Equal(new[] { "Dizer", "Rivod" }, AICharacterDataManager.GetAiSpawnableCharacter());
        Assert.Equal("ZedOrbo", AICharacterDataManager.GetAiName("Rivod"));
        Assert.Equal(string.Empty, AICharacterDataManager.GetAiName("Vidir"));
        Assert.Equal(string.Empty, AICharacterDataManager.GetAiName(""));
        Assert.Equal(string.Empty, AICharacterDataManager.GetAiName(null));
    }
}
