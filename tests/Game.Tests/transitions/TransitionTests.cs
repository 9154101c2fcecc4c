/*
 * Checks the curtain, menu, fade and scene-change transitions on a headless host by starting one,
 * advancing simulated time past its clip or delay, and reading the resulting events, flags and
 * active objects. Completion events and the network hook are static on Transition, so the
 * constructor clears them and subscribes two counters, and Dispose clears them again. Menu
 * transitions are assembled from small animated objects whose clips end in a relay event, while
 * room play is imitated by a fake network that hands each message straight to its members.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Match;
using Nettlerun.Game.Startup;

namespace Nettlerun.Game.Tests.Transitions;

public sealed class TransitionTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private int opened;
    private int closed;

    public TransitionTests()
    {
        // Subscribers and the network are static and outlive a test instance, so leftovers would
        // inflate the counters or route a curtain through another test's room.
        Transition.ClearSubscribers();
        Transition.Network = null;
        Transition.OnOpeningTransitionComplete += () => opened++;
        Transition.OnClosingTransitionComplete += () => closed++;
    }

    public void Dispose()
    {
        Transition.ClearSubscribers();
        Transition.Network = null;
        // The scene name is written by the character select test; clearing it keeps that static
        // value out of later tests.
        GameManagerRemake.SceneName = null;
        GameManagerRemake.FromRankScene = false;
    }

    private CurtainTransition Curtain(bool covered = false)
    {
        var canvas = UIFactory.Canvas();
        var curtain = CurtainTransitionFactory.Create(canvas, Color.Red, covered);
        // One step lets the new curtain run its start-up before a test plays it.
        host.Step();
        return curtain;
    }

    [Fact]
    public void OfflineCurtainAnimationsEndInTheirEvents()
    {
        var curtain = Curtain();
        curtain.PlayClosingTransitionRPC();
        // The extra 0.1 s carries time past the end of the clip, where the completion event is
        // raised.
        host.StepSeconds(CurtainTransitionFactory.ClipSeconds + 0.1f);
        Assert.Equal((0, 1), (opened, closed));
        Assert.True(curtain.transitionImg!.Enabled);
        Assert.False(curtain.isRPC);

        curtain.PlayOpeningTransitionRPC();
        host.StepSeconds(CurtainTransitionFactory.ClipSeconds + 0.1f);
        // The counters are never reset within a test, so the earlier closing still shows: (0, 1)
        // becomes (1, 1).
        Assert.Equal((1, 1), (opened, closed));
        Assert.False(curtain.transitionImg.Enabled);
    }

    [Fact]
    public void OnlyTheRoomMasterStartsACurtainForTheRoomAndUncoversEveryClient()
    {
        var master = Curtain(covered: true);
        var other = Curtain(covered: true);
        var room = new FakeRoom { Members = { master, other } };
        Transition.Network = room;

        // Without master rights the call must send nothing and leave isRPC false, so the later
        // assertions start from an untouched curtain.
        room.IsMasterClient = false;
        master.PlayOpeningTransitionRPC();
        Assert.Empty(room.Sent);
        Assert.False(master.isRPC);

        room.IsMasterClient = true;
        master.PlayOpeningTransitionRPC();
        Assert.True(master.isRPC);
        // Only the first message has been sent at this point; the uncovering message follows once
        // the clip has ended.
        Assert.Equal(new[] { "PlayOpeningTransition" }, room.Sent);
        host.StepSeconds(CurtainTransitionFactory.ClipSeconds + 0.1f);

        // Both copies heard their own opening end; only the one that started it for the room broadcasts the uncovering.
        Assert.Equal(2, opened);
        // Two openings ended but the list holds just one TriggerOnOpeningCompleteRPC. Had the
        // other copy broadcast as well, there would be a third entry.
        Assert.Equal(new[] { "PlayOpeningTransition", "TriggerOnOpeningCompleteRPC" }, room.Sent);
        Assert.False(master.transitionImg!.Enabled);
        Assert.False(other.transitionImg!.Enabled);

        // A call that does not come from the room master is dropped.
        other.transitionImg.Enabled = true;
        // The image is switched back on just before this, so it staying enabled shows that the
        // message had no effect.
        other.ReceiveRpc(nameof(CurtainTransition.TriggerOnOpeningCompleteRPC), fromMasterClient: false);
        Assert.True(other.transitionImg.Enabled);
    }

    [Fact]
    public void MainMenuShopClosingSwapsCanvasesAndReopensHalfASecondLater()
    {
        var (transition, opening, closing) = Menu<AnimMainMenuTransition>();
        var menu = new GameObject("menu");
        var shop = new GameObject("shop");
        shop.SetActive(false);
        transition.mainMenuCanvas = menu;
        transition.shopCanvas = shop;
        int shopOpened = 0;
        transition.HandleOnShopOpened = () => shopOpened++;

        transition.PlayClosingTransition(string.Empty, AnimMainMenuTransition.TransitionType.Shop);
        Assert.True(closing.ActiveSelf);
        // At 0.6 s the 0.5 s closing clip has ended, so the canvases are swapped and the callback
        // has run, but the opening object still waits. The next 0.6 s brings the total to 1.2 s,
        // past the further half second, and the opening takes over from the closing.
        host.StepSeconds(0.6f);
        Assert.False(menu.ActiveSelf);
        Assert.True(shop.ActiveSelf);
        Assert.Equal(1, shopOpened);
        Assert.False(opening.ActiveSelf);
        host.StepSeconds(0.6f);
        Assert.False(closing.ActiveSelf);
        Assert.True(opening.ActiveSelf);
    }

    [Fact]
    public void CharacterSelectClosingGoesBackToTheMenuThroughTheLoadingScene()
    {
        var (transition, _, closing) = Menu<AnimCharSelectTransition>();
        // Neither the call without arguments nor the one with only a scene name starts the closing
        // object; the call below, which also passes true, does the work.
        transition.PlayClosingTransition();
        transition.PlayClosingTransition("ModeSelect");
        Assert.False(closing.ActiveSelf);

        transition.PlayClosingTransition("Main Menu", true);
        host.StepSeconds(0.6f);
        Assert.Equal("Main Menu", GameManagerRemake.SceneName);
        Assert.Equal(LoadingScreenManager.DestinationType.CharSelectToMainMenu, GameManagerRemake.DestinationType);
        Assert.True(GameManagerRemake.LoadMainMenuFromOthScene);
    }

    [Fact]
    public void FadeFlagsAreRaisedByTheirTweensAndTheSceneOverloadIsRefused()
    {
        var fade = Nettlerun.Game.Content.LoadingScreenScene.BuildFade(UIFactory.Canvas());
        host.Step();
        // Both fades are started back to back and share one wait, so each flag has to be raised by
        // its own tween.
        fade.PlayOpeningTransition();
        fade.PlayClosingTransition();
        host.StepSeconds(Nettlerun.Game.Content.LoadingScreenScene.FadeSeconds + 0.1f);
        Assert.True(fade.OpeningTransitionComplete);
        Assert.True(fade.ClosingTransitionComplete);
        Assert.Throws<NotImplementedException>(() => fade.PlayClosingTransition("x"));
    }

    [Fact]
    public void SceneTransitionLoadsOneRealSecondLaterEvenWhilePaused()
    {
        host.Runtime.Scenes.Catalogue.Register("Next", _ => { });
        var helper = new GameObject("helper").AddComponent<SceneTrasition>();
        host.Step();
        // With the time scale at zero a delay counted in scaled time would never finish, so the
        // load below shows that real time is used. It is absent at 0.9 s and present at 1.1 s.
        host.Runtime.Time.TimeScale = 0f;
        helper.PlayEndTransition("Next");
        host.StepSeconds(0.9f);
        Assert.False(host.Runtime.Scenes.IsLoaded("Next"));
        host.StepSeconds(0.2f);
        Assert.True(host.Runtime.Scenes.IsLoaded("Next"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Loading_a_scene_from_a_button_unpauses_the_game_through_its_game_manager(bool withGameManager)
    {
        host.Runtime.Scenes.Catalogue.Register("Next", _ => { });
        var manager = withGameManager ? new GameObject("game manager").AddComponent<Nettlerun.Platformer.GameManager>() : null;
        var helper = new GameObject("helper").AddComponent<LoadLevel>();
        host.Step();
        // With a manager the pause goes through it, so its Paused flag must be cleared too;
        // without one only the time scale is zeroed. Both cases must end at a scale of 1.
        if (manager is not null) manager.Pause();
        else host.Runtime.Time.TimeScale = 0f;

        helper.LoadScene("Next");

        if (manager is not null) Assert.False(manager.Paused);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        host.Step();
        Assert.True(host.Runtime.Scenes.IsLoaded("Next"));
    }

    /// <summary>A menu transition whose opening and closing objects each play a 0.5 s clip ending in the relay event.</summary>
    private (T Transition, GameObject Opening, GameObject Closing) Menu<T>() where T : AnimationTransition, new()
    {
        var transition = new GameObject("transition").AddComponent<T>();
        GameObject Part(string name, string eventName)
        {
            var obj = new GameObject(name);
            var relay = obj.AddComponent<AnimTransationEvent>();
            // The relay needs its transition before the clip ends, because the end event is what
            // calls back into it.
            relay._animTransition = transition;
            // The curve holds the scale at 1 from 0 to 0.5 s, so nothing visibly changes; it only
            // gives the clip its length and a place for the end event.
            var clip = new AnimationClip(name).WithCurve(AnimatedProperty.ScaleX, AnimationCurve.Linear(0, 1, 0.5f, 1)).WithEndEvent(eventName);
            var controller = new AnimatorController(name).AddTrigger("Open").AddTrigger("Close");
            controller.AddState("Play", clip);
            obj.AddComponent<Animator>().Controller = controller;
            // Parts start inactive so that the transition under test is what switches them on,
            // which is also what the tests look at.
            obj.SetActive(false);
            return obj;
        }
        transition.openingTransition = Part("opening", nameof(AnimTransationEvent.CallOpeningEvent));
        transition.closingTransition = Part("closing", nameof(AnimTransationEvent.CallClosingEvent));
        host.Step();
        return (transition, transition.openingTransition, transition.closingTransition);
    }

    private sealed class FakeRoom : ITransitionNetwork
    {
        public List<Transition> Members { get; } = new();

        public List<string> Sent { get; } = new();

        public bool IsOnline => true;

        public bool IsMasterClient { get; set; }

        /// <summary>
        /// Delivery is immediate and includes the sender. With two members, one call adds one entry
        /// to Sent and makes two ReceiveRpc calls, each told whether the room is currently master.
        /// A member may send again while receiving, since that only appends to Sent and leaves
        /// Members alone.
        /// </summary>
        public void SendToAll(Transition transition, string methodName)
        {
            Sent.Add(methodName);
            foreach (var member in Members) member.ReceiveRpc(methodName, IsMasterClient);
        }

        public void LoadLevel(string sceneName) => Sent.Add("load " + sceneName);
    }
}
