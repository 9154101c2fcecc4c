/*
 * Builds the menu's ad offers in code and wires their fields by hand. Build is the entry point: it
 * hangs the behaviour components on the content object, makes a shared overlay and wait panel,
 * then calls Offer once per reward type, which in turn uses OfferCard and Notice for the two
 * pop-ups. The pieces are created active, wired, and only then switched off, so the deactivation
 * at the end of Build has to stay last. The returned Parts hands the finished components to the
 * caller. OfferCard can also be used alone, as the preview scene does.
 */
using System.Numerics;
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.LiveOps.Ads;
using Nettlerun.Game.LiveOps.Daily;
using static Nettlerun.Game.Content.AdOfferWidgets;

namespace Nettlerun.Game.Content;

/// <summary>
/// The main menu's daily loop: the coin pool on the energy counter, the three rewarded-ad offers with their
/// buttons, cards and notices, the ads overlay with the stand-in's full-screen card, and the daily start-up.
/// </summary>
public static class AdOfferPanels
{
    /// <summary>What the builder made, for the scene's tests.</summary>
    public sealed record Parts(CoinPool CoinPool, AdsDailyReward Tickets, AdsRestoreCoinPool Restore, AdsBuffDoubleReward Buff, AdsManager Overlay, AdCardUI AdCard);

