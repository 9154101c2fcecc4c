/*
 * Checks how a character's name is filled, shown, stolen from and erased on a single offline
 * client. Letters go into an array with one slot per character of the name, an empty string
 * marking a missing one, and the label is that array joined together. CompareLetter fills a slot
 * but leaves the label alone until a replace call rebuilds it, whereas StealName and the delete
 * calls update both. Completion is announced through static events while frames are stepped.
 */
using Nettlerun.Game.Match;
using static Nettlerun.Game.Tests.Steal.StealArena;

namespace Nettlerun.Game.Tests.Steal;

public sealed class NameSystemTests : IDisposable
{
    private readonly StealArena steal = new();

    public void Dispose() => steal.Dispose();

    [Fact]
    public void Letters_fill_the_first_empty_slot_that_wants_them_in_the_name_s_own_case()
    {
        var bobby = steal.Spawn("BOBbY", new(0, 0));
        var names = Names(bobby);
        Assert.Equal(new[] { "", "", "", "", "" }, names.CurrentLetterList);
        Assert.Equal("", Shown(bobby));

        // The result is false when the letter found a slot and true when it was refused. The label
        // stays empty until ReplacePlayerName runs.
        Assert.False(names.CompareLetter("b"));
        Assert.Equal("B", names.CurrentLetterList[0]);
        Assert.Equal("", Shown(bobby));
        names.ReplacePlayerName();
        Assert.Equal("B", Shown(bobby));

        // With slot 0 taken, these two go to slots 2 and 3. The last is stored as "b" although
        // matching ignores case, because the slot gives the name's own spelling.
        Assert.False(names.CompareLetter("B"));
        Assert.False(names.CompareLetter("b"));
        Assert.Equal(new[] { "B", "", "B", "b", "" }, names.CurrentLetterList);
        Assert.True(names.CompareLetter("b"), "a fourth b has no slot");
        // An empty letter is refused even though slots 1 and 4 hold empty strings.
        Assert.True(names.CompareLetter(""));
        Assert.True(names.CompareLetter("z"));
        Assert.Equal(new[] { "B", "", "B", "b", "" }, names.CurrentLetterList);

        names.ReplacePlayerName();
        Assert.Equal("BBb", Shown(bobby));
        Assert.Equal("OY", names.GetIncompleteName());
        Assert.Equal(3, names.NameLength());
        // The index is a slot, not a position in the shown text. Emptying slot 2 of "B", "", "B",
        // "b", "" leaves "Bb", and the missing letters read in slot order become O, B, Y.
        names.StealName(2);
        Assert.Equal("Bb", Shown(bobby));
        Assert.Equal("OBY", names.GetIncompleteName());
    }

    [Fact]
    public void Two_fills_sent_for_the_same_slot_before_either_arrived_both_land()
    {
        var bobby = steal.Spawn("BOBBY", new(0, 0));
        var names = Names(bobby);
        // Both decided on the same state, so both name the first b's slot; the second passes to the next b.
        names.StealLetter(0);
        names.StealLetter(0);
        names.StealLetter(0);
        // Slots 0, 2 and 3 now hold every B of the name, so this fourth fill changes nothing.
        names.StealLetter(0);
        Assert.Equal(new[] { "B", "", "B", "B", "" }, names.CurrentLetterList);
        // Slot 9 is beyond a five-letter name; the call is ignored rather than throwing.
        names.StealLetter(9);
        Assert.Equal(3, names.NameLength());
    }

    [Fact]
    public void Completion_and_its_loss_are_raised_once_each()
    {
        var ann = steal.Spawn("Ann", new(0, 0));
        int complete = 0, erased = 0;
        Action onComplete = () => complete++, onErased = () => erased++;
        // The events are static and outlive this test, so the handlers are removed in the finally
        // block even when an assertion fails.
        NameSystem.OnNameComplete += onComplete;
        NameSystem.OnCompleteNameErased += onErased;
        try
        {
            Give(ann, "an");
            steal.Step(3);
            Assert.False(Names(ann).IsNameComplete);
            Give(ann, "N");
            steal.Step(3);
            Assert.True(Names(ann).IsNameComplete);
            Assert.Equal("Ann", Shown(ann));
            Names(ann).StealName(1);
            steal.Step(3);
            Assert.False(Names(ann).IsNameComplete);
            // Several frames passed in each state, so counts of 1 show that the events follow the
            // change and are not raised again while the state lasts.
            Assert.Equal((1, 1), (complete, erased));
        }
        finally
        {
            NameSystem.OnNameComplete -= onComplete;
            NameSystem.OnCompleteNameErased -= onErased;
        }
    }

