/*
 * Builds the daily reward screen by code: a board with the day boxes, a Claim button, a reset
 * countdown, and a separate notice card. Build creates two cooperating components, the calendar on
 * its own object and the UI on the canvas, and fills their fields with the widgets it makes.
 * DayBox serves both the repeated grid boxes and the larger last one, while Notice adds the card
 * shown after a claim. The board and the notice both start inactive, so later code has to switch
 * them on.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.LiveOps.Daily;
using static Nettlerun.Game.Content.AdOfferWidgets;

namespace Nettlerun.Game.Content;

/// <summary>
/// "Daily Reward": the board of the collection in force, six day boxes and the larger last-day box, today's
/// Claim, the time to the next day, and the claim notice. Back, Escape or B return to the main menu.
/// </summary>
public static class DailyRewardScene
{
    public const string Name = "Daily Reward";

    public static void Build(Scene scene)
    {
        var canvas = Screen(Name, out var events);
        var controller = new GameObject("Daily Reward");
        var calendar = controller.AddComponent<DailyReward>();
        calendar.openOnStart = true;

        var board = UIFactory.Image(canvas, "Daily Reward Panel", Color.White, new Vector2(0, 10), new Vector2(1040, 600));
        board.Sprite = MenuArt.Panel();
        var ui = canvas.GameObject.AddComponent<DailyRewardUI>();
        ui._dailyReward = calendar;
        ui._dailyRewardPanel = board.GameObject;
        // The board object itself is switched off in the callback, so closing the board leaves the
        // canvas, its Back button and the UI component active.
        ui._dailyRewardLayout = PanelTweens(board, null, () => board.GameObject.SetActive(false));
        ui._spriteCollection._spriteData.Add(new SpriteCollection.SpriteData("Coin", CosmeticArt.Coin()));
        ui._spriteCollection._spriteData.Add(new SpriteCollection.SpriteData("StarTicket", CosmeticArt.StarTicket()));
        ui._spriteCollection._spriteData.Add(new SpriteCollection.SpriteData("Bundle", DailyRewardArt.Gift()));

        Label(board, "Title", "Daily Reward", 38f, new Vector2(0, -252), new Vector2(600, 50), Ink);
        Label(board, "Line", "Come back every day: the seventh day holds the biggest prize.", 19f, new Vector2(0, -214), new Vector2(900, 28), Ink.WithAlpha(0.7f));

        // The rect matches what the grid holds: three 180-unit columns with two gaps of 20 take
        // 580 of the 600 width, and two rows with one gap take exactly 380 in height. A third row
        // would run out of it.
        var grid = UIFactory.Rect(board, "Day Boxes", new Vector2(-175, 0), new Vector2(600, 380));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(180, 180);
        layout.Spacing = new Vector2(20, 20);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        ui._container = grid;
        // The position is zero because the grid layout places the box. The size repeats CellSize,
        // since DayBox works out its label and tick offsets from the size passed in, so change
        // both together.
        ui._boxTemplate = parent => DayBox(parent, "Day Box", Vector2.Zero, new Vector2(180, 180), 0.75f);
        ui._lastDayRewardBox = DayBox(board, "Last Day Box", new Vector2(330, -20), new Vector2(300, 340), 1.15f);

        var claim = Pill(board, "Claim Button", "Claim", new Vector2(330, 206), new Vector2(240, 60), MenuArt.Leaf, Color.White, 26f);
        ui._claimBtn = claim;
        // This label goes to the calendar, not to the UI component. It is left-aligned from x -195
        // while its caption is right-aligned up to x -205, so the two read as one line whatever
        // the length of the time.
        calendar._dailyResetText = Label(board, "Next Day", string.Empty, 18f, new Vector2(-140, 214), new Vector2(110, 26), Ink.WithAlpha(0.75f));
        calendar._dailyResetText.Alignment = TextAnchor.MiddleLeft;
        var caption = Label(board, "Next Day Caption", "Next day in", 18f, new Vector2(-270, 214), new Vector2(130, 26), Ink.WithAlpha(0.75f));
        caption.Alignment = TextAnchor.MiddleRight;

        var back = Pill(canvas, "Back Button", "Back", new Vector2(-548, -310), new Vector2(170, 54), Soft, Ink);
        var screenBack = canvas.GameObject.AddComponent<ScreenBack>();
        back.OnClick.AddListener(screenBack.OnBackBtnClick);
        events.FirstSelectedGameObject = back.GameObject;

        Notice(canvas, ui);
        // Going back is refused while the notice is open: that press closes the notice and returns
        // false, and the next one may leave the screen.
        screenBack.CanGoBack = () =>
        {
            if (!ui.IsNoticeOpen) return true;
            ui.OnDailyRewardNotifCloseBtnClick();
            return false;
        };
        // Nothing shows until the calendar is ready.
        board.GameObject.SetActive(false);
    }

    /// <summary>
    /// Offsets are measured from the box centre with y growing downwards, so negative y is the
    /// upper half. The scale changes text heights and margins, but the icon and tick keep their
    /// size.
    /// </summary>
    private static DailyRewardClaimBox DayBox(Component parent, string name, Vector2 position, Vector2 size, float scale)
    {
        var background = UIFactory.Image(parent, name, Color.White, position, size);
        background.Sprite = DailyRewardArt.DayBox();
        var box = background.GameObject.AddComponent<DailyRewardClaimBox>();
        box._bakcground = background;
        box._todayBackground = DailyRewardArt.TodayBox();
        box._tomorrowBackground = DailyRewardArt.DayBox();
        box._button = background.GameObject.AddComponent<Button>();
        // A 180-unit box at scale 0.75 puts this label at y -90 + 18 = -72 with an 18-point font;
        // the last box, 340 high at 1.15, gets -142.4 and 27.6.
        box._dayText = Label(background, "Day", string.Empty, 24f * scale, new Vector2(0, -size.Y / 2 + 24 * scale), new Vector2(size.X - 16, 30 * scale), Ink);
        box._icon = UIFactory.Image(background, "Icon", Color.White, new Vector2(0, 0), new Vector2(64, 64));
        box._icon.PreserveAspect = true;
        box._icon.RaycastTarget = false;
        box._shortDescription = Label(background, "Short Description", string.Empty, 18f, new Vector2(0, size.Y / 2 - 26 * scale), new Vector2(size.X - 12, 28 * scale), Ink);
        var tick = UIFactory.Image(background, "Claimed", Color.White, new Vector2(size.X / 2 - 26, -size.Y / 2 + 26), new Vector2(44, 44));
        tick.Sprite = DailyRewardArt.Tick();
        // The button sits on the background, so the tick and the icon both ignore raycasts to let
        // a click on them reach it.
        tick.RaycastTarget = false;
        box._claimLayout = tick.GameObject;
        return box;
    }

    private static void Notice(Canvas canvas, DailyRewardUI ui)
    {
        var card = Card(canvas, "Daily Reward Notif", new Vector2(520, 340), "Reward Claimed!", out var layout);
        ui._dailyRewardNotifPanel = layout;
        ui._rewardIcon = UIFactory.Image(card, "Icon", Color.White, new Vector2(0, -30), new Vector2(96, 96));
        ui._rewardIcon.PreserveAspect = true;
        ui._rewardDescription = Label(card, "Description", string.Empty, 26f, new Vector2(0, 52), new Vector2(480, 40), Purple);
        var ok = Pill(card, "OK Button", "OK", new Vector2(0, 118), new Vector2(170, 54), Purple, Color.White);
        ok.OnClick.AddListener(ui.OnDailyRewardNotifCloseBtnClick);
        // The tween runs on the card, but its callback switches off the surrounding layout, the
        // same object the UI holds as the notice panel.
        ui._dailyRewardNotifLayout = PanelTweens(card, null, () => layout.SetActive(false));
        layout.SetActive(false);
    }
}
