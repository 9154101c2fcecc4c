/*
 * Connects two clients in one process and checks that an emote sent by one room member shows above
 * that member on both screens and then hides. The constructor puts both peers in one room and
 * calls Build for each, which fills the managers and bubbles maps. Tests send through a manager, a
 * list button or a direct RPC, pump the network so the calls arrive, and read the outcome with
 * Shown. Each peer has its own runtime, so MakeCurrent comes before objects are created or
 * searched for. The sprite provider and the player data are static, so the constructor and Dispose
 * both reset them.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Tests.Online;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Tests.Results;

/// <summary>Two members of one room, each with an emote manager, a bubble per member and the emote list.</summary>
public sealed class EmoteTests : IDisposable
{
    /// <summary>
    /// Order matters: Build installs the first two as default emotes and the third as a purchasable
    /// one.
    /// </summary>
    private static readonly string[] Keys = { "emot_default_start", "emot_default_wait", "emot_vidir_laugh" };
    private readonly OnlineFixture net = new();
    private readonly OnlineFixture.Peer alice;
    private readonly OnlineFixture.Peer bob;
    private readonly Dictionary<OnlineFixture.Peer, EmoticonManager> managers = new();
    /// <summary>
    /// Keyed by the viewing peer and the actor number of the member the bubble belongs to, so two
    /// peers give four entries.
    /// </summary>
    private readonly Dictionary<(OnlineFixture.Peer, int), Emoticon> bubbles = new();

    public EmoteTests()
    {
        EmoticonSpriteProvider.Clear();
        DataManager.SetPlayerData(new PlayerData { PurchasedEmoticonList = new List<string>(Keys) });
        alice = net.Connect("alice");
        alice.Client.CreateRoom("EMOTES", new RoomOptions { MaxPlayers = 4 });
        // The room has to exist before bob can join it by name.
        net.Require(() => alice.Client.InRoom, "alice in room");
        bob = net.Connect("bob");
        bob.Client.JoinRoom("EMOTES");
        net.Require(() => bob.Client.InRoom, "bob in room");
        // Both peers must be in the room by now, because Build reads the actor number of each
        // member to register the bubbles.
        foreach (var peer in new[] { alice, bob }) Build(peer);
        net.Pump(5);
    }

    public void Dispose()
    {
        EmoticonSpriteProvider.Clear();
        DataManager.SetPlayerData(null);
    }

    private void Build(OnlineFixture.Peer peer)
    {
        peer.Runtime.MakeCurrent();
        EmoticonStorage.Instance.defaultEmoticonList = new List<string>(Keys[..2]);
        EmoticonStorage.Instance.purchasableEmoticonList = new List<string> { Keys[2] };
        foreach (var key in Keys) peer.Runtime.Resources.RegisterSprite("Emoticons/" + key, new Sprite(new Image(8, 8, key)));
        var canvas = UIFactory.Canvas();
        EmoteWidgets.List(canvas, new Vector2(500, 300));
        var obj = new GameObject("Emoticon Manager");
        // Both peers use the same view id, so a call sent through one peer's view reaches the
        // manager on the other.
        obj.AddComponent<NetworkView>().ViewId = 42;
        var manager = obj.AddComponent<EmoticonManager>();
        // The waits in the tests are measured against these two seconds.
        manager._emoticonActiveTime = 2f;
        managers[peer] = manager;
        foreach (var member in new[] { alice, bob })
        {
            int actor = member.Client.LocalActorNumber;
            var bubble = EmoteWidgets.Bubble(canvas, new Vector2(actor * 200, 0));
            manager.AddEmoticonPlayersList(actor, bubble);
            bubbles[(peer, actor)] = bubble;
        }
    }

    private Emoticon BubbleOf(OnlineFixture.Peer viewer, OnlineFixture.Peer sender) => bubbles[(viewer, sender.Client.LocalActorNumber)];

    private string? Shown(OnlineFixture.Peer viewer, OnlineFixture.Peer sender)
    {
        var bubble = BubbleOf(viewer, sender);
        // Null means either a hidden bubble or a visible one without a sprite; a test that must
        // tell them apart checks ActiveSelf itself.
        return bubble.GameObject.ActiveSelf ? bubble._emotImage!.Sprite?.Name : null;
    }

    [Fact]
    public void The_list_holds_one_button_per_owned_emote_and_a_tap_shows_it_above_the_sender_on_every_client()
    {
        alice.Runtime.MakeCurrent();
        var buttons = Objects.FindObjectsOfType<EmoticonBtnComponent>(includeInactive: true);
        // Sorting by position in Keys makes the check independent of button order, while a
        // missing, extra or repeated key still fails it.
        Assert.Equal(Keys, buttons.Select(b => b._emotImage!.Sprite!.Name).OrderBy(k => Array.IndexOf(Keys, k)));

        buttons.First(b => b._emotImage!.Sprite!.Name == "emot_vidir_laugh").SelectEmoticon();
        net.Pump(20);

        Assert.Equal("emot_vidir_laugh", Shown(alice, alice));
        Assert.Equal("emot_vidir_laugh", Shown(bob, alice));
        Assert.Null(Shown(alice, bob));
        Assert.Null(Shown(bob, bob));

        // Hidden on every client once the active time is over and the hide tween has run.
        net.PumpSeconds(2.5f);
        Assert.Null(Shown(alice, alice));
        Assert.Null(Shown(bob, alice));
    }

    [Fact]
    public void A_second_emote_switches_the_bubble_at_once_and_restarts_the_active_time()
    {
        managers[bob].SendEmoticonOnline("emot_default_start");
        net.PumpSeconds(1.5f);
        managers[bob].SendEmoticonOnline("emot_default_wait");
        net.Pump(10);
        Assert.Equal("emot_default_wait", Shown(alice, bob));

        // The first send's hide time passes without hiding the second emote.
        net.PumpSeconds(1.2f);
        // About 2.7 s after the first send, whose two seconds ended at 2.0 s; the second, sent at
        // 1.5 s, lasts until about 3.5 s.
        Assert.Equal("emot_default_wait", Shown(alice, bob));
        Assert.Equal("emot_default_wait", Shown(bob, bob));
        net.PumpSeconds(1.5f);
        Assert.Null(Shown(alice, bob));
        Assert.False(managers[bob].IsEmoticonRunning);
    }

    [Fact]
    public void A_member_cannot_show_an_emote_above_another_member()
    {
        bob.Runtime.MakeCurrent();
        var view = managers[bob].NetworkView!;
        int aliceActor = alice.Client.LocalActorNumber;
        // Goes round SendEmoticonOnline and names alice's actor in calls that come from bob, so
        // the receiving side has to drop them.
        view.RPC(nameof(EmoticonManager.SetSpriteEmoticon), RpcTarget.AllViaServer, aliceActor, "emot_default_start");
        view.RPC(nameof(EmoticonManager.EmoticonOn), RpcTarget.AllViaServer, aliceActor);
        net.Pump(20);

        Assert.Null(Shown(alice, alice));
        Assert.Null(Shown(bob, alice));
    }

    [Fact]
    public void A_bubble_registered_twice_keeps_the_first_and_an_unknown_key_shows_no_picture()
    {
        alice.Runtime.MakeCurrent();
        var first = BubbleOf(alice, bob);
        // If this second bubble replaced the first, the emote would open the new one and the
        // ActiveSelf check on the first would fail.
        managers[alice].AddEmoticonPlayersList(bob.Client.LocalActorNumber, EmoteWidgets.Bubble(UIFactory.Canvas(), Vector2.Zero));
        managers[bob].SendEmoticonOnline("emot_not_in_catalogue");
        net.Pump(20);

        Assert.True(first.GameObject.ActiveSelf);
        Assert.Null(first._emotImage!.Sprite);
        Assert.Null(EmoticonSpriteProvider.GetEmoticonSprite("emot_not_in_catalogue"));
    }
}