    [Fact]
    public void A_hazard_hit_loses_every_copy_of_the_drawn_letter_or_nothing_for_an_empty_slot()
    {
        var bobby = steal.Spawn("BOBBY", new(0, 0));
        var names = Names(bobby);
        // The slots are now B, O, B, B and empty. Drawing slot 0, 2 or 3 loses all three Bs, slot
        // 1 loses the O, and slot 4 loses nothing.
        Give(bobby, "BBBO");
        int hits = 0;
        for (int seed = 0; seed < 20; seed++)
        {
            // Cloned so that a change made within the live array cannot alter the earlier state
            // too.
            var before = (string[])names.CurrentLetterList.Clone();
            steal.Arena.Runtime.Random.Reseed(seed);
            names.DeleteLetter();
            var after = names.CurrentLetterList;
            var lost = Enumerable.Range(0, 5).Where(i => before[i] != after[i]).ToArray();
            // Either nothing (an empty slot was drawn) or every slot that held the drawn letter.
            if (lost.Length > 0) hits++;
            if (lost.Length > 0) Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(before[i] == before[lost[0]] ? "" : before[i], after[i]));
            Assert.Equal(string.Concat(after), Shown(bobby));
            // Puts back whatever was lost, so each seed starts from the same slots; letters that
            // are still held are refused.
            Give(bobby, "BBBO");
        }
        // At least one of the 20 seeds must lose something and at least one must draw the empty
        // slot, so both outcomes are really tested.
        Assert.InRange(hits, 1, 19);
    }

    [Fact]
    public void Taking_and_losing_letters_changes_the_label_without_allocating()
    {
        var bobby = steal.Spawn("BOBbY", new(0, 0));
        var names = Names(bobby);
        // Filling and stealing once beforehand keeps what a first call sets up out of the
        // measurement.
        Give(bobby, "B");
        names.StealName(0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        names.CompareLetter("b");
        names.CompareLetter("y");
        names.InvokeReplacePlayerNameRPC();
        string twoHeld = Shown(bobby);
        // Slots B, O and Y are now filled, and taking slot 4 leaves "BO". StealName rebuilds the
        // label itself, so no replace call is needed in between.
        names.CompareLetter("O");
        names.StealName(4);
        string afterSteal = Shown(bobby);
        names.DeleteLetterRPC(0);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        // Compared after the second reading, because the assertion may allocate.
        Assert.Equal(("BY", "BO", "O"), (twoHeld, afterSteal, Shown(bobby)));
        Assert.Equal(0, used);
    }

    [Fact]
    public void A_long_name_still_shows_the_letters_it_holds()
    {
        var longName = steal.Spawn("ABCDEFGHIJKLM", new(0, 0));
        // Fills slots 0, 2 and 12, the first, third and last of 13 letters.
        Give(longName, "AcM");
        Assert.Equal("ACM", Shown(longName));
        Names(longName).StealName(12);
        Assert.Equal("AC", Shown(longName));
    }

    [Fact]
    public void A_name_can_start_complete()
    {
        steal.Arena.Runtime.MakeCurrent();
        // Spawned without StealArena.Spawn, which would already equip a name. The label and the
        // flag are set before SetCompleteName, which then has to keep "Zed" and fill all three
        // slots.
        var character = steal.Arena.SpawnWith<Nettlerun.Game.Modes.Steal.StealStomp>(new(0, 0));
        var label = new Nettlerun.Engine.GameObject("Label").AddComponent<Nettlerun.Engine.TextRenderer>();
        label.Transform.SetParent(character.Transform, false);
        label.Text = "Zed";
        var names = character.GameObject.AddComponent<NameSystem>();
        names.playerNameUI = label;
        names.initializeCompleteName = true;
        names.SetCompleteName("Zed");
        Assert.Equal("Zed", label.Text);
        Assert.Equal(3, names.NameLength());
        Assert.Equal("", names.GetIncompleteName());
    }
}
