/*
 * Tests the characters that run across the menu behind its panels. The first test draws many
 * groups straight from a manager filled with dummy templates and checks their size, distinctness
 * and direction. The second uses the real scene and templates and follows one group from spawn to
 * border, then waits for the next.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Menu;

namespace Nettlerun.Game.Tests.Menu;

public sealed class RunningCharactersTests : MenuSceneFixture
{
    /// <summary>
    /// A bare runner without a picture or input, enough for counting and comparing templates.
    /// </summary>
    private static Template Dummy(int i) => new("Runner " + i, go => go.AddComponent<MainMenuCharacterRun>());

    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(2, 1, 3)]
    [InlineData(6, 1, 3)]
    [InlineData(6, 2, 2)]
    public void AGroupHoldsDistinctCharactersAndNeverMoreThanThereAre(int templates, int min, int max)
    {
        var manager = new GameObject("Runners").AddComponent<MainMenuRunningCharacterManager>();
        manager._minCharCount = min;
        manager._maxCharCount = max;
        for (int i = 0; i < templates; i++) manager._characterTemplateList.Add(Dummy(i));
        var sizes = new HashSet<int>();
        int left = 0;
        // The draw is random, so 400 rounds make it all but certain that each allowed size turns
        // up.
        for (int draw = 0; draw < 400; draw++)
        {
            manager.SetCharacter();
            var group = manager.CurrentGroup;
            Assert.Equal(group.Count, group.Distinct().Count());
            sizes.Add(group.Count);
            manager.SetSpawnPoint();
            if (manager.MoveDirection == 1) left++;
        }
        // Sizes are capped by the number of templates: with 2 templates and a range of 1 to 3 the
        // expected set is {1, 2}.
        var expected = Enumerable.Range(min, max - min + 1).Select(n => Math.Min(n, templates)).ToHashSet();
        Assert.Equal(expected, sizes);
        // Direction 1 must come up in 120 to 200 of the 400 draws, so the choice leans to the
        // other direction.
        Assert.InRange(left / 400f, 0.3f, 0.5f);
    }

    [Fact]
    public void RunnersCrossTheMenuAndTheNextGroupFollowsOnceAllHaveLeft()
    {
        CharacterTemplates.Register(Host.Runtime.Templates, ContentCatalogue.Load().Cosmetics);
        OpenMenu();
        var manager = Objects.FindObjectOfType<MainMenuRunningCharacterManager>()!;
        // Equal bounds turn the random wait into a fixed short one.
        manager._minSpawnTime = manager._maxSpawnTime = 0.1f;
        Assert.True(Host.StepUntil(() => Objects.FindObjectsOfType<MainMenuCharacterRun>().Count > 0, 1200));
        int direction = manager.MoveDirection;
        var first = Objects.FindObjectsOfType<MainMenuCharacterRun>()[0];
        float start = first.Transform.Position.X;
        Host.Step(60);
        // Multiplying by the direction makes the distance positive for either way: -3 with
        // direction -1 gives 3.
        Assert.True((first.Transform.Position.X - start) * direction > 1f, "the runner moves the way its group runs");
        // Arrow keys belong to the menu's focus, not to the runners.
        Assert.True(first.GetComponent<Nettlerun.Game.Match.VTInputManager>()!.IsMobile);

        // The list is taken before waiting, so it keeps these runners even after they are
        // destroyed and a new group cannot be mistaken for them.
        var group = Objects.FindObjectsOfType<MainMenuCharacterRun>();
        Assert.True(Host.StepUntil(() => group.All(r => r.GameObject.IsDestroyed), 3600), "every runner leaves by a border");
        Assert.True(Host.StepUntil(() => manager.CharCounter > 0, 1200), "a new group starts");
    }
}
