/*
 * Checks that the templates built for the catalogue's characters carry the components, child
 * objects and costumes the match looks up, and that the animator, the gallery scene and the
 * four-player test scene work with them. Each test builds its own MatchArena, puts characters or a
 * scene into it, feeds keys or button calls, steps frames and then reads state by component, child
 * name or object name. Nothing is awaited in real time: only the arena's steps move the game on.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.Match;

public sealed class CharacterTemplateTests
{
    [Fact]
    public void Every_character_has_a_template_laid_out_for_the_match_and_wears_each_of_its_costumes()
    {
        using var arena = new MatchArena();
        var stomps = new HashSet<Type>();
        foreach (var entry in MatchArena.Cosmetics.characters)
        {
            // The count of stomp types seen so far doubles as the spacing: the characters land at
            // x = 0, 2, 4 and so on, as long as each one brings a new type.
            var c = arena.Spawn(entry.charName, new Vector2(stomps.Count * 2, 0));
            var go = c.GameObject;
            Assert.Equal("Player", go.Tag);
            Assert.NotNull(go.GetComponent<NetworkView>());
            Assert.NotNull(go.GetComponent<BoxCollider2D>());
            Assert.IsType<VTPlatformerController>(c.Controller);
            Assert.NotNull(go.GetComponent<VTInputManager>());
            Assert.NotNull(go.GetComponent<CharacterActionCounter>());
            Assert.NotNull(go.GetComponent<CharacterHealth>()!.textKO);
            Assert.NotNull(go.GetComponent<CharacterStatusEffect>()!.FindEffect(StatusEffect.Paralyze));
            Assert.NotNull(go.GetComponent<CharacterStatusEffect>()!.FindEffect(StatusEffect.Slow));
            // The model is looked up by position, as child 0 of the root, and its sprite as child
            // 0 of the model, so another child added in front of either breaks this layout.
            Assert.Equal("Model", go.Transform.Children[0].GameObject.Name);
            Assert.NotNull(c.CharacterModel!.Transform.Children[0].GameObject.GetComponent<SpriteRenderer>());
            Assert.NotNull(c.CharacterModel.Transform.Find("Shield")!.GameObject.GetComponent<Shield>());
            Assert.NotNull(go.Transform.Find("navAgent"));
            Assert.NotNull(go.Transform.Find("CharacterPointer"));
            stomps.Add(go.GetComponent<BaseStomp>()!.GetType());

            foreach (var costume in entry.costumes)
            {
                // The override controller must hold at least one frame for each listed state, so a
                // costume lacking a single animation fails here.
                Assert.True(CharacterTemplates.SetCostume(go, entry, costume.costumeId));
                var set = Assert.IsType<AnimatorOverrideController>(c.CharacterAnimator!.Controller);
                foreach (var state in CharacterAnimations.States) Assert.NotEmpty(set[state]!.Frames);
            }
            // An unknown costume id is answered with false, not with an exception.
            Assert.False(CharacterTemplates.SetCostume(go, entry, "cos_nobody"));
        }
        // The set drops duplicates, so the counts agree only when no two characters share a stomp
        // class.
        Assert.Equal(MatchArena.Cosmetics.characters.Count, stomps.Count);
        arena.Step(3);
    }

    [Fact]
    public void The_animator_follows_the_character_through_run_jump_stomp_and_paralysis()
    {
        using var arena = new MatchArena();
        var c = arena.Spawn(feet: new Vector2(0, 0));
        arena.Step(5);
        var animator = c.CharacterAnimator!;
        Assert.Equal("Idle", animator.CurrentStateName);
        arena.Runtime.Input.SetKey(Key.D, true);
        arena.Step(5);
        Assert.Equal("Run", animator.CurrentStateName);
        arena.Runtime.Input.SetKey(Key.D, false);
        arena.Runtime.Input.SetKey(Key.Space, true);
        arena.Step(3);
        Assert.Equal("Jump", animator.CurrentStateName);
        arena.Runtime.Input.SetKey(Key.Space, false);
        // The rise is not tied to a number of frames: stepping goes on until the state changes,
        // with 120 as the limit.
        Assert.True(arena.Host.StepUntil(() => animator.CurrentStateName == "Fall", 120));
        // The stomp is pressed while falling. It meets bare ground and no player, and that miss is
        // what leads on to the paralysed state.
        c.GetComponent<VTInputManager>()!.StompButtonDown();
        arena.Step(2);
        Assert.Equal("Stomp", animator.CurrentStateName);
        Assert.True(arena.Host.StepUntil(() => animator.CurrentStateName == "Paralysed", 120));
    }

    [Fact]
    public void The_gallery_shows_every_character_in_every_pose()
    {
        using var arena = new MatchArena();
        arena.Runtime.Scenes.Catalogue.Register(CharacterGalleryScene.Name, CharacterGalleryScene.Build);
        arena.Runtime.Scenes.LoadScene(CharacterGalleryScene.Name);
        arena.Step(3);
        foreach (var entry in MatchArena.Cosmetics.characters)
            foreach (var state in new[] { "Idle", "Run", "Stomp", "Paralysed", "KO" })
                Assert.NotNull(Objects.Find(entry.charName + " " + state));
    }

    [Fact]
    public void The_match_test_arena_puts_four_keyboard_players_on_the_ground()
    {
        // The arena's own ground is left out, so being grounded below proves that the scene brings
        // its own.
        using var arena = new MatchArena(withGround: false);
        arena.Runtime.Scenes.Catalogue.Register(MatchTestScene.Name, MatchTestScene.Build);
        arena.Runtime.Scenes.LoadScene(MatchTestScene.Name);
        arena.Step(60);
        var players = Objects.FindObjectsOfType<CharacterRemake>();
        Assert.Equal(4, players.Count);
        Assert.All(players, p => Assert.True(p.Controller!.State.IsGrounded));
        // Sorting by id makes the comparison independent of the order in which the search returns
        // the players.
        Assert.Equal(new[] { "Player1", "Player2", "Player3", "Player4" }, players.Select(p => p.LinkedInputManager!.PlayerID).OrderBy(id => id));

        // A stomp into the ground there shows the dust ring and shakes the camera.
        var first = players.First(p => p.LinkedInputManager!.PlayerID == "Player1");
        // The player is lifted two units and stepped once, so the stomp is pressed in the air and
        // has a fall before it.
        first.Transform.Position += new System.Numerics.Vector3(0, 2, 0);
        arena.Step();
        first.GetComponent<VTInputManager>()!.StompButtonDown();
        Assert.True(arena.Host.StepUntil(() => Objects.Find("Shockwave") is not null, 120));
        // Stepping stopped as soon as the ring was found, so the shake is read on that same frame,
        // before it can fade.
        Assert.True(CameraShaker.Of(arena.Runtime).ActiveCount > 0);
    }
}
