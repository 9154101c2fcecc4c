/*
 * Drives the offline letter box through its cycle: it is placed, lands, breaks under a stomp,
 * releases a letter and comes back at another place. Box builds the spawner and raises the match
 * start, PlaceAndLand runs it to the ground, and StompBox brings a character down on it; these run
 * in that order, since each relies on the state the one before leaves. DropLetter skips the box
 * and puts a pickup straight into the arena, for the tests of a letter's own timing. Game time
 * moves on only when the arena is stepped, so the waits are counted in frames or game seconds.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Steal;
using Nettlerun.Platformer;
using static Nettlerun.Game.Tests.Steal.StealArena;

namespace Nettlerun.Game.Tests.Steal;

public sealed class LetterBoxTests : IDisposable
{
    /// <summary>
    /// Two places, so that a box can come back somewhere other than where it was hit.
    /// </summary>
    private static readonly Vector3[] TwoPlaces = { new(-4, 3, 0), new(4, 3, 0) };
    private readonly StealArena steal = new();

    public void Dispose() => steal.Dispose();

    /// <summary>
    /// The spawner is built before the start event is raised, because an event reaches only those
    /// already listening.
    /// </summary>
    private WordTileSpawner Box(params Vector3[] places)
    {
        var spawner = LetterTemplates.BuildLetterBox(steal.Arena.Runtime, places, 900, 901);
        MultiplayerLevelManagerRemake.RaiseStartOnlineMultiplayer();
        return spawner;
    }

    /// <summary>
    /// Brackets the 3 s wait from both sides: 2.9 s after spawning is allowed there must be no box,
    /// and within 20 more frames there must be one. Being placed is not the end of it, as the box
    /// still has to fall; callers can use its resting position once TileInGround is true.
    /// </summary>
    private void PlaceAndLand(WordTileSpawner spawner)
    {
        spawner.canSpawn = true;
        steal.StepSeconds(2.9f);
        Assert.False(spawner.wordTileExist, "placed 3 s after the draw");
        Assert.True(steal.Arena.Host.StepUntil(() => spawner.wordTileExist, 20));
        Assert.True(steal.Arena.Host.StepUntil(() => spawner.letterTile!.TileInGround, 200), "the box lands");
    }

    /// <summary>
    /// Needs a landed box, since the stomper is spawned 2.5 units above the tile's present
    /// position. The character is named with the default player id, so a test that wants a second
    /// one gives it "Player2". Returning means that the stomp has registered, not that the box has
    /// broken.
    /// </summary>
    private CharacterRemake StompBox(WordTileSpawner spawner, string name = "ANNA")
    {
        var at = spawner.letterTile!.Transform.Position;
        var stomper = steal.Spawn(name, new Vector2(at.X, at.Y + 2.5f));
        steal.Step(2);
        stomper.GetComponent<VTInputManager>()!.StompButtonDown();
        Assert.True(steal.Arena.Host.StepUntil(() => Stomp(stomper).playerHasStomp, 120), "the stomp lands on the box");
        return stomper;
    }

    /// <summary>
    /// Finds active letters only, so a letter kept inactive for reuse counts as gone here. Tests
    /// that need those too pass includeInactive.
    /// </summary>
    private static List<LetterController> Letters() => Objects.FindObjectsOfType<LetterController>();

    [Fact]
    public void A_landed_box_breaks_under_a_stomp_into_a_missing_letter_and_moves_elsewhere()
    {
        steal.Spawn("NAT", new Vector2(-12, 0), "Player2");
        var spawner = Box(TwoPlaces);
        PlaceAndLand(spawner);
        // Read before the stomp, because CurrentTilePosition changes with the next draw.
        int hitPlace = spawner.CurrentTilePosition;
        var stomper = StompBox(spawner);
        Assert.True(stomper.Controller!.Speed.Y > 6f, "the box rebounds the stomper");
        Assert.False(stomper.GetComponent<CharacterStatusEffect>()!.CompareStatus(StatusEffect.Paralyze));
        steal.Step(2);
        Assert.Equal(1, stomper.GetComponent<CharacterActionCounter>()!.GetActionCounter().destroyBox);
        var letter = Assert.Single(Letters());
        // The letter may come from either character's name, as both are still empty. The
        // comparison is ordinal, so case matters: "t" passes and "T" would not.
        Assert.Contains(letter.Letter, "ANNAnat", StringComparison.Ordinal);
        Assert.False(spawner.wordTileExist, "the hit box is hidden");

        Assert.True(steal.Arena.Host.StepUntil(() => spawner.wordTileExist, 400));
        Assert.NotEqual(hitPlace, spawner.CurrentTilePosition);
    }

    [Fact]
    public void The_next_hit_releases_the_gone_letter_again_as_new()
    {
        steal.Spawn("NAT", new Vector2(-12, 0), "Player2");
        var spawner = Box(TwoPlaces);
        PlaceAndLand(spawner);
        var stomper = StompBox(spawner);
        steal.Step(2);
        var first = Assert.Single(Letters());
        // An untaken letter is gone at 13 s, so 14 * 60 frames leave about a second to spare.
        Assert.True(steal.Arena.Host.StepUntil(() => Letters().Count == 0, 14 * 60), "the first letter goes");
        Assert.True(steal.Arena.Host.StepUntil(() => spawner.wordTileExist && spawner.letterTile!.TileInGround, 600), "the box is back");

        // Calls the hit directly with the earlier stomper, which spares a second jump and makes
        // the moment of the hit exact.
        spawner.letterTile!.StompedBy(Stomp(stomper));
        steal.Step(2);
        var again = Assert.Single(Letters());
        // Being the same object, the letter carries its old state unless the release resets it.
        // Its sprite was switched off when it faded, so the checks below cover the sprite, the
        // pickup flags, the position and a fresh 5 s delay.
        Assert.Same(first, again);
        Assert.False(again.CanPickup || again.PickedUp);
        Assert.True(again.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(again.Transform.Position.X, spawner.letterTile!.SpawnPosition!.Position.X, 3);
        Assert.True(steal.Arena.Host.StepUntil(() => again.CanPickup, 5 * 60 + 10), "pickable again after its delay");
    }

    // Building a pickup in the middle of play costs kilobytes; the box makes as many as can be out at once.
    [Fact]
    public void Hits_while_earlier_letters_are_still_out_release_letters_made_when_the_box_started()
    {
        var spawner = Box(TwoPlaces);
        var stomper = steal.Spawn("ANNA", new Vector2(-12, 0));
        PlaceAndLand(spawner);
        // Taken before the first hit and including inactive objects, this is the stock of letters
        // made in advance. The empty Letters() after it shows that none of them is out yet.
        var made = Objects.FindObjectsOfType<LetterController>(includeInactive: true);
        Assert.Empty(Letters());

        var released = new List<LetterController>();
        for (int hit = 0; hit < 3; hit++)
        {
            Assert.True(steal.Arena.Host.StepUntil(() => spawner.wordTileExist && spawner.letterTile!.TileInGround, 600), "the box is back");
            spawner.letterTile!.StompedBy(Stomp(stomper));
            steal.Step(2);
            // Earlier letters may still be lying about, so those already released are left out and
            // exactly one new one must remain.
            var fresh = Assert.Single(Letters(), l => !released.Contains(l));
            Assert.Contains(fresh, made);
            Assert.False(fresh.CanPickup || fresh.PickedUp);
            Assert.Equal(fresh.Transform.Position.X, spawner.letterTile.SpawnPosition!.Position.X, 3);
            released.Add(fresh);
        }
        // An unchanged total shows that three hits built no further letter objects.
        Assert.Equal(made.Count, Objects.FindObjectsOfType<LetterController>(includeInactive: true).Count);
    }

    [Fact]
    public void Clearing_a_hit_box_and_drawing_its_next_place_allocates_nothing_and_places_it_3_s_later()
    {
        var spawner = Box(TwoPlaces);
        var stomper = steal.Spawn("ANNA", new Vector2(-12, 0));
        PlaceAndLand(spawner);
        spawner.letterTile!.StompedBy(Stomp(stomper));
        // No frame runs between the hit and this check, so the box is still hit and not yet
        // cleared when the measured call below does that work.
        Assert.True(spawner.letterTile.IsHit);

        // Only CheckRandomTile lies between the two readings, and the counter covers this thread
        // alone, so the difference is what that one call allocated.
        long before = GC.GetAllocatedBytesForCurrentThread();
        spawner.CheckRandomTile();
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, used);
        Assert.False(spawner.letterTile.IsHit || spawner.wordTileExist);
        steal.StepSeconds(2.9f);
        Assert.False(spawner.wordTileExist);
        Assert.True(steal.Arena.Host.StepUntil(() => spawner.wordTileExist, 20));
    }

    [Fact]
    public void While_a_name_is_complete_the_box_does_not_break()
    {
        // "MO" completes "Mo", because letters match without regard to case. This character must
        // hold its full name before the box is stomped.
        var done = steal.Spawn("Mo", new Vector2(-12, 0), "Player2");
        Give(done, "MO");
        var spawner = Box(TwoPlaces[0]);
        PlaceAndLand(spawner);
        var stomper = StompBox(spawner);
        steal.Step(5);
        // StompBox has already seen the stomp register, so a count of 0 means the box refused to
        // break, not that the stomper missed.
        Assert.Equal(0, stomper.GetComponent<CharacterActionCounter>()!.GetActionCounter().destroyBox);
        Assert.Empty(Letters());
        Assert.True(spawner.wordTileExist);
    }

    /// <summary>
    /// The template is there because StealArena registers the letter templates when it is
    /// constructed. The letter is set after instantiation, and its pickup delay runs from here
    /// without any box.
    /// </summary>
    private LetterController DropLetter(string letter, Vector2 at)
    {
        var template = steal.Arena.Runtime.Templates.Get(LetterTemplates.PickupPath)!;
        var pickup = Objects.Instantiate(template, new Vector3(at, 0)).GetComponent<LetterController>()!;
        pickup.SetLetter(letter);
        return pickup;
    }

    [Fact]
    public void A_letter_is_pickable_at_5_s_and_goes_to_the_character_on_it()
    {
        var anna = steal.Spawn("ANNA", new Vector2(0, 0));
        // Anna stands on the letter from the start, so only the delay holds the pickup back:
        // refused at 4.9 s, allowed at 5.1 s. The lower-case "n" then shows as "N", in the case of
        // her name.
        var letter = DropLetter("n", new Vector2(0, 0.4f));
        steal.StepSeconds(4.9f);
        Assert.False(letter.CanPickup);
        Assert.Equal("", Shown(anna));
        steal.StepSeconds(0.2f);
        Assert.True(letter.CanPickup);
        Assert.True(steal.Arena.Host.StepUntil(() => Shown(anna) == "N", 10));
        Assert.True(letter.PickedUp);
        steal.StepSeconds(1.1f);
        Assert.Empty(Letters());
    }

    [Fact]
    public void An_untaken_letter_fades_at_6_s_and_is_gone_at_13_s()
    {
        // Nobody is spawned, so nothing can take the letter. The steps add up to 5.9, 6.1, 12.9
        // and 13.2 s, one on each side of the two limits.
        var letter = DropLetter("x", new Vector2(5, 0.4f));
        steal.StepSeconds(5.9f);
        Assert.True(letter.GetComponent<SpriteRenderer>()!.Enabled);
        steal.StepSeconds(0.2f);
        Assert.False(letter.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(letter.GetComponent<BoxCollider2D>()!.Enabled);
        steal.StepSeconds(6.8f);
        // At 12.9 s the letter is unseen and cannot be touched, yet its object is still active.
        Assert.Single(Letters());
        steal.StepSeconds(0.3f);
        Assert.Empty(Letters());
    }

    [Fact]
    public void Two_characters_on_a_pickable_letter_exactly_one_receives_it()
    {
        var ann = steal.Spawn("ANN", new Vector2(-0.2f, 0));
        var nan = steal.Spawn("NAN", new Vector2(0.2f, 0), "Player2");
        DropLetter("a", new Vector2(0, 0.4f));
        steal.StepSeconds(7f);
        // Both names want an A, so the sum would be 2 if both took the letter and 0 if neither
        // did. Either one may win.
        Assert.Equal(1, Names(ann).NameLength() + Names(nan).NameLength());
    }

    [Fact]
    public void A_letter_object_reaching_the_letter_line_goes_home_and_stops()
    {
        var arena = steal.Arena;
        arena.Runtime.MakeCurrent();
        var home = new GameObject("Home").Transform;
        // Home lies at x = 2 while the object falls at x = 0, so an x of exactly 2 can only come
        // from being sent home.
        home.Position = new Vector3(2, 4, 0);
        arena.Platform("Letter Line", new Vector2(0, 1), new Vector2(10, 0.2f), KitLayers.Hazards, "LetterLine", trigger: true);
        var letter = new GameObject("Falling Letter") { Layer = KitLayers.Player };
        letter.Transform.Position = new Vector3(0, 3, 0);
        letter.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        letter.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var controller = letter.AddComponent<VTPlatformerController>();
        controller.PlatformMask = LayerMask.FromLayer(KitLayers.Platforms);
        var text = new GameObject("Text").AddComponent<TextRenderer>();
        text.Transform.SetParent(letter.Transform, false);
        letter.AddComponent<DetectLine>().normalPosition = home;
        Assert.True(arena.Host.StepUntil(() => letter.Transform.Position.X == 2, 120), "back home");
        // Ten more frames would show a further fall if gravity were still active after the return.
        arena.Step(10);
        Assert.Equal(new Vector3(2, 4, 0), letter.Transform.Position);
        Assert.False(text.Enabled);
        Assert.False(controller.IsGravityActive);
    }
}
