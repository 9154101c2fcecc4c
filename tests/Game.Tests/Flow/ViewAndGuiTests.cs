/*
 * Exercises view streaming and the on-screen controls through a two-client fixture room, where
 * peer A creates the room and peer B joins it. For the streaming checks, each client builds its
 * own copy of one flagged object with matching view ids, the master changes its copy, and the
 * assertions read the other client's copy after pumping. The control checks use the master alone:
 * a player type goes into its custom properties, a control choice into PlayerPrefs, and the
 * visible groups are then read from the GUI manager. Messages move only while the fixture is
 * pumped, so each check pumps or waits before it asserts.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Online;
using Nettlerun.Game.Tests.Online;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Tests.Flow;

public sealed class ViewAndGuiTests
{
    /// <summary>
    /// A must be in the room before B tries to join, so each step waits for its own InRoom flag.
    /// The creator comes back as Master.
    /// </summary>
    private static (OnlineFixture Fixture, OnlineFixture.Peer Master, OnlineFixture.Peer Other) Room()
    {
        var fixture = new OnlineFixture();
        var master = fixture.Connect("A");
        var other = fixture.Connect("B");
        master.Client.CreateRoom("VIEWS", new RoomOptions { MaxPlayers = 4 });
        fixture.Require(() => master.Client.InRoom, "A creates");
        other.Client.JoinRoom("VIEWS");
        fixture.Require(() => other.Client.InRoom, "B joins");
        return (fixture, master, other);
    }

    // The same room-owned object on both clients: the master streams it.
    private static (PhotonFlipView Flip, PhotonTextMeshProView Text) Flag(OnlineFixture.Peer peer)
    {
        // Makes this peer's runtime current first, so that the objects built below belong to that
        // client and not to the one used last.
        peer.Runtime.MakeCurrent();
        var go = new GameObject("Flag");
        // Both clients use the same fixed ids, 900 for the flag and 901 for its label, because a
        // shared id is what pairs the two copies.
        go.AddComponent<NetworkView>().ViewId = 900;
        go.AddComponent<SpriteRenderer>();
        var flip = go.AddComponent<PhotonFlipView>();
        flip.synchFlipUsingSpriteRenderer = true;
        flip.synchFlipUsingScale = true;
        var label = UIFactory.Text(go.AddComponent<Canvas>(), "Label", "start");
        var text = label.GameObject.AddComponent<PhotonTextMeshProView>();
        label.GameObject.AddComponent<NetworkView>().ViewId = 901;
        return (flip, text);
    }

    [Fact]
    public void Flip_and_text_views_carry_the_master_s_facing_and_label_to_the_others()
    {
        using var scope = new FlowScope(GameMode.Connection.Online);
        var (fixture, master, other) = Room();
        var mine = Flag(master);
        var theirs = Flag(other);
        // A few rounds let both copies start before the master's values change.
        fixture.Pump(3);

        // Flip, scale and text change together, but the wait below covers only flip and text. The
        // scale can then be checked as the value that must have stayed at 1.
        mine.Flip.spriteRenderer!.FlipX = true;
        mine.Flip.Transform.LocalScale = new Vector3(-1, 1, 1);
        mine.Text._textMeshpro!.Text = "Kip wins";
        fixture.Require(() => theirs.Flip.spriteRenderer!.FlipX && theirs.Text._textMeshpro!.Text == "Kip wins", "the other client follows");
        // With both options the sprite's flip alone travels.
        Assert.Equal(1f, theirs.Flip.Transform.LocalScale.X);

        // The option is switched on both ends so that sender and receiver agree. The master's
        // scale is already -1 from above, so it needs no new assignment to travel.
        mine.Flip.synchFlipUsingSpriteRenderer = theirs.Flip.synchFlipUsingSpriteRenderer = false;
        fixture.Require(() => theirs.Flip.Transform.LocalScale.X == -1f, "the scale travels when it is the option");
        Assert.Equal(1f, theirs.Flip.Transform.LocalScale.Y);
        foreach (var p in fixture.Peers) p.Client.Disconnect();
    }

    [Fact]
    public void Offline_the_text_view_streams_nothing()
    {
        // The room is connected just as in the online case; only the scope's connection mode
        // differs.
        using var scope = new FlowScope();
        var (fixture, master, other) = Room();
        var mine = Flag(master);
        var theirs = Flag(other);
        fixture.Pump(3);
        mine.Text._textMeshpro!.Text = "changed";
        // Nothing is expected to arrive, so there is no condition to wait for: twenty rounds pass
        // and the old label must still be there.
        fixture.Pump(20);
        Assert.Equal("start", theirs.Text._textMeshpro!.Text);
        foreach (var p in fixture.Peers) p.Client.Disconnect();
    }

    /// <summary>
    /// Without arrows, ArrowsGroup is left unset, which is the case where the arrow choice has
    /// nothing to show.
    /// </summary>
    private static MultiplayerGUIManagerRemake Gui(OnlineFixture.Peer peer, bool arrows)
    {
        peer.Runtime.MakeCurrent();
        var canvas = UIFactory.Canvas("GUI");
        var gui = canvas.GameObject.AddComponent<MultiplayerGUIManagerRemake>();
        CanvasGroup Group(string name) => UIFactory.Rect(canvas, name).GameObject.AddComponent<CanvasGroup>();
        gui.JoystickGroup = Group("Joystick");
        gui.ButtonsGroup = Group("Buttons");
        if (arrows) gui.ArrowsGroup = Group("Arrows");
        // The two alphas differ, so a buttons group given the joystick's value would fail the 0.6
        // check.
        gui.InitialJoystickAlpha = 0.8f;
        gui.InitialButtonsAlpha = 0.6f;
        return gui;
    }

    /// <summary>
    /// Control 0 selects the joystick and 1 the arrows. In the last row the choice is 1 but there
    /// is no arrows group, so the joystick is expected instead.
    /// </summary>
    [Theory]
    // A spectator's buttons group is left as the scene made it.
    [InlineData("Spectator", 0, true, false, true, false)]
    [InlineData("Player", 0, true, true, true, false)]
    [InlineData("Player", 1, true, false, true, true)]
    [InlineData("Player", 1, false, true, true, false)]
    public void The_controls_follow_the_choice_and_stay_hidden_from_spectators(string type, int control, bool withArrows, bool joystick, bool buttons, bool arrows)
    {
        using var scope = new FlowScope(GameMode.Connection.Online);
        var (fixture, master, _) = Room();
        // The player type is set and pumped before the controls are switched on, since the
        // expected result depends on it.
        master.Client.LocalPlayer.SetCustomProperties(new PropertyTable { [NettlerunManager.PLAYER_TYPE] = type });
        fixture.Pump(3);
        var gui = Gui(master, withArrows);
        PlayerPrefs.SetInt(ControlPreference.Key, control);
        try
        {
            gui.SetMobileControlsActive(true);
            // Only the alpha shows a spectator's joystick group is off; its object may stay.
            Assert.Equal(joystick, gui.JoystickGroup!.GameObject.ActiveSelf && gui.JoystickGroup.Alpha > 0);
            Assert.Equal(buttons, gui.ButtonsGroup!.GameObject.ActiveSelf && gui.ButtonsGroup.Alpha > 0);
            if (withArrows) Assert.Equal(arrows, gui.ArrowsGroup!.GameObject.ActiveSelf && gui.ArrowsGroup.Alpha > 0);
            if (buttons && type == "Player") Assert.Equal(0.6f, gui.ButtonsGroup.Alpha);
        }
        finally
        {
            // The preference outlives the GUI object, so it is removed even when an assertion
            // fails; otherwise later tests would start with this choice.
            PlayerPrefs.DeleteKey(ControlPreference.Key);
            foreach (var p in fixture.Peers) p.Client.Disconnect();
        }
    }
}
