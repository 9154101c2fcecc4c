/*
 * Tests the ways input reaches a character's VTInputManager: touch buttons and joystick through
 * MobileInputBinder, and the keyboard through PCInputManager or the named bindings. A binder is
 * first bound to a character, online by the start event and offline by BindInputTutorial, and
 * forwards to that one target from then on. The keyboard target and the bindings are static, so
 * they are shared by all engines in the process. Touch controls are driven by calling their
 * pointer methods directly.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Tests.Match;

public sealed class InputBindingTests
{
    /// <summary>
    /// Makes the given engine current before creating anything, because new objects name no engine
    /// and would otherwise land in whichever was current last.
    /// </summary>
    private static MobileInputBinder Binder(EngineRuntime runtime)
    {
        runtime.MakeCurrent();
        var go = new GameObject("Mobile Input");
        go.AddComponent<NetworkView>();
        var binder = go.AddComponent<MobileInputBinder>();
        binder.jumpUpBtn = Button("Jump Up");
        binder.jumpDownBtn = Button("Jump Down");
        binder.stompBtn = Button("Stomp");
        return binder;
    }

    private static TouchButton Button(string name)
    {
        var button = new GameObject(name).AddComponent<TouchButton>();
        // With pointer feeding off, the button changes only when a test calls OnPointerDown or
        // OnPointerUp.
        button.FeedFromPointer = false;
        return button;
    }

    [Fact]
    public void Online_each_client_binds_its_own_player_never_a_bot_and_a_spectator_gets_no_buttons()
    {
        using var room = new MatchRoom(2);
        var (p1, p2) = (room.Peers[0], room.Peers[1]);
        // The spectator mark is set before the start is raised, so it is there when the second
        // client decides what to bind.
        p2.Client.LocalPlayer.SetCustomProperties(new PropertyTable { [MobileInputBinder.PlayerTypeKey] = MobileInputBinder.SpectatorType });
        var binders = new[] { Binder(p1.Runtime), Binder(p2.Runtime) };
        // The bot belongs to the same client as the player and is spawned first, so a binder that
        // simply took the first character it owns would pick the bot.
        var bot = room.Spawn(p1, new Vector2(-3, 0), type: Character.CharacterTypes.AI);
        var own = room.Spawn(p1, new Vector2(0, 0));
        room.Pump(3);

        MultiplayerLevelManagerRemake.RaiseStartOnlineMultiplayer();
        // Waiting for the spectator's hidden button as well shows that its binder has handled the
        // start, so the null target below is a decision and not just a delay.
        room.Require(() => binders[0].Target is not null && !binders[1].stompBtn!.GameObject.ActiveSelf, "both clients bind");
        Assert.Same(own.GetComponent<VTInputManager>(), binders[0].Target);
        Assert.True(binders[0].stompBtn!.GameObject.ActiveSelf);
        Assert.Null(binders[1].Target);
        Assert.False(binders[1].jumpUpBtn!.GameObject.ActiveSelf);
        Assert.False(binders[1].jumpDownBtn!.GameObject.ActiveSelf);

        // The bot's manager reads no keyboard on its master; the player's does.
        p1.Runtime.Input.SetKey(Key.D, true);
        room.Pump(2);
        Assert.Equal(0f, bot.GetComponent<VTInputManager>()!.PrimaryMovement.X);
        Assert.Equal(1f, own.GetComponent<VTInputManager>()!.PrimaryMovement.X);
        p1.Runtime.Input.SetKey(Key.D, false);

        // The same start also points the static keyboard target at the client's own player.
        Assert.Same(own.GetComponent<VTInputManager>(), PCInputManager.Target);
        binders[0].stompBtn!.OnPointerDown();
        // Read without a step in between, the button is still in ButtonDown. After a step it would
        // be ButtonPressed, as the keyboard test below sees it.
        Assert.Equal(ButtonStates.ButtonDown, own.GetComponent<VTInputManager>()!.StompButton.State.CurrentState);
    }

    [Fact]
    public void Jump_down_drops_through_a_one_way_platform_and_does_nothing_on_solid_ground()
    {
        using var arena = new MatchArena();
        arena.Platform("Ledge", new Vector2(0, 2f), new Vector2(4, 0.2f), KitLayers.OneWayPlatforms);
        // The ledge's top is at 2 + 0.1 = 2.1, so the character starts slightly above it and
        // settles during the ten steps.
        var onLedge = arena.Spawn(feet: new Vector2(0, 2.2f));
        var onGround = arena.Spawn(feet: new Vector2(8, 0), playerId: "Player2");
        arena.Step(10);
        var binder = Binder(arena.Runtime);
        binder.BindInputTutorial(onLedge);
        onLedge.GetComponent<VTInputManager>()!.SetMobileMode(true);
        Assert.Equal(2.1f, MatchArena.Feet(onLedge), 1);

        binder.jumpDownBtn!.OnPointerDown();
        // The button is held over one step so that the press is seen by a frame before it is
        // released.
        arena.Step();
        binder.jumpDownBtn.OnPointerUp();
        arena.StepSeconds(0.5f);
        Assert.Equal(0f, MatchArena.Feet(onLedge), 2);

        var groundInput = onGround.GetComponent<VTInputManager>()!;
        groundInput.SetMobileMode(true);
        // Binding again moves the same buttons over to the second character.
        binder.BindInputTutorial(onGround);
        binder.jumpDownBtn.OnPointerDown();
        arena.Step(3);
        Assert.Equal(0f, MatchArena.Feet(onGround), 2);
        Assert.True(onGround.Controller!.State.IsGrounded);
    }

    [Fact]
    public void The_joystick_clamps_a_long_drag_to_its_range_and_resets_on_release_and_on_regained_focus()
    {
        using var arena = new MatchArena();
        var character = arena.Spawn();
        var input = character.GetComponent<VTInputManager>()!;
        arena.Runtime.MakeCurrent();
        var binder = Binder(arena.Runtime);
        var go = new GameObject("Joystick");
        var stick = go.AddComponent<VTTouchJoystick>();
        stick.MaxRange = 100;
        // Any object will do as the camera here. What matters is that one is set, since the
        // joystick at the end of the test has none and does not become ready.
        stick.TargetCamera = new object();
        stick.FeedFromPointer = false;
        // This link completes the path: the stick raises its value, the binder passes it on, and
        // the input manager shows it as PrimaryMovement.
        stick.JoystickValueChanged += binder.SetMovement;
        arena.Step();
        binder.BindInputTutorial(character);
        input.SetMobileMode(true);
        stick.InitializeRpc();
        Assert.True(stick.joystickReady);

        stick.OnPointerDown(new Vector2(300, 400));
        stick.OnDrag(new Vector2(600, 400));
        arena.Step();
        // The drag is 300 units to the right but the range is 100, so the knob stops at 300 + 100
        // = 400 and the value at 1.
        Assert.Equal(new Vector2(400, 400), stick.KnobPosition);
        Assert.Equal(1f, stick.JoystickValue.X, 3);
        Assert.Equal(1f, input.PrimaryMovement.X, 3);
        Assert.True(stick.IsOnDrag);

        stick.OnPointerUp();
        arena.Step();
        Assert.Equal(Vector2.Zero, stick.JoystickValue);
        Assert.Equal(0f, input.PrimaryMovement.X);
        Assert.False(stick.IsOnDrag);

        stick.OnPointerDown(new Vector2(100, 100));
        stick.OnDrag(new Vector2(100, 40));
        // Inside the range the value is proportional: from y = 100 to y = 40 is 60 of 100 units,
        // hence 0.6. A smaller pointer y gives a positive value.
        Assert.Equal(0.6f, stick.JoystickValue.Y, 3);
        // The finger is never lifted here, so it is the focus change alone that must clear the
        // stick.
        arena.Runtime.SetFocused(false);
        arena.Runtime.SetFocused(true);
        Assert.Equal(Vector2.Zero, stick.JoystickValue);

        var blind = new GameObject("Blind Joystick").AddComponent<VTTouchJoystick>();
        arena.Step();
        blind.InitializeRpc();
        Assert.False(blind.joystickReady);
    }

    [Fact]
    public void The_keyboard_presses_jump_with_W_and_stomp_with_S_on_its_one_target()
    {
        using var arena = new MatchArena();
        var character = arena.Spawn(feet: new Vector2(0, 0));
        var keyboard = new GameObject("PC Input").AddComponent<PCInputManager>();
        arena.Step(3);
        PCInputManager.SetInput(character);
        arena.Runtime.Input.SetKey(Key.S, true);
        arena.Step();
        Assert.Equal(ButtonStates.ButtonPressed, character.GetComponent<VTInputManager>()!.StompButton.State.CurrentState);
        arena.Runtime.Input.SetKey(Key.S, false);
        // With the keyboard input toggled off, holding W for five steps must leave the character
        // on the ground.
        keyboard.ToggleInput(false);
        arena.Runtime.Input.SetKey(Key.W, true);
        arena.Step(5);
        Assert.True(character.Controller!.State.IsGrounded);
    }

    /// <summary>
    /// The rows are letters with space, arrows only, and a mix of both, so all of these keys must
    /// work under one layout at the same time.
    /// </summary>
    [Theory]
    [InlineData(Key.D, Key.Space, Key.Q)]
    [InlineData(Key.Right, Key.Up, Key.Down)]
    [InlineData(Key.Right, Key.W, Key.S)]
    public void A_lone_desktop_player_runs_jumps_and_stomps_with_either_hand(Key run, Key jump, Key stomp)
    {
        using var arena = new MatchArena();
        // This comes after the arena is built because the arena's constructor loads the default
        // bindings. The finally block puts the local layout back for other tests, as bindings are
        // shared.
        DesktopControls.UseSingleKeyboardPlayer();
        try
        {
            var c = arena.Spawn(feet: new Vector2(0, 0));
            arena.Step(3);
            arena.Runtime.Input.SetKey(run, true);
            arena.Step(10);
            Assert.True(c.Transform.Position.X > 0.3f);
            arena.Runtime.Input.SetKey(jump, true);
            arena.Step(2);
            Assert.False(c.Controller!.State.IsGrounded);
            arena.Runtime.Input.SetKey(jump, false);
            // The jump gets eight more steps to gain height, so the stomp starts in the air.
            arena.Step(8);
            arena.Runtime.Input.SetKey(stomp, true);
            arena.Step(2);
            Assert.True(c.GetComponent<BaseStomp>()!.stomping);
        }
        finally
        {
            DesktopControls.UseLocalPlayers();
        }
        // With the local layout back, the down arrow must no longer stomp for the first player, as
        // several players share the keyboard.
        Assert.DoesNotContain(Key.Down, InputBindings.FindButton("Player1_Stomp")!.Keys);
    }

    [Fact]
    public void Players_on_one_keyboard_each_steer_their_own_character_with_their_layout()
    {
        using var arena = new MatchArena();
        var characters = new List<CharacterRemake>();
        // The characters stand at x = -9, -3, 3 and 9, far enough apart that a short run does not
        // bump into a neighbour.
        for (int i = 0; i < 4; i++) characters.Add(arena.Spawn(feet: new Vector2(-9 + i * 6, 0), playerId: "Player" + (i + 1)));
        arena.Step(3);
        var keys = new[] { Key.D, Key.Right, Key.L, Key.B };
        for (int i = 0; i < 4; i++)
        {
            float[] before = characters.Select(c => c.Transform.Position.X).ToArray();
            arena.Runtime.Input.SetKey(keys[i], true);
            arena.Step(10);
            arena.Runtime.Input.SetKey(keys[i], false);
            // Twenty idle steps let the runner come to rest, so leftover motion is not counted in
            // the next player's round.
            arena.Step(20);
            // Every round looks at all four characters: the one whose key was held must have moved
            // more than 0.3 to the right, and the others must not.
            for (int j = 0; j < 4; j++)
                Assert.Equal(i == j, characters[j].Transform.Position.X > before[j] + 0.3f);
        }
    }
}