    /// <summary>
    /// Offer parents its cards to the overlay and the offers share the wait panel, so both are made
    /// before the first Offer call.
    /// </summary>
    public static Parts Build(Canvas canvas, RectTransform content)
    {
        // The pool sits on the content object itself, and its cooldown label starts empty because
        // the text is written at run time.
        var pool = content.GameObject.AddComponent<CoinPool>();
        pool.energyCooldown = Label(content, "Energy Cooldown", string.Empty, 15f, new Vector2(150, -338), new Vector2(160, 18), Color.White);

        var daily = new GameObject("Daily Reward");
        daily.AddComponent<DailyReward>();
        daily.AddComponent<DailyRewardInit>();

        var overlayImage = UIFactory.Image(canvas, "Ads Layout", Color.FromBytes(10, 8, 24, 150));
        overlayImage.RectTransform.Stretch();
        var overlay = overlayImage.GameObject.AddComponent<AdsManager>();
        // The manager's layout is the very object it is attached to, so hiding the layout also
        // deactivates the manager's own object.
        overlay._layout = overlayImage.GameObject;

        // One wait panel serves the three offers: each gets the same object in _waitPanel, so a
        // change to it shows in all of them.
        var wait = UIFactory.Image(overlayImage, "Wait Panel", Color.FromBytes(10, 8, 24, 200), Vector2.Zero, new Vector2(360, 90));
        Label(wait, "Text", "Loading ad...", 26f, Vector2.Zero, new Vector2(340, 40), Color.White);

        // Offer fills in the button, card and notice; the ad type and wait panel are left to the
        // caller, so a new offer must set both here as well.
        var tickets = Offer<AdsDailyReward>(content, overlayImage, "Free Tickets", "Free Star Tickets", "Watch an ad for", 196, CosmeticArt.StarTicket());
        tickets._adsType = "DAILY_REWARD";
        tickets._waitPanel = wait.GameObject;

        var restore = Offer<AdsRestoreCoinPool>(content, overlayImage, "Restore Energy", "Restore Energy", "Watch an ad for", 258, MenuArt.Energy());
        restore._adsType = "RESTORE_COIN_POOL";
        restore._waitPanel = wait.GameObject;
        // Offer has just assigned _showPanelBtn, which is why the null check can be waived. The
        // two labels are children of that button and vanish with it.
        var restoreBtn = restore._showPanelBtn!;
        restore._amountLeftTMP = Label(restoreBtn, "Restores Left", string.Empty, 14f, new Vector2(60, 0), new Vector2(50, 20), Ink);
        restore._countdownTMP = Label(restoreBtn, "Restore Wait", string.Empty, 14f, new Vector2(56, 0), new Vector2(64, 20), Ink);

        var buff = Offer<AdsBuffDoubleReward>(content, overlayImage, "Double Reward", "Double Reward", "Watch an ad to", 320, CosmeticArt.Coin());
        buff._adsType = "DOUBLE_REWARD_BUFF";
        buff._waitPanel = wait.GameObject;
        var buffBtn = buff._showPanelBtn!;
        // The fill lies over the whole button, inset by 3, as a horizontal bar. It must not be a
        // raycast target, or it would take the clicks meant for the button beneath.
        var fill = UIFactory.Image(buffBtn, "Wait Fill", Color.FromBytes(255, 92, 92, 110));
        fill.RectTransform.Stretch(3f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        buff._countdownIMG = fill;
        buff._countdownTMP = Label(buffBtn, "Buff Countdown", string.Empty, 14f, new Vector2(0, 36), new Vector2(170, 18), Color.White);
        // This notice hangs on the canvas and not on the overlay, so it can be shown while the ads
        // overlay is closed.
        buff._buffActivePanel = BuffActiveNotice(canvas);

        // The buff component lives on the content object while its notice is a separate child.
        // Hiding the notice therefore leaves the component active, and it can still show the
        // notice again.
        var expBuff = content.GameObject.AddComponent<BuffEXPSeasonPass>();
        var expNotice = UIFactory.Image(content, "Season Exp Buff", MenuArt.Gold, new Vector2(330, -256), new Vector2(170, 26));
        Label(expNotice, "Text", "SEASON EXP +50%", 13f, new Vector2(-26, 0), new Vector2(118, 24), Ink);
        expBuff._countdownTMP = Label(expNotice, "Countdown", string.Empty, 13f, new Vector2(56, 0), new Vector2(56, 24), Ink);
        expBuff._expBuffNotif = expNotice.GameObject;
        expNotice.GameObject.SetActive(false);

        var adCard = AdCard(canvas);
        // Hidden until an ad is loaded; built open so their parts wake up.
        tickets._showPanelBtn!.GameObject.SetActive(false);
        // Hiding a button also hides what was parented to it above: the counters on the restore
        // button, the fill and countdown on the buff button.
        restoreBtn.GameObject.SetActive(false);
        buffBtn.GameObject.SetActive(false);
        // The offers' cards and notices are children of the overlay, so none of them can be seen
        // until the overlay is active again, even if their own object is switched on.
        overlayImage.GameObject.SetActive(false);
        wait.GameObject.SetActive(false);
        return new Parts(pool, tickets, restore, buff, overlay, adCard);
    }

    /// <summary>
    /// Makes one offer: a button in the menu, a component of type T on the content object, and a
    /// card and notice under the overlay. Only y varies between the buttons; the values in Build
    /// are 62 apart (196, 258, 320), which leaves a gap of 8 between buttons 54 high.
    /// </summary>
    private static T Offer<T>(RectTransform content, UIImage overlay, string buttonLabel, string title, string line, float y, Sprite icon) where T : Ads, new()
    {
        var button = Pill(content, buttonLabel + " Button", buttonLabel, new Vector2(-548, y), new Vector2(170, 54), MenuArt.Cream, Ink, 17f);
        // The label clears the icon on the left.
        button.GetComponentInChildren<UIText>(includeInactive: true)!.RectTransform.OffsetMin = new Vector2(30, 0);
        // The icon is a child of the button, so it ignores raycasts to let a click on it reach the
        // button.
        var badge = UIFactory.Image(button, "Icon", Color.White, new Vector2(-64, 0), new Vector2(28, 28));
        badge.Sprite = icon;
        badge.PreserveAspect = true;
        badge.RaycastTarget = false;

        // Every offer component shares the content object, so they stay active while their buttons
        // and cards are hidden.
        var offer = content.GameObject.AddComponent<T>();
        offer._showPanelBtn = button;
        offer._adsPanel = OfferCard(overlay, title, line, icon);
        offer._adsNotif = Notice(overlay, title);
        return offer;
    }

    /// <summary>The offer's card: what the ad gives, Watch and No Thanks.</summary>
    public static AdsPanel OfferCard(Component parent, string title, string line, Sprite icon)
    {
        // The card's name is built from the title, so offers with different titles get distinct
        // object names under the same overlay.
        var card = UIFactory.Image(parent, title + " Ads Panel", Color.White, Vector2.Zero, new Vector2(520, 350));
        card.Sprite = MenuArt.Panel();
        Label(card, "Title", title, 32f, new Vector2(0, -128), new Vector2(480, 44), Ink);
        Label(card, "Line", line, 20f, new Vector2(0, -84), new Vector2(480, 28), Ink.WithAlpha(0.75f));
        var picture = UIFactory.Image(card, "Icon", Color.White, new Vector2(0, -26), new Vector2(72, 72));
        picture.Sprite = icon;
        picture.PreserveAspect = true;
        var panel = card.GameObject.AddComponent<AdsPanel>();
        // Left empty here: the reward text is supplied later through the panel, as the preview
        // scene does with UpdateRewardDesc.
        panel._rewardDesc = Label(card, "Reward", string.Empty, 28f, new Vector2(0, 34), new Vector2(480, 36), Purple);
        panel._showBtn = Pill(card, "Watch Button", "Watch", new Vector2(-100, 100), new Vector2(170, 54), MenuArt.Leaf, Color.White);
        panel._closeBtn = Pill(card, "Close Button", "No Thanks", new Vector2(100, 100), new Vector2(170, 54), Color.FromBytes(220, 214, 236), Ink);
        // The tweens report back to the panel's own handlers, so the panel component has to exist
        // before they are made.
        panel._anim = PanelTweens(card, panel.HandleOnShowCompleted, panel.HandleOnHideCompleted);
        // Callers receive the card hidden, with its buttons, text and tweens already wired.
        card.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The counterpart of OfferCard for after the ad: the same tween wiring, but a single OK button
    /// and a fixed "Reward!" title. It also comes back hidden.
    /// </summary>
    private static AdsNotif Notice(Component parent, string title)
    {
        var card = UIFactory.Image(parent, title + " Ads Notif", Color.White, Vector2.Zero, new Vector2(480, 260));
        card.Sprite = MenuArt.Panel();
        Label(card, "Title", "Reward!", 32f, new Vector2(0, -88), new Vector2(440, 44), Ink);
        var notice = card.GameObject.AddComponent<AdsNotif>();
        notice._rewardDesc = Label(card, "Reward", string.Empty, 26f, new Vector2(0, -10), new Vector2(440, 60), Purple);
        notice._closeBtn = Pill(card, "OK Button", "OK", new Vector2(0, 82), new Vector2(170, 54), Purple, Color.White);
        notice._anim = PanelTweens(card, notice.HandleOnShowCompleted, notice.HandleOnHideCompleted);
        card.GameObject.SetActive(false);
        return notice;
    }

    /// <summary>
    /// Returns the dimmed layout and not the card, so that switching the result on or off takes the
    /// dimming and the card together.
    /// </summary>
    private static GameObject BuffActiveNotice(Canvas canvas)
    {
        var card = Card(canvas, "Buff Active", new Vector2(500, 240), "Double Reward", out var layout);
        Label(card, "Message", "Your double reward buff is active.", 22f, new Vector2(0, -6), new Vector2(460, 60), Ink);
        var ok = Pill(card, "OK Button", "OK", new Vector2(0, 72), new Vector2(170, 54), Purple, Color.White);
        // Closing needs no component: the listener captures the layout that Card handed out and
        // switches it off.
        ok.OnClick.AddListener(() => layout.SetActive(false));
        layout.SetActive(false);
        return layout;
    }

    /// <summary>The stand-in's full-screen card.</summary>
    private static AdCardUI AdCard(Canvas canvas)
    {
        // The ad card has a canvas of its own with sorting order 50, so its place above the menu
        // does not depend on the order in which the menu's parts are made.
        var holder = UIFactory.Canvas("Ad Card Canvas", sortingOrder: 50);
        var card = UIFactory.Image(holder, "Ad Card", Color.FromBytes(12, 12, 16));
        card.RectTransform.Stretch();
        Label(card, "Title", ShowingAd.CardTitle, 44f, new Vector2(0, -60), new Vector2(700, 60), Color.White);
        // The component sits on the canvas object and only the card below it is hidden, so the
        // component stays active and can show the card again.
        var ui = holder.GameObject.AddComponent<AdCardUI>();
        ui._card = card.GameObject;
        ui._countdown = Label(card, "Countdown", string.Empty, 32f, new Vector2(0, 20), new Vector2(300, 50), MenuArt.Gold);
        ui._closeBtn = Pill(card, "Close", "CLOSE", new Vector2(520, -300), new Vector2(150, 50), MenuArt.BombColour, Color.White);
        card.GameObject.SetActive(false);
        return ui;
    }
}
