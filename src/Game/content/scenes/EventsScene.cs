/*
 * Builds the timed event screen and hands its widgets to one EventMission component on the canvas,
 * which holds the references to fill and toggle. Build lays out the empty-state card and the event
 * panel side by side, then the balances, milestones and mission rows, and last the popups and the
 * wait cover. Mission rows are created here up front, while milestones are given as a factory
 * method to be called when their number is known. BackToMainMenu is shared by the Back button and
 * the popups, so that closing a popup can take part in going back.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.LiveOps.Events;
using Nettlerun.Game.LiveOps.Season;
using static Nettlerun.Game.Content.SeasonPassScene;

namespace Nettlerun.Game.Content;

/// <summary>
/// "Events": the timed event's point bar and milestones, its four daily missions, the balances and the
/// countdown, with the reward popup; Back (Escape, gamepad B) returns to "Main Menu".
/// </summary>
public static class EventsScene
{
    public const string Name = "Events";
    /// <summary>
    /// Width reserved for each milestone. A card is 20 narrower, so four cards of 180 with three
    /// gaps of 16 take 768 of the 800-unit row.
    /// </summary>
    private const float MilestoneWidth = 200f;

    private static readonly Color Coral = Color.FromBytes(230, 57, 70);
    private static readonly Color Violet = Color.FromBytes(131, 56, 236);

    public static void Build(Scene scene)
    {
        // Sample data is filled in only when the screen runs standalone, and before the event is
        // read for its reward icons on the next line.
        if (SeasonPassSampleData.IsStandalone) SeasonPassSampleData.Fill();
        SeasonPassArt.RegisterRewardIcons(EngineRuntime.Current.Resources, null, EventMission.Event());

        var canvas = UIFactory.Canvas("Events Canvas");
        var background = UIFactory.Image(canvas, "Background", Color.White);
        background.Sprite = MenuArt.Background();
        background.RectTransform.Stretch();
        var events = canvas.GameObject.AddComponent<EventMission>();
        var back = canvas.GameObject.AddComponent<BackToMainMenu>();

        Pill(background, "Back Button", "BACK", new Vector2(-560, -318), new Vector2(150, 48), Coral).OnClick.AddListener(back.Leave);
        var empty = Card(background, "Empty State", new Vector2(0, 20), new Vector2(620, 220), MenuArt.Cream);
        Label(empty, "Title", "NO EVENT RIGHT NOW", 34f, new Vector2(0, -40), new Vector2(580, 48), MenuArt.Ink);
        Label(empty, "Body", "The next event is on its way. Check back soon!", 20f, new Vector2(0, 20), new Vector2(580, 60), MenuArt.Ink);
        // The empty state and the event panel are separate objects, so EventMission can swap one
        // for the other. The card is switched off at the end of Build, while the panel is left on.
        events._emptyState = empty.GameObject;

        // The panel has no picture of its own. It covers the 1280 by 720 area so that its children
        // use the same centre-based coordinates as the background, and one switch hides the whole
        // event.
        var panel = UIFactory.Rect(background, "Event Mission Panel", Vector2.Zero, new Vector2(1280, 720));
        events._eventMissionPanel = panel.GameObject;
        events._eventTitleText = Label(panel, "Event Title", string.Empty, 34f, new Vector2(-60, -322), new Vector2(640, 44), SeasonPassArt.Lantern);
        events._eventEndsInText = Label(panel, "Ends In", string.Empty, 20f, new Vector2(-60, -288), new Vector2(640, 28), Color.White);
        Balances(panel, events);
        Milestones(panel, events);
        Missions(panel, events);

        var claimAll = Pill(panel, "Claim All Button", "CLAIM ALL", new Vector2(0, 310), new Vector2(220, 52), MenuArt.Leaf);
        claimAll.OnClick.AddListener(events.ClaimAllReward);
        events._claimAllButton = claimAll;
        // The badge is a child of the Claim All button, so it moves and disappears with it; the
        // component gets the badge object separately to toggle it alone.
        events._notificationClaimable = UIFactory.Image(claimAll, "Badge", Coral, new Vector2(100, -22), new Vector2(22, 22)).GameObject;

        events._eventRewardNotification = RewardPopup(canvas, events, back);
        events._failedNotif = FailedNotice(canvas, back);
        // Stretched over the canvas and created after the panel and both popups. It starts
        // inactive, and the reward popup's close action goes through EventMission to take it away.
        var wait = UIFactory.Image(canvas, "Please Wait Cover", Color.Black.WithAlpha(0.6f));
        wait.RectTransform.Stretch();
        Label(wait, "Label", "Please wait...", 36f, Vector2.Zero, new Vector2(500, 50), Color.White);
        wait.GameObject.SetActive(false);
        events._pleaseWaitCover = wait.GameObject;
        empty.GameObject.SetActive(false);
    }

    private static void Balances(RectTransform panel, EventMission events)
    {
        var card = Card(panel, "Balances", new Vector2(470, -300), new Vector2(300, 80), MenuArt.Cream);
        UIFactory.Image(card, "Point Icon", Color.White, new Vector2(-110, 0), new Vector2(44, 44)).Sprite = SeasonPassArt.EventPoint();
        events._eventPointText = Label(card, "Points", string.Empty, 20f, new Vector2(-40, 0), new Vector2(100, 30), MenuArt.Ink);
        UIFactory.Image(card, "Currency Icon", Color.White, new Vector2(40, 0), new Vector2(40, 40)).Sprite = CosmeticArt.Token("EventCurrency", SeasonPassArt.Lantern);
        events._eventCurrencyText = Label(card, "Currency", string.Empty, 22f, new Vector2(100, 0), new Vector2(80, 30), MenuArt.Ink);
    }

    private static void Milestones(RectTransform panel, EventMission events)
    {
        var track = UIFactory.Image(panel, "Point Reward Bar", MenuArt.Ink.WithAlpha(0.5f), new Vector2(0, -210), new Vector2(MilestoneWidth * 4, 14));
        var fill = UIFactory.Image(track, "Fill", SeasonPassArt.Lantern);
        fill.RectTransform.Stretch();
        var bar = track.GameObject.AddComponent<Slider>();
        bar.FillRect = fill.RectTransform;
        // The slider serves purely as a progress bar, so the player must not be able to drag it.
        bar.Interactable = false;
        events._pointRewardBar = bar;
        var row = UIFactory.Rect(panel, "Event Point Rewards", new Vector2(0, -110), new Vector2(MilestoneWidth * 4, 170));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 16f;
        events._eventPointRewardParent = row;
        // The method itself is stored, not a finished tile. It is called with the parent row for
        // each milestone wanted, so the number of tiles is not fixed here.
        events._eventPointRewardTemplates = Milestone;
    }

    /// <summary>
    /// Makes one milestone tile under the given row. The position is zero because the row's layout
    /// group arranges the tiles, and the whole card is the claim button instead of a separate pill.
    /// </summary>
    private static EventPointReward Milestone(RectTransform parent)
    {
        var card = Card(parent, "Milestone", Vector2.Zero, new Vector2(MilestoneWidth - 20, 160), SeasonPassArt.TileFree);
        var tile = card.GameObject.AddComponent<EventPointReward>();
        tile._rewardBackground = card;
        tile._backgroundDefault = SeasonPassArt.TileFree;
        // Both looks are stored on the tile so that it can switch its background between the
        // default and the claimable one without knowing the art class.
        tile._backgroundCanClaim = SeasonPassArt.Claimable;
        tile._expMilestoneText = Label(card, "Threshold", string.Empty, 18f, new Vector2(0, -58), new Vector2(160, 24), SeasonPassArt.Lantern);
        tile._itemRewardImage = UIFactory.Image(card, "Icon", Color.White, new Vector2(0, -8), new Vector2(64, 64));
        tile._itemRewardImage.PreserveAspect = true;
        tile._titleText = Label(card, "Title", string.Empty, 16f, new Vector2(0, 46), new Vector2(170, 24), MenuArt.Ink);
        tile._claimRewardButton = card.GameObject.AddComponent<Button>();
        // Stretched over the card and created last, so the dimming applies to the tile's icon and
        // texts. It starts hidden, as a new tile counts as unclaimed until its component says
        // otherwise.
        var cover = UIFactory.Image(card, "Claimed Cover", MenuArt.Ink.WithAlpha(0.6f));
        cover.RectTransform.Stretch();
        Label(cover, "Label", "CLAIMED", 20f, Vector2.Zero, new Vector2(160, 30), MenuArt.Leaf);
        tile._claimedCover = cover.GameObject;
        cover.GameObject.SetActive(false);
        return tile;
    }

    private static void Missions(RectTransform panel, EventMission events)
    {
        Label(panel, "Missions Header", "DAILY EVENT MISSIONS", 24f, new Vector2(0, 0), new Vector2(600, 32), MenuArt.Gold);
        // Four rows of 58 with three gaps of 8 need 256 of the 260 height, so a taller row or a
        // larger draw needs a taller list.
        var list = UIFactory.Rect(panel, "Event Daily Missions", new Vector2(0, 150), new Vector2(960, 260));
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // One row is made for each mission in a draw, and the rows are added in index order, so
        // position i in the component list is the i-th row on screen.
        for (int i = 0; i < EventMission.MissionsPerDraw; i++) events._eventDailyMissionComponents.Add(MissionRow(list, i));
    }

    private static EventMissionComponent MissionRow(RectTransform list, int index)
    {
        var card = Card(list, "Event Mission Row " + (index + 1), Vector2.Zero, new Vector2(940, 58), MenuArt.Cream);
        var row = card.GameObject.AddComponent<EventMissionComponent>();
        row._background = card;
        row._bgDefault = MenuArt.Cream;
        row._bgClaimable = SeasonPassArt.Claimable;
        row._missionTitleText = Label(card, "Title", string.Empty, 20f, new Vector2(-260, 0), new Vector2(360, 30), MenuArt.Ink);
        // Titles differ in length, so they start from a fixed left edge at x -440; centred text
        // would leave the rows ragged.
        row._missionTitleText.Alignment = TextAnchor.MiddleLeft;
        row._missionCountText = Label(card, "Count", string.Empty, 20f, new Vector2(-20, 0), new Vector2(120, 30), Violet);
        UIFactory.Image(card, "Point Icon", Color.White, new Vector2(80, 0), new Vector2(36, 36)).Sprite = SeasonPassArt.EventPoint();
        row._rewardPointAmountText = Label(card, "Points", string.Empty, 20f, new Vector2(126, 0), new Vector2(60, 30), MenuArt.Ink);
        UIFactory.Image(card, "Currency Icon", Color.White, new Vector2(180, 0), new Vector2(32, 32)).Sprite = CosmeticArt.Token("EventCurrency", SeasonPassArt.Lantern);
        row._rewardEventCurrencyAmountText = Label(card, "Currency", string.Empty, 20f, new Vector2(224, 0), new Vector2(60, 30), MenuArt.Ink);
        row._claimRewardButton = Pill(card, "Claim Button", "CLAIM", new Vector2(380, 0), new Vector2(140, 44), MenuArt.Leaf);
        var cover = UIFactory.Image(card, "Claimed Cover", MenuArt.Ink.WithAlpha(0.55f));
        cover.RectTransform.Stretch();
        // The label shares x 380 with the claim button, so CLAIMED appears where CLAIM was.
        Label(cover, "Label", "CLAIMED", 20f, new Vector2(380, 0), new Vector2(160, 30), MenuArt.Leaf);
        row._claimedCover = cover.GameObject;
        cover.GameObject.SetActive(false);
        return row;
    }

    /// <summary>
    /// Wires the claimed-rewards popup. The notification component sits on the canvas and not on
    /// the popup layer, so it stays active while the layer is hidden.
    /// </summary>
    private static EventRewardNotification RewardPopup(Canvas canvas, EventMission events, BackToMainMenu back)
    {
        var (layer, content, cover) = Popup(canvas, "Event Notification", new Vector2(760, 420), "EVENT REWARDS");
        var notification = canvas.GameObject.AddComponent<EventRewardNotification>();
        notification._eventNotification = layer.GameObject;
        notification._contentPanel = content.RectTransform;
        notification._whiteCover = cover;
        // The close action captures the notification, which therefore has to exist before this
        // call. Closing clears the shown rewards first and then lifts the wait cover.
        notification._rewardContainer = RewardPopupBody(layer, content, back, () =>
        {
            notification.ResetNotification();
            events.ClosePleaseWaitPanel();
        });
        notification._entrySize = new Vector2(120, 130);
        notification._rewardTemplates = RewardEntry<EventRewardNotifComp>;
        return notification;
    }

    private static GameObject FailedNotice(Canvas canvas, BackToMainMenu back)
    {
        var (layer, content, cover) = Popup(canvas, "Failed Notif", new Vector2(560, 260), "OOPS");
        // Popup also returns a white cover, which the reward popup uses; this plain notice has no
        // use for it, so it is switched off for good.
        cover.GameObject.SetActive(false);
        Label(content, "Body", SeasonPass.SaveFailedText, 22f, Vector2.Zero, new Vector2(520, 30), MenuArt.Ink);
        void Close() => layer.GameObject.SetActive(false);
        Pill(content, "OK Button", "OK", new Vector2(0, 80), new Vector2(160, 52), Violet).OnClick.AddListener(Close);
        // The same Close is registered with the back handler and the OK button, so both ways out
        // leave the notice in the same state.
        back.popups.Add((layer.GameObject, Close));
        layer.GameObject.SetActive(false);
        return layer.GameObject;
    }
}
